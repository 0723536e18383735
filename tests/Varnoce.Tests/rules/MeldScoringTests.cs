/*
 * Checks how a side scores its melds: the class a meld gets, its card points and bonus, the cards
 * turned to show the class, the sounds played and the side's totals. A test builds a table through
 * Tables, lays cards with MeldFixtures.Lay and reads the results from the side. Where a meld has
 * to change, the test swaps its entry in runs by hand and calls CalculatePoints itself, so the
 * class stored by the earlier count is still there to be compared. Rule 1 is the Italian game and
 * rule 0 the Qatari one, and the same cards can score differently under each.
 */
namespace Varnoce.Tests.rules;

public class MeldScoringTests
{
    // Melds are written highest card first, as a side keeps them.
    [Theory]
    [InlineData(1, "9S 8S 7S 6S 5S 4S 3S", BuracoType.Clean, 45, 200, 0, 0, "5 6")]
    [InlineData(1, "JK 9S 8S 7S 6S 5S 4S 3S", BuracoType.SemiClean, 75, 0, 150, 0, "6")]
    [InlineData(1, "7S 7H 7D 7C 7S' 7H' 2D", BuracoType.Dirty, 50, 0, 0, 100, "6")]
    [InlineData(1, "7S 7H 7D 7C 7S' 7H' 7D' 2D", BuracoType.SemiClean, 55, 0, 150, 0, "6")]
    [InlineData(1, "9S 8S 7S 2D 6S 5S 4S 3S", BuracoType.Dirty, 65, 0, 0, 100, "7")]
    [InlineData(1, "8S 7S 6S 5S 4S 3S 2S", BuracoType.Clean, 55, 200, 0, 0, "5 6")]
    [InlineData(1, "8S 7S 6S 5S 4S 3S", BuracoType.NON, 35, 0, 0, 0, "")]
    [InlineData(0, "8S 7S 6S 5S 4S 3S 2S", BuracoType.Clean, 45, 200, 0, 0, "5 6")]
    [InlineData(0, "9S 8S 7S 2S 5S 4S 3S", BuracoType.Dirty, 50, 0, 0, 100, "6")]
    [InlineData(0, "2S 9S 8S 7S 6S 5S 4S", BuracoType.Dirty, 50, 0, 0, 100, "6")]
    [InlineData(0, "7S 7H 7D 7C 7S' 7H' 7D' 2D", BuracoType.Dirty, 45, 0, 0, 100, "7")]
    // In a set a 2 is a wild wherever it lies, under the 3 of its own suit too.
    [InlineData(1, "3S' 3S 3D' 3D 3C' 3H' 2H'", BuracoType.Dirty, 50, 0, 0, 100, "6")]
    [InlineData(1, "3S' 3S 3D' 3D 3C' 3C 3H' 2H'", BuracoType.SemiClean, 55, 0, 150, 0, "6")]
    public void A_meld_is_scored_by_its_class(int rule, string meld, BuracoType type, int board, int clean, int semiClean, int dirty, string turned)
    {
        // The board column is the sum of the card values: an 8 or 9 gives 10, a 3 to 7 gives 5,
        // and a 2 gives 20 under rule 1 but 10 under rule 0. So 8S down to 2S is 10 + 25 + 20 = 55
        // in the Italian game and 10 + 25 + 10 = 45 in the Qatari one. The joker adds 30 to the 45
        // of the seven naturals below it.
        using var t = new Tables();
        var table = t.Offline(rule);
        var run = MeldFixtures.Lay(table, 0, meld);
        var side = table.runSides[0];
        var p = side.points[0];
        Assert.Equal(type, side._RunsBuracoType[0]);
        // The three buraco fields hold bonus points, not counts: 200, 150 or 100 in the field of
        // the meld's class and 0 in the others.
        Assert.Equal((board, clean, semiClean, dirty), (p.boardScore, p.cleanBuracos, p.semiCleanBuracos, p.dirtyBuracos));
        Assert.Equal(board + clean + semiClean + dirty, p.score);
        // Seven cards make a buraco whatever its class; the row of six has class NON, no bonus and
        // no turned card.
        Assert.Equal(run.Count >= 7 ? 1 : 0, p.buracos);
        Assert.Equal(p.score, side.score);
        // The turned positions tell the classes apart: the last two cards for a clean buraco, the
        // last one for a dirty one, and the last but one for a semi-clean one, which is position 6
        // of eight.
        Assert.Equal(turned, MeldFixtures.Turned(run));
        Assert.Equal([type], side._l_RunsBuracoType);
    }

