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
}
