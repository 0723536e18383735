/*
 * Checks the managers' work around a round: when the draw pile ends it, what a new round marks,
 * when the top card is shown, and how the pile is copied and drawn on screen. Most tests fill the
 * pile, the pots in container 9 or a hand, then ask the online or the offline manager. The two
 * tables differ in places, so they have separate cases. The last tests follow AddCard from the
 * pile to the view that must be refreshed.
 */
using Engine;
using Varnoce.CommonClasses;

namespace Varnoce.Tests.rules;

public class RoundSupportTests
{
    /// <summary>
    /// Only the number of cards matters to the callers; the remainders just keep color within 0 to
    /// 3 and number within 1 to 12.
    /// </summary>
    private static void Fill(CardDeck<CardInfo> deck, int count)
    {
        deck.Clear();
        for (int i = 0; i < count; i++) deck.Add(new CardInfo(i % 4, 1 + i % 12, 0));
    }

    /// <summary>
    /// Container 9 holds the pots. The same card is added again and again, since only the count is
    /// looked at.
    /// </summary>
    private static void FillPots<TCard, THand, TSide>(TableState<TCard, THand, TSide> table, int count)
        where TCard : TableCard where THand : CardContainer<TCard>, new() where TSide : MeldSide<TCard>, new()
    {
        for (int i = 0; i < count; i++) table.NewCard(0, 5, 0, 9);
    }

    /// <summary>
    /// Code 1 ends the round at two cards or fewer, whatever the pots hold. Code 0 needs an empty
    /// pile and also empty pots: with 11 cards still in a pot, play goes on.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, false)]
    [InlineData(1, 2, 0, true)]
    [InlineData(1, 0, 22, true)]
    [InlineData(0, 1, 0, false)]
    [InlineData(0, 0, 11, false)]
    [InlineData(0, 0, 0, true)]
    public void Online_round_ends_by_the_draw_pile(int ruleCode, int pile, int pots, bool over)
    {
        using var t = new Tables();
        var table = t.Online(ruleCode);
        Fill(table.cardDeck, pile);
        FillPots(table, pots);
        Assert.Equal(over, Game._gameManager!._isRoundFinishedByMinDeckCards);
    }

    /// <summary>
    /// Differs from the online table in one case: under code 0 an empty pile ends the round even
    /// with 11 pot cards left.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 0, false)]
    [InlineData(1, 2, 0, true)]
    [InlineData(0, 1, 0, false)]
    [InlineData(0, 0, 11, true)]
    [InlineData(0, 0, 0, true)]
    public void Offline_round_ends_by_the_draw_pile(int ruleCode, int pile, int pots, bool over)
    {
        using var t = new Tables();
        var table = t.Offline(ruleCode);
        Fill(table.cardDeck, pile);
        FillPots(table, pots);
        Assert.Equal(over, Game_SP._gameManager!._isRoundFinishedByMinDeckCards);
    }