    [Theory]
    [InlineData(0, "L-clean")]
    [InlineData(1, "R-clean")]
    public void A_new_clean_buraco_plays_its_teams_fanfare_once(int sideIndex, string fanfare)
    {
        using var t = new Tables();
        t.UiSounds();
        var audio = MeldFixtures.WithSounds(t);
        var table = t.Offline(1);
        MeldFixtures.Lay(table, sideIndex, "9S 8S 7S 6S 5S 4S 3S");
        // 45 for the cards and 200 for the clean buraco.
        Assert.Equal(245, table.runSides[sideIndex].score);
        Assert.Equal([new BuracoSoundPlayed(BuracoType.Clean, sideIndex == 0)], t.OfflineEvents!.Of<BuracoSoundPlayed>());
        Assert.Equal([fanfare], audio.Played);

        // Scoring it again changes nothing and plays nothing.
        audio.Played.Clear();
        // The class is already stored from the first count, so this one finds no change to
        // announce.
        table.runSides[sideIndex].CalculatePoints(0, false);
        Assert.Equal(245, table.runSides[sideIndex].score);
        Assert.Empty(audio.Played);
    }

    [Fact]
    public void A_meld_that_changes_class_plays_the_new_class()
    {
        using var t = new Tables();
        var audio = MeldFixtures.WithSounds(t);
        var table = t.Offline(1);
        MeldFixtures.Lay(table, 1, "9S 8S 7S 2D 6S 5S 4S 3S");
        // Replacing the list directly leaves the stored Dirty class in place, and the next count
        // has to notice the difference. The joker now lies outside seven naturals in a row, which
        // makes the meld semi-clean.
        table.runSides[1].runs[0] = Cards.ForOffline("JK 9S 8S 7S 6S 5S 4S 3S");
        table.runSides[1].CalculatePoints(0, false);
        Assert.Equal([new BuracoSoundPlayed(BuracoType.Dirty, false), new BuracoSoundPlayed(BuracoType.SemiClean, false)], t.OfflineEvents!.Of<BuracoSoundPlayed>());
        Assert.Equal(["R-dirty", "R-semi"], audio.Played);
        // The old bonus is replaced, not added to: 100 for dirty falls to 0 as 150 for semi-clean
        // comes in.
        Assert.Equal((0, 150), (table.runSides[1].pointsSum.dirtyBuracos, table.runSides[1].pointsSum.semiCleanBuracos));
    }

