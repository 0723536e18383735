/*
 * Writes a dealt table as one JSON snapshot, loads it back and compares the two. DealtTable and
 * Lay build a still table with known melds, Arrange varies it by case name, and Snap and Sides
 * turn its state into strings that can be compared. Good snapshots must restore the table and let
 * play go on; malformed ones must be refused with one logged error and no change. The computer
 * seats are stopped while a table is being prepared, since a move between two readings would spoil
 * the comparison.
 */
using Engine;
using Newtonsoft.Json;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

/// <summary>The offline table written as one snapshot and read back: the same table, and it plays on.</summary>
public class SnapshotTests
{
    /// <summary>A dealt table, its computer seats held, with a meld on each side taken from the draw pile.</summary>
    private static TableApp DealtTable(int players, int rules, int points = 1505, bool direct = false, bool makart = false)
    {
        var t = new TableApp(gameSpeed: 4, seed: 11);
        t.Start(players, rules, points, direct, makart);
        // The deal counts as done only when the pots container holds its 22 cards and the opening
        // phase has ended.
        t.StepUntil(() => t.Table.playerHands[Game_SP.Pots].cards.Count == 22 && !t.Table.gameStarts, 40);
        t.Main.Seconds(0.5f);
        t.Table.AIStop();
        Lay(t, 0, "3H 4H 5H");
        Lay(t, 1, "7C 7D 7S");
        t.Main.Seconds(1f);
        // Stopped a second time because melds were laid and time has passed since the first stop.
        t.Table.AIStop();
        return t;
    }

    /// <summary>Lays the cards as a meld of the seat's side: from its hand, else brought from the draw pile or another container.</summary>
    private static void Lay(TableApp t, int seat, string cards)
    {
        var table = t.Table;
        var hand = table.playerHands[seat];
        var chosen = new List<Card_SP>();
        foreach (var want in Cards.List(cards))
        {
            bool Is(ICardValue x) => x.color == want.color && x.number == want.number;
            // Cards already chosen are skipped, so a list naming the same card twice takes two
            // separate copies.
            var own = hand.cards.FirstOrDefault(x => Is(x) && !chosen.Contains(x));
            if (own is null)
            {
                int k = table.cardDeck.FindIndex(x => Is(x));
                CardInfo c;
                if (k >= 0)
                {
                    c = table.cardDeck[k];
                    table.cardDeck.RemoveAt(k);
                }
                else
                {
                    // Reached when the draw pile has no copy left. The seat's own hand is left out
                    // as it was searched above, and First throws if no listed container holds the
                    // card.
                    var from = new[] { 0, 1, 2, 3, 4, 9 }.Where(i => i != seat).Select(i => table.playerHands[i]).First(h => h.cards.Any(Is));
                    var card = from.cards.First(Is);
                    from.cards.Remove(card);
                    // The flags run parallel to the cards, so removing a card calls for a new list
                    // of matching length, with nothing selected.
                    from.selectedCards = from.cards.Select(_ => false).ToList();
                    card.gameObject?.SetActive(false);
                    c = card.ToCardInfo();
                }
                // The card is made anew for this seat, because the meld below is given as
                // positions in the seat's hand.
                own = table.NewCard(c.color, c.number, c.deckId, seat);
            }
            chosen.Add(own);
        }
        // Ids are set to the list positions again, since cards may have been added to the hand.
        for (int i = 0; i < hand.cards.Count; i++) hand.cards[i].id = i;
        // Even seats belong to side 0 and odd seats to side 1. The meld is passed as hand
        // positions, not as cards.
        table.NewRun(seat % 2 == 0, chosen.Select(c => hand.cards.IndexOf(c)).ToList(), seat, true, true);
    }

    private static string Snap() => GameSync_SP._FullRoomData.ToJSON;

