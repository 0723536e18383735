namespace Varnoce.Tests.sync;

/// <summary>A meld side rebuilt from the room's meld text: the cards keep the places the table gave them.</summary>
public class RebuiltMeldTests
{
    [Theory]
    // A two of clubs standing for the nine on top of 8-3: a dirty buraco, the wild kept on top.
    [InlineData(1, "2;0;0|2;6;0|2;5;0|2;4;0|2;3;0|2;2;0|2;1;0|0", "2;0 2;6 2;5 2;4 2;3 2;2 2;1", BuracoType.Dirty)]
    [InlineData(0, "2;0;0|2;6;0|2;5;0|2;4;0|2;3;0|2;2;0|2;1;0|1", "2;0 2;6 2;5 2;4 2;3 2;2 2;1", BuracoType.Dirty)]
    // The same two in its own place below the three: a clean buraco.
    [InlineData(1, "2;6;0|2;5;0|2;4;0|2;3;0|2;2;0|2;1;0|2;0;0|0", "2;6 2;5 2;4 2;3 2;2 2;1 2;0", BuracoType.Clean)]
    // A two standing inside the run.
    [InlineData(1, "2;7;0|2;6;0|2;5;0|2;4;0|2;3;0|2;2;0|2;0;0|0", "2;7 2;6 2;5 2;4 2;3 2;2 2;0", BuracoType.Dirty)]
    // A text low end first is put in the table's order.
    [InlineData(1, "2;1;0|2;2;0|2;3;0|2;4;0|2;5;0|2;6;0|2;7;0|0", "2;7 2;6 2;5 2;4 2;3 2;2 2;1", BuracoType.Clean)]
    public void A_rebuilt_run_keeps_its_wild_card_where_the_table_had_it(int rules, string text, string order, BuracoType type)
    {
        using var t = new Varnoce.Tests.multiplayer.OnlineViews(rules: rules);
        GameSync.LoadRuns(0, text);
        var side = t.Table.runSides[0];
        var meld = Assert.Single(side.runs);
        Assert.Equal(order, string.Join(" ", meld.Select(c => c.color + ";" + c.number)));
        Assert.Equal(type, Assert.Single(side._RunsBuracoType).Value);
    }

    /// <summary>
    /// The tables of one room lay a received addition to a set alike: the mover's own, one rebuilt
    /// from the room's text of the meld, and ones holding the mover's hand in another order each
    /// end with the same cards in the same order, with the same class and points.
    /// </summary>
    [Theory]
    // The 2 of hearts added to six 3s: a wild in a set, a dirty buraco everywhere. A table whose
    // order put it under the 3 of hearts counted it clean, one rebuilt from the room dirty.
    [InlineData("3H' 3C' 3D 3D' 3S 3S'", "9C 2H' 4S", "2H'", "3H' 3C' 3D' 3D 3S' 3S 2H'", "Dirty 50,0,0,100")]
    // Two natural 3s: the set's order does not follow the order of the hand they come from.
    [InlineData("3S 3S' 3D", "3H 9C 3C", "3H 3C", "3H 3C 3D 3S' 3S", "NON 25,0,0,0")]
    // A run taking the other 2 of its suit: which of the two stands in the natural place does not follow the hand's order.
    [InlineData("6H 5H 2H 3H", "9C 2H' 4S", "2H'", "6H 5H 2H' 3H 2H", "NON 55,0,0,0")]
    public void Tables_of_one_room_hold_an_addition_alike(string meld, string hand, string added, string laid, string scored)
    {
        var outcomes = new List<string>();
        foreach (bool rebuilt in new[] { false, true })
            foreach (var order in new[] { hand, string.Join(" ", hand.Split(' ').Reverse()) })
            {
                using var t = new Varnoce.Tests.multiplayer.OnlineViews(rules: 1, manual: true);
                var table = t.Table;
                Varnoce.Tests.rules.MeldFixtures.Deal(table, 1, order);
                // The meld as the mover's table holds it, or rebuilt from the room's text of it.
                if (rebuilt) GameSync.LoadRuns(1, GameSync.EncodeCards(Varnoce.Tests.rules.Cards.List(meld)) + "0-");
                else Varnoce.Tests.rules.MeldFixtures.Lay(table, 1, meld);
                table.whichPlayerTurn = 1;
                table.cardDrawn = true;
                Game.OnReceived_AddToRun(1, 0, Varnoce.Tests.rules.Cards.List(added), []);
                Assert.Equal(0, GameSync.LoadGameCalls);
                var side = table.runSides[1];
                var p = side.points[0];
                outcomes.Add($"{Varnoce.Tests.rules.MeldFixtures.Names(Assert.Single(side.runs))} {side._RunsBuracoType[0]} {p.boardScore},{p.cleanBuracos},{p.semiCleanBuracos},{p.dirtyBuracos}");
            }
        Assert.Equal(laid + " " + scored, Assert.Single(outcomes.Distinct()));
    }
}