    [Fact]
    public void The_side_totals_every_meld()
    {
        using var t = new Tables();
        var table = t.Offline(1);
        MeldFixtures.Lay(table, 1, "9S 8S 7S 6S 5S 4S 3S");
        MeldFixtures.Lay(table, 1, "KH QH JH");
        MeldFixtures.Lay(table, 1, "7S 7H 7D 7C 7S' 7H' 2D");
        var sum = table.runSides[1].pointsSum;
        // KH QH JH adds its 30 card points but no buraco, so three melds give a count of 2.
        Assert.Equal((45 + 30 + 50, 2, 200, 100), (sum.boardScore, sum.buracos, sum.cleanBuracos, sum.dirtyBuracos));
        Assert.Equal(125 + 300, sum.score);
        Assert.Equal(425, table.runSides[1].score);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_qatari_meld_once_dirty_stays_dirty_for_the_round(bool online)
    {
        // In the first meld 2S stands in for the missing 4S. In the second the 4S is there and 2S
        // lies under the 3S in its natural place, so the cards taken alone would be clean.
        using var t = new Tables();
        string dirty = "9S 8S 7S 6S 5S 2S 3S", clean = "9S 8S 7S 6S 5S 4S 3S 2S";
        if (online)
        {
            var table = t.Online(0);
            MeldFixtures.Lay(table, 0, dirty);
            Assert.Equal(BuracoType.Dirty, table.runSides[0]._RunsBuracoType[0]);
            table.runSides[0].runs[0] = Cards.ForOnline(clean);
            table.runSides[0].CalculatePoints(0, false);
            Assert.Equal(BuracoType.Dirty, table.runSides[0]._RunsBuracoType[0]);
            Assert.Equal(100, table.runSides[0].points[0].dirtyBuracos);
            // The same cards on a fresh meld count as clean.
            MeldFixtures.Lay(table, 0, clean);
            Assert.Equal(BuracoType.Clean, table.runSides[0]._RunsBuracoType[1]);
            // The online rules remember the meld by its index in runs, so only the first meld is
            // held back and the new one at index 1 is not.
            Assert.Equal([0], ((RunSide_Qatari)table.runSides[0]._RSManager!)._cannotBeCleanAnymore);
        }
        else
        {
            var table = t.Offline(0);
            MeldFixtures.Lay(table, 0, dirty);
            table.runSides[0].runs[0] = Cards.ForOffline(clean);
            table.runSides[0].CalculatePoints(0, false);
            Assert.Equal(BuracoType.Dirty, table.runSides[0]._RunsBuracoType[0]);
            var rules = (RunSide_Qatari_SP)table.runSides[0]._RSManager!;
            // The rules object starts afresh here, so the next count can't lean on what it
            // remembered about this meld.
            rules.NewVariables();
            table.runSides[0].CalculatePoints(0, false);
            // Only the stored class still marks it dirty; a dirty bonus on its entry keeps it stuck.
            Assert.Equal(BuracoType.Dirty, table.runSides[0]._RunsBuracoType[0]);
        }
    }

    [Fact]
    public void An_online_meld_rebuilt_as_no_longer_clean_counts_dirty()
    {
        using var t = new Tables();
        var table = t.Online(0);
        // The same cards are clean in the scoring table above; canBeClean: false alone turns the
        // result to dirty.
        MeldFixtures.Lay(table, 1, "8S 7S 6S 5S 4S 3S 2S", canBeClean: false);
        Assert.Equal(BuracoType.Dirty, table.runSides[1]._RunsBuracoType[0]);
    }

    [Theory]
    [InlineData(false, 1505, 1505)]
    [InlineData(true, 2000, 2000)]
    [InlineData(false, int.MinValue, 1)]
    [InlineData(true, int.MinValue, 1)]
    public void Seven_qatari_2s_win_the_round_at_once(bool online, int pointsToWin, int sideScore)
    {
        // The side's score is set from pointsToWin and not from the meld's 70 + 1000 points, so a
        // target of 1505 gives 1505. A target of int.MinValue gives 1, which still leaves the side
        // with a positive score.
        using var t = new Tables();
        var audio = MeldFixtures.WithSounds(t);
        // The two tables use different card and side types. The cards are copied into a list of
        // their shared type, and just one of the two side variables is filled, so the checks below
        // can serve both.
        List<TableCard> run;
        MeldSide<Card>? onlineSide = null;
        MeldSide<Card_SP>? offlineSide = null;
        if (online)
        {
            var table = t.Online(0);
            table.pointsToWin = pointsToWin;
            run = [.. MeldFixtures.Lay(table, 0, "2S 2H 2D 2C 2S' 2H' 2D'")];
            onlineSide = table.runSides[0];
            Assert.True(table.runSides[0]._InstantWin);
            Assert.True(table.roundOver);
        }
        else
        {
            var table = t.Offline(0);
            table.pointsToWin = pointsToWin;
            run = [.. MeldFixtures.Lay(table, 0, "2S 2H 2D 2C 2S' 2H' 2D'")];
            offlineSide = table.runSides[0];
            Assert.True(((RunSide_Qatari_SP)table.runSides[0]._RSManager!)._instantWin);
        }
        var p = onlineSide?.points[0] ?? offlineSide!.points[0];
        // The meld is stored as Dirty, yet its 1000 points stand in the clean field, its last two
        // cards are turned and the clean fanfare plays. Code that goes by the stored class alone
        // would miss this bonus.
        Assert.Equal((70, 1000, 0, 1), (p.boardScore, p.cleanBuracos, p.dirtyBuracos, p.buracos));
        Assert.Equal(BuracoType.Dirty, onlineSide?._RunsBuracoType[0] ?? offlineSide!._RunsBuracoType[0]);
        Assert.Equal(sideScore, onlineSide?.score ?? offlineSide!.score);
        Assert.Equal("5 6", string.Join(" ", Enumerable.Range(0, 7).Where(i => run[i].newRotationZ == 90)));
        Assert.Contains(new RoundEnding(10, true), (online ? t.OnlineEvents : t.OfflineEvents)!.All);
        Assert.Equal(["L-clean"], audio.Played);
    }

    [Theory]
    [InlineData(0, "2S 2H 2D 2C 2S' 2H' 2D'", BuracoType.Only2s)]
    [InlineData(0, "9S 8S 7S 2S 5S 4S 3S", BuracoType.Dirty)]
    [InlineData(0, "8S 7S 6S 5S 4S 3S 2S", BuracoType.Clean)]
    [InlineData(0, "7S 7H 7D 7C 7S' 7H' 7D' 2D", BuracoType.Dirty)]
    [InlineData(0, "8S 7S 6S 5S 4S 3S", BuracoType.NON)]
    [InlineData(1, "JK 9S 8S 7S 6S 5S 4S 3S", BuracoType.SemiClean)]
    [InlineData(1, "9S 8S 7S JK 6S 5S 4S 3S", BuracoType.Dirty)]
    [InlineData(1, "7S 7H 7D 7C 7S' 7H' 7D' 2D", BuracoType.SemiClean)]
    [InlineData(1, "3S' 3S 3D' 3D 3C' 3H' 2H'", BuracoType.Dirty)]
    public void The_online_table_reports_the_class_of_a_meld(int rule, string meld, BuracoType type)
    {
        using var t = new Tables();
        var table = t.Online(rule);
        var cards = Cards.List(meld);
        // This call is given no rule, yet seven 7s with a 2 are Dirty under rule 0 and SemiClean
        // under rule 1, so the table of the right rule has to be made first. Seven 2s are reported
        // as Only2s here, while the scoring stores them as Dirty.
        Assert.Equal(type, Game.GetBuracoType(cards));
        Assert.Equal(type, table.runSides[1]._RSManager!.GetBuracoType(Cards.ForOnline(meld)));
    }
}