    /// <summary>What the snapshot does not write of a meld side, which must come back as well.</summary>
    private static string Sides(Game_SP t) => string.Join(" / ", t.runSides.Select(s =>
        $"{s.score} {s.pointsSum.score} {s.pointsSum.buracos} [{string.Join(",", s.numberRuns)}] {s.victoryRound} {s.potTaken} {s._potTakenBy} {s.lastRoundScore} {s._RSManager?.Locked}"));

    /// <summary>
    /// Each name must match a case label in Arrange exactly; an unknown one throws there.
    /// </summary>
    public static TheoryData<string> Cases => new()
    {
        "Italian, four players, to 1505",
        "Qatari, two players, Direct and Makart",
        "after a draw",
        "a side bound to the 75-point opening",
        "a finished round",
    };

    private static TableApp Arrange(string name)
    {
        switch (name)
        {
            case "Italian, four players, to 1505": return DealtTable(4, VariantRules.ItalianCode, 1505);
            case "Qatari, two players, Direct and Makart": return DealtTable(2, VariantRules.QatariCode, 2000, direct: true, makart: true);
            case "after a draw":
            {
                var t = DealtTable(4, VariantRules.QatariCode);
                // The turn is given to seat 0 before it draws, so the snapshot is taken in
                // mid-turn with the draw already made.
                t.Table.whichPlayerTurn = 0;
                t.Table.GivePlayerCard(0, true);
                Assert.True(t.Table.cardDrawn);
                return t;
            }
            case "a side bound to the 75-point opening":
            {
                var t = DealtTable(4, VariantRules.QatariCode);
                // Both totals stay under the 1505 target, so the game is still open; the lock is
                // then set directly on the side.
                t.Table.runSides[0].lastRoundScore = 1240;
                t.Table.runSides[1].lastRoundScore = 860;
                t.Table.runSides[0]._RSManager!.Locked = true;
                return t;
            }
            case "a finished round":
            {
                var t = DealtTable(4, VariantRules.ItalianCode);
                t.Table.roundOver = true;
                return t;
            }
            default: throw new ArgumentException(name);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_reloaded_snapshot_is_the_table_it_was_and_the_game_plays_on(string name)
    {
        using var t = Arrange(name);
        var table = t.Table;
        // Both strings are taken before loading, as the load rebuilds the very table they
        // describe.
        string before = Snap();
        string sides = Sides(table);
        int seat = table.whichPlayerTurn;
        // Recording starts before the load, because a finished round reports its end during the
        // load itself.
        var events = Tables.Record(table);

        Assert.True(GameSync_SP.Instance!.LoadGame(before));

        // Writing the table again must give the same text character by character; Sides covers the
        // values that the text leaves out.
        Assert.Equal(before, Snap());
        Assert.Equal(sides, Sides(table));
        Assert.Equal(seat, table.whichPlayerTurn);
        Assert.False(GameSync_SP.Instance.isLoadingRoom);
        Assert.DoesNotContain(t.Main.App.Log.Recent, l => l.Type == LogType.Error);
        var written = JsonConvert.DeserializeObject<FullGameInfo_SP>(before)!;
        Assert.Equal(written.GPs.PtsToW, table.pointsToWin.ToString());
        // A two-player table uses seats 0 and 1 only, so these containers must come back empty.
        if (table.currentNumberOfPlayers == 2)
            foreach (int unused in new[] { 2, 3, 7, 8 }) Assert.Empty(table.playerHands[unused].cards);
        // Every card object stands in its container at once.
        foreach (var hand in table.playerHands.Take(5))
            foreach (var card in hand.cards)
                Assert.Equal(hand.gameObject, card.gameObject!.parent);

        // A finished round has no turn to play on from; loading it must raise the round end
        // instead.
        if (table.roundOver)
        {
            Assert.True(events.RoundEnded);
            return;
        }
        // The game goes on from the seat in turn: the user plays the turn out, the computer seats follow.
        t.Main.Seconds(1f);
        if (table.whichPlayerTurn == 0)
        {
            // In the case saved after a draw the card is already in hand, and the turn allows just
            // one draw.
            if (!table.cardDrawn) table.GivePlayerCard(0, true);
            t.Main.Seconds(1f);
            // Discarding the first card ends the user's turn and hands play to a computer seat.
            table.playerHands[0].SelectCard(0);
            table.OnGarbage(0, false);
        }
        Assert.NotEqual(0, table.whichPlayerTurn);
        int turnsSeen = 0;
        int last = table.whichPlayerTurn;
        // The condition also keeps count: it notes each change of turn as time is stepped. One
        // change within the limit proves that a restored computer seat can finish its turn.
        t.StepUntil(() =>
        {
            if (table.whichPlayerTurn != last) { turnsSeen++; last = table.whichPlayerTurn; }
            return turnsSeen >= 1;
        }, 60);
        Assert.NotEmpty(table.playerHands[Game_SP.DiscardPile].cards);
    }

    [Fact]
    public void A_snapshot_keeps_its_points_and_flags_as_written()
    {
        using var t = DealtTable(4, VariantRules.ItalianCode, 1505);
        var info = GameSync_SP._FullRoomData;
        Assert.Equal("1505", info.GPs.PtsToW);
        Assert.Equal("False", info.GPs.Tutorial);
        var data = info.GData.data.Split('|');
        // The values are read by position through DataType, so their number and order are part of
        // the format.
        Assert.Equal(16, data.Length);
        Assert.Equal("False", data[(int)GameData_SP.DataType.RoundOver]);
        Assert.Equal(t.Table.cardDeck.Count.ToString(), data[(int)GameData_SP.DataType.DeckCardsCount]);
        Assert.EndsWith(":", info.ECards);
        // Eleven containers each end in ":", so splitting gives twelve pieces, the last one empty.
        Assert.Equal(12, info.ECards.Split(':').Length);
        // An Italian meld carries the mark 0 whatever its class; the side's melds end in "-", each side in ":".
        Assert.Matches(@"^(\d;\d+;\d\|)+0-:(\d;\d+;\d\|)+0-:$", info.ERuns);

        // A game option index still reads as its points.
        info.GPs.PtsToW = "2";
        Assert.True(GameSync_SP.Instance!.LoadGame(info.ToJSON));
        Assert.Equal(2005, t.Table.pointsToWin);
    }

    /// <summary>
    /// Each entry turns a valid snapshot into one that must be refused. Most break a single spot:
    /// "ten containers" cuts at the last colon but one and puts a colon back, which drops the
    /// eleventh container, and "a card written twice" repeats the draw pile's first entry in front
    /// of it.
    /// </summary>
    public static TheoryData<string, Func<FullGameInfo_SP, string>> Malformed => new()
    {
        { "too short", _ => "{}" },
        { "cut", i => i.ToJSON[..(i.ToJSON.Length / 2)] },
        { "not JSON", _ => "this is not a snapshot at all" },
        { "fifteen values", i => With(i, x => x.GData.data = string.Join("|", x.GData.data.Split('|').Skip(1))) },
        { "a word for a number", i => With(i, x => x.GData.data = "ten" + x.GData.data[x.GData.data.IndexOf('|')..]) },
        { "a seat that does not sit here", i => With(i, x => { var v = x.GData.data.Split('|'); v[10] = "7"; x.GData.data = string.Join("|", v); }) },
        { "a card that is no card", i => With(i, x => x.EDeck = "1;x;0|" + x.EDeck) },
        { "a card written twice", i => With(i, x => x.EDeck = x.EDeck[..(x.EDeck.IndexOf('|') + 1)] + x.EDeck) },
        { "a joker in a Qatari-free deck", i => With(i, x => x.GPs.GRules = "0") },
        { "ten containers", i => With(i, x => x.ECards = x.ECards[..x.ECards.LastIndexOf(':', x.ECards.Length - 2)] + ":") },
        { "a cut card list", i => With(i, x => x.EDeck = x.EDeck[..^1]) },
        { "melds that are no meld", i => With(i, x => x.ERuns = "0;1;0|2;5;0|3;9;1|0-:" + x.ERuns[(x.ERuns.IndexOf(':') + 1)..]) },
        { "three players", i => With(i, x => x.GPs.NPs = "3") },
    };

    /// <summary>
    /// The change is made on a copy built through JSON, so the caller's snapshot object stays as it
    /// was.
    /// </summary>
    private static string With(FullGameInfo_SP info, Action<FullGameInfo_SP> change)
    {
        var copy = JsonConvert.DeserializeObject<FullGameInfo_SP>(info.ToJSON)!;
        change(copy);
        return copy.ToJSON;
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_snapshot_is_refused_and_the_table_stays_as_it_was(string name, Func<FullGameInfo_SP, string> make)
    {
        using var t = DealtTable(4, VariantRules.ItalianCode);
        var info = GameSync_SP._FullRoomData;
        // The Italian deck holds jokers; a joker in the draw pile makes the Qatari reading refuse it.
        if (name.Contains("joker") && !info.EDeck.Contains("4;0;")) info.EDeck = "4;0;0|" + info.EDeck;
        string text = make(info);
        string before = Snap();
        string sides = Sides(t.Table);
        // Counted beforehand, so that the refusal can be held to exactly one new error.
        int errors = t.App.Log.Recent.Count(l => l.Type == LogType.Error);

        // The case name is the failure message, telling which malformed text was accepted.
        Assert.False(GameSync_SP.Instance!.LoadGame(text), name);

        // A load that gave up halfway would show here, so a text has to be judged before the table
        // is changed.
        Assert.Equal(before, Snap());
        Assert.Equal(sides, Sides(t.Table));
        Assert.Equal(errors + 1, t.App.Log.Recent.Count(l => l.Type == LogType.Error));
    }

    [Fact]
    public void Three_sevens_and_a_joker_load_as_a_set_of_sevens_and_a_sequence_as_none()
    {
        using var t = DealtTable(4, VariantRules.ItalianCode);
        var table = t.Table;
        // Side 0 already holds the sequence 3H 4H 5H from DealtTable, so this set becomes its
        // second meld.
        Lay(t, 0, "7S 7H 7D JK");
        t.Table.AIStop();
        var info = GameSync_SP._FullRoomData;
        Assert.True(GameSync_SP.Instance!.LoadGame(info.ToJSON));

        var left = table.runSides[0];
        Assert.Equal(2, left.runs.Count);
        // Two melds but one entry: the sequence adds nothing, and the set gives the same 5 as side
        // 1's three sevens, so the joker does not alter it.
        Assert.Equal([5], left.numberRuns);
        Assert.Equal([5], table.runSides[1].numberRuns);
        // Cards lying in a meld belong to no seat, which is written as -1.
        Assert.All(left.runs.SelectMany(r => r), c => Assert.Equal(-1, c.playerId));
    }

    [Fact]
    public void A_two_player_table_whose_opponent_has_no_cards_marks_the_opponents_side()
    {
        using var t = DealtTable(2, VariantRules.QatariCode);
        var info = GameSync_SP._FullRoomData;
        var containers = info.ECards.Split(':');
        // Seat 1's cards go back to the draw pile; container 2 is empty anyway at this table.
        info.EDeck = containers[1] + info.EDeck;
        // Cleared only after its text was put in front of the draw pile, so each card is still
        // written once.
        containers[1] = "";
        info.ECards = string.Join(":", containers);
        Assert.True(GameSync_SP.Instance!.LoadGame(info.ToJSON));
        Assert.False(t.Table.runSides[0].victoryRound);
        // Seat 1 is alone on side 1 at this table, so its empty hand is enough to mark that side.
        Assert.True(t.Table.runSides[1].victoryRound);
    }
}
