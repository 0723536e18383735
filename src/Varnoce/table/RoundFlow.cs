using System.Collections;

namespace Varnoce;

/// <summary>
/// The round's start as both tables run it, without a screen: who deals, the order of the deal's
/// passes, the first-player draw's decision, the pots' order, the seat frames' rule and how long
/// a table message stays. What differs between the tables comes in as a <see cref="RoundPolicy"/>.
/// </summary>
public static class RoundFlow
{
    /// <summary>The dealer is the seat before the seat that plays first (seat 0 makes the last seat the dealer).</summary>
    public static int DealerBefore(int firstSeat, int players) => ((firstSeat - 1) % players + players) % players;

    /// <summary>The seat after the dealer plays first.</summary>
    public static int FirstAfter(int dealer, int players) => (dealer + 1) % players;

    /// <summary>One pass of the deal: every seat from the dealer on, round the table.</summary>
    public static IEnumerable<int> Pass(int dealer, int players)
    {
        for (int k = 0; k < players; k++) yield return (dealer + k) % players;
    }

    /// <summary>
    /// The seat whose last draw card is highest, compared from seat 0; -1 when none is, when two
    /// share the highest number and no later seat beats it, or (under <paramref name="jokerRedraws"/>) on a joker.
    /// </summary>
    public static int HighestDraw(IReadOnlyList<CardInfo?> lastCards, bool jokerRedraws)
    {
        int highest = -1, first = -1;
        for (int s = 0; s < lastCards.Count; s++)
        {
            if (lastCards[s] is not { } card) continue;
            if (jokerRedraws && CardPredicates.IsJoker(card.color)) return -1;
            if (card.number > highest)
            {
                highest = card.number;
                first = s;
            }
            else if (card.number == highest) first = -1;
        }
        return first;
    }

    /// <summary>The position whose frame lights for a seat: at two players the opponent sits opposite, at view position 2.</summary>
    public static int HighlightPosition(int which, int players) => which == 1 && players == 2 ? 2 : which;

    /// <summary>The plain frame of a position shows when it is not lit and a player sits there.</summary>
    public static bool PlainFrameShown(int position, int lit, int players) => position != lit && (players == 4 || position is 0 or 2);

    /// <summary>0.375 s per blank-separated piece, from 1.25 to 8 s; 5 s during the first-player draw.</summary>
    public static float PopUpSeconds(string? text, bool firstPlayerDraw) =>
        firstPlayerDraw ? 5f : Math.Clamp(0.375f * (text ?? "").Split(' ').Length, 1.25f, 8f);

    /// <summary>
    /// The pots' container once dealt alternately (first pot first): the second pot reversed, then
    /// the first reversed, at most <paramref name="perPot"/> cards of each.
    /// </summary>
    public static List<TCard> SplitPots<TCard>(IReadOnlyList<TCard> dealt, int perPot = 11)
    {
        var first = new List<TCard>();
        var second = new List<TCard>();
        foreach (var card in dealt) (first.Count == second.Count ? first : second).Add(card);
        first.Reverse();
        second.Reverse();
        return second.Take(perPot).Concat(first.Take(perPot)).ToList();
    }

    /// <summary>
    /// The deal's eleven passes from the dealer: a seat short of its hand gets the top card and a
    /// pause of one dealing interval; a full seat is skipped without a pause.
    /// </summary>
    public static IEnumerator DealHands<TCard, THand, TSide>(TableState<TCard, THand, TSide> table, int dealer, RoundPolicy policy)
        where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        int players = table.currentNumberOfPlayers;
        for (int pass = 0; pass < table.numberOfCardsAtStart; pass++)
            foreach (int seat in Pass(dealer, players))
            {
                if (table.playerHands[seat].cards.Count >= table.numberOfCardsAtStart) continue;
                policy.Give(seat);
                yield return policy.Wait(table.spawnTime);
            }
    }

    /// <summary>
    /// At two players the opponent's hand and first-player slot are the ones drawn opposite: list
    /// items 1 and 2 and items 6 and 7 are exchanged, by the objects' names, and four players
    /// exchange them back.
    /// </summary>
    public static void ExchangeForPlayers<THand>(List<THand> hands, int players) where THand : Engine.Component
    {
        if (hands.Count <= 7) return;
        string second = hands[1].gameObject.name;
        if ((players == 4 && second == "PlayerHand (2)") || (players == 2 && second == "PlayerHand (1)"))
        {
            (hands[1], hands[2]) = (hands[2], hands[1]);
            (hands[6], hands[7]) = (hands[7], hands[6]);
        }
    }

    /// <summary>Empties the first-player slots 5 to 8, hiding what shows their cards.</summary>
    public static void EmptyFirstPlayerSlots<TCard, THand, TSide>(TableState<TCard, THand, TSide> table, Action<TCard> hide)
        where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        for (int slot = 5; slot <= 8 && slot < table.playerHands.Count; slot++)
        {
            var cards = table.playerHands[slot].cards;
            for (int i = cards.Count - 1; i >= 0; i--)
            {
                hide(cards[i]);
                cards.RemoveAt(i);
            }
            table.playerHands[slot].selectedCards.Clear();
        }
    }
}

/// <summary>What a table does its own way in the shared round flow: how it gives a card and how it waits.</summary>
public sealed class RoundPolicy
{
    public RoundPolicy(Action<int> give, Func<float, object> wait)
    {
        Give = give;
        Wait = wait;
    }

    /// <summary>Gives a container one card through the table's rules.</summary>
    public Action<int> Give { get; }

    /// <summary>A wait of game seconds as the table counts them.</summary>
    public Func<float, object> Wait { get; }
}
