using Varnoce.Tests.net;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.sync;

/// <summary>
/// The room values of a two-player round under way, as the back end holds them after its moves:
/// chair 1 in turn with its card drawn, side 0 (chair 1's) holding the given melds, the named cards
/// in each hand, one card on the discard pile, the untaken pots and the rest in the draw pile.
/// </summary>
internal static class SeededRound
{
    public static Dictionary<string, object> TwoPlayers(int rule, string chair1Hand, string chair3Hand, string[] side0Melds, bool side0TookPot, string moveId = "20", string firstPot = "")
    {
        var deck = VariantRules.FromCode(rule).NewDeck();
        List<CardInfo> Take(string names)
        {
            var cards = Cards.List(names);
            foreach (var c in cards)
            {
                int at = deck.FindIndex(d => d.Equals_WDeckId(c));
                if (at < 0) throw new ArgumentException("A card is used twice or is not in the deck: " + Cards.Name(c));
                deck.RemoveAt(at);
            }
            return cards;
        }
        var hand1 = Take(chair1Hand);
        var hand3 = Take(chair3Hand);
        string side0 = string.Concat(side0Melds.Select(m => GameSync.EncodeCards(Take(m)) + "0-"));
        // The pot an emptied hand takes first: its cards lead the pots.
        var first = Take(firstPot);
        // The remaining cards in a fixed order: the discard, the pots (one taken) and the draw pile.
        var discard = deck.Take(1).ToList();
        deck.RemoveRange(0, 1);
        int potCards = (side0TookPot ? 11 : 22) - first.Count;
        var pots = first.Concat(deck.Take(potCards)).ToList();
        deck.RemoveRange(0, potCards);
        return new Dictionary<string, object>
        {
            ["gameState"] = "1", ["mId"] = moveId, ["Cmd"] = "1", ["Cnt"] = "1,", ["rId"] = "0",
            ["PNT"] = "1", ["CD"] = "1", ["DId"] = "3", ["LCG"] = "-1;-1;-1",
            ["PH1"] = GameSync.EncodeCards(hand1), ["PH3"] = GameSync.EncodeCards(hand3), ["PH0"] = "", ["PH2"] = "",
            ["RS0"] = side0, ["RS1"] = "", ["G"] = GameSync.EncodeCards(discard), ["Pt"] = GameSync.EncodeCards(pots), ["D"] = GameSync.EncodeCards(deck),
            ["PTT0"] = side0TookPot ? "1" : "0", ["PTTB0"] = side0TookPot ? "1" : "-1", ["PTT1"] = "0", ["PTTB1"] = "-1",
            ["LRS0"] = "0", ["LRS1"] = "0", ["Ding1"] = "0", ["Ding3"] = "0", ["RO"] = "",
        };
    }

    /// <summary>Two live clients, p1 at chair 1 and p2 at chair 3, handed a room seeded with these values: each table is rebuilt from it.</summary>
    public static LiveTable Seated(BackendDouble backend, int rule, Dictionary<string, object> props)
    {
        var live = LiveTable.Connect(backend, "p1", "p2");
        live.Open(2, new Dictionary<int, string> { [1] = "p1", [3] = "p2" }, props, rule);
        live.HandOver();
        live.WaitAll(() => live.Apps.All(a => a.In(() => GameSync.IsSynced && Game.instance!.cardDeck.Count > 0)), "both tables rebuilt from the room");
        return live;
    }
}