    /// <summary>
    /// The limit is inclusive, so 1000 marks a side and 999 does not. Code 1 marks nobody, not even
    /// a side with 2000.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, 999, true, false)]
    [InlineData(0, 2500, 1000, true, true)]
    [InlineData(1, 1000, 2000, false, false)]
    public void A_round_start_marks_the_sides_with_1000_points(int ruleCode, int side0, int side1, bool mark0, bool mark1)
    {
        using var t = new Tables();
        var online = t.Online(ruleCode);
        var offline = t.Offline(ruleCode);
        online.runSides[0].lastRoundScore = offline.runSides[0].lastRoundScore = side0;
        online.runSides[1].lastRoundScore = offline.runSides[1].lastRoundScore = side1;
        Game._gameManager!.OnNewGame();
        Game_SP._gameManager!.OnNewGame();
        Assert.Equal((mark0, mark1), (online.runSides[0]._RoundStartedWith1K, online.runSides[1]._RoundStartedWith1K));
        // The offline mark sits on the Qatari component, which a side does not have under code 1,
        // so there is nothing to read then.
        if (ruleCode != 1)
            Assert.Equal((mark0, mark1), (offline.runSides[0].GetComponent<RunSide_Qatari_SP>()!._roundStartedWith1K, offline.runSides[1].GetComponent<RunSide_Qatari_SP>()!._roundStartedWith1K));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void The_top_card_shows_once_at_a_rounds_end(int ruleCode)
    {
        using var t = new Tables();
        var table = t.Online(ruleCode);
        // The first card of the list is the top one, so 9H' is expected and not 4C.
        table.cardDeck.CopyFrom(Cards.List("9H' 4C"));
        Game._gameManager!.ShowTopDeckCardOnPlayer10();
        // The repeated call must add nothing: container 10 keeps one card, and the pile keeps both
        // because the top card is copied and not drawn.
        Game._gameManager.ShowTopDeckCardOnPlayer10();
        Assert.Equal("9H'", Cards.Names(table.playerHands[10].cards.Select(c => c.ToCardInfo())));
        Assert.Equal(10, table.playerHands[10].cards[0].playerId);
        Assert.Equal(2, table.cardDeck.Count);
    }

    [Fact]
    public void No_top_card_shows_from_an_empty_pile()
    {
        using var t = new Tables();
        var table = t.Online(0);
        Game._gameManager!.ShowTopDeckCardOnPlayer10();
        Assert.Empty(table.playerHands[10].cards);
    }

    // hand cards, pot cards, pile, pot moving, already shown → shown
    [Theory]
    [InlineData(0, 0, 2, false, false, true)]
    [InlineData(1, 0, 2, false, false, false)]
    [InlineData(0, 11, 2, false, false, false)]
    [InlineData(0, 0, 0, false, false, false)]
    [InlineData(0, 0, 2, true, false, false)]
    [InlineData(0, 0, 2, false, true, false)]
    public void Offline_qatari_top_card_waits_for_the_last_pot(int hand, int pots, int pile, bool moving, bool shown, bool expected)
    {
        // Only the first case meets all the conditions: the seat's hand and the pots empty, a card
        // in the pile, no cards moving and nothing shown yet. Each other case breaks just one.
        using var t = new Tables();
        var table = t.Offline(0);
        for (int i = 0; i < hand; i++) table.NewCard(1, 4, 0, 2);
        FillPots(table, pots);
        table.cardDeck.CopyFrom(Cards.List("QD JC").Take(pile).ToList());
        table.addingCards = moving;
        // This card differs from the pile's top card, so if it is left alone showsTop stays false
        // although container 10 holds one card.
        if (shown) table.NewCard(3, 3, 1, 10);
        int seat = 2;
        ((GameMngr_Qatari_SP)Game_SP._gameManager!).ShowTopDeckCardOnPlayer10(ref seat);
        // Color 1 and number 10 is the QD that heads the pile.
        bool showsTop = table.playerHands[10].cards.Count == 1 && table.playerHands[10].cards[0].ToCardInfo().Equals_WDeckId(new CardInfo(1, 10, 0));
        Assert.Equal(expected, showsTop);
        Assert.Equal(pile, table.cardDeck.Count);
    }

    [Fact]
    public void Copying_a_pile_replaces_its_contents_in_the_same_object()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        var pile = table.cardDeck;
        Fill(pile, 5);
        var deck = Game_SP._gameManager!._newDeck;
        // The setter must copy into the existing pile and not swap the object, or references taken
        // earlier, such as pile, would go on showing old cards.
        table.cardDeck = new CardDeck<CardInfo>();
        Assert.Same(pile, table.cardDeck);
        Assert.Empty(pile);
        pile.CopyFrom(deck);
        Assert.Equal(deck, pile);
        Assert.Equal(104, deck.Count);
        // Copying a pile onto itself must keep all 104 cards; clearing the target before reading
        // the source would lose them.
        pile.CopyFrom(pile);
        Assert.Equal(deck, pile);
    }

    /// <summary>
    /// Both tables and both views exist here, and the offline view alone must react.
    /// </summary>
    [Fact]
    public void Adding_to_an_empty_pile_shows_the_stack_again_on_the_offline_view()
    {
        using var t = new Tables();
        t.Online(0);
        var offline = t.Offline(0);
        var view = new GameObject("Deck").AddComponent<CardDeck_SP>();
        CardDeck_SP.instance = view;
        var edge = new GameObject("3D", view.gameObject);
        var edgeChild = new GameObject("3D child", edge);
        // Parent and child are switched off separately, so the checks below prove that both are
        // switched on again.
        edge.SetActive(false);
        edgeChild.SetActive(false);
        var onlineView = new GameObject("DeckMP").AddComponent<CardDeck>();
        CardDeck.instance = onlineView;
        view.threeDEffectImage = edge;

        offline.cardDeck.AddCard(new CardInfo(2, 6, 1));

        Assert.Single(offline.cardDeck);
        Assert.True(edge.activeSelf);
        Assert.True(edgeChild.activeSelf);
        Assert.Equal(1, view.shownCount);
        Assert.Equal(0, onlineView.shownCount);
    }

    /// <summary>
    /// Counterpart of the test above: with only the online table loaded, its view follows the pile.
    /// AddCard puts new cards at the end, so the last number is 7.
    /// </summary>
    [Fact]
    public void Without_the_offline_table_the_online_view_is_refreshed()
    {
        using var t = new Tables();
        var online = t.Online(0);
        var onlineView = new GameObject("DeckMP").AddComponent<CardDeck>();
        CardDeck.instance = onlineView;
        online.cardDeck.AddCard(new CardInfo(2, 6, 1));
        online.cardDeck.AddCard(new CardInfo(2, 7, 1));
        Assert.Equal(2, onlineView.shownCount);
        Assert.Equal(7, online.cardDeck[^1].number);
    }
}
