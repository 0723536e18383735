using Varnoce.Tests.rules;

namespace Varnoce.Tests.singleplayer;

/// <summary>The offline table hands every move a seat decides to its link, which carries it out at once.</summary>
public class OfflineMoveLinkTests
{
    /// <summary>Notes each move handed to the offline table's own link before that link carries it out.</summary>
    private sealed class Watching(IMoveLink inner) : IMoveLink
    {
        public List<TableMove> Carried { get; } = new();
        public bool CarriesOutAtOnce => inner.CarriesOutAtOnce;
        public void Submit(TableMove move) => Carry(move);
        public int Carry(TableMove move)
        {
            Carried.Add(move);
            return inner.Carry(move);
        }
    }

    private static (Game_SP Table, Watching Link) Table(Tables t, int rule)
    {
        var table = t.Offline(rule);
        table.currentNumberOfPlayers = 2;
        var link = new Watching(table.Moves!);
        table.Moves = link;
        return (table, link);
    }

    [Fact]
    public void A_new_meld_and_a_discard_pass_the_link_and_are_carried_out_at_once()
    {
        using var t = new Tables();
        var (table, link) = Table(t, 1);
        MeldFixtures.Deal(table, 0, "3H 4H 5H 6H 9C KD");
        table.whichPlayerTurn = 0;
        table.cardDrawn = true;

        Assert.Equal(0, table.NewRun(true, MeldFixtures.Positions(table.playerHands[0], "3H 4H 5H"), 0, true, false));
        MeldFixtures.Select(table.playerHands[0], "6H");
        Assert.Equal(0, table.runSides[0].AddToRun(0, false, 0));
        MeldFixtures.Select(table.playerHands[0], "KD");
        table.OnGarbage(0);

        // The addition is carried out where it was checked (see MeldSideRules.AddToRun).
        Assert.Equal([TableMoveKind.NewRun, TableMoveKind.DiscardCard], link.Carried.Select(m => m.Kind));
        Assert.Equal(Cards.List("3H 4H 5H"), link.Carried[0].Cards);
        Assert.Equal(Cards.Parse("KD"), link.Carried[1].Card);
        Assert.Equal("6H 5H 4H 3H", MeldFixtures.Names(table.runSides[0].runs[0]));
        Assert.Equal("9C", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Equal("KD", MeldFixtures.Names(table.playerHands[TableModel.DiscardPile].cards));
        Assert.Equal(1, table.whichPlayerTurn);
    }

    [Fact]
    public void A_refused_move_never_reaches_the_link()
    {
        using var t = new Tables();
        var (table, link) = Table(t, 1);
        // A side holding its pot cannot end the round without a buraco.
        MeldFixtures.Deal(table, 0, "3S 4S 5S KH");
        table.runSides[0].potTaken = true;
        table.whichPlayerTurn = 0;
        table.cardDrawn = true;

        Assert.Equal(1, table.NewRun(true, MeldFixtures.Positions(table.playerHands[0], "3S 4S 5S"), 0, true, false));
        Assert.Empty(link.Carried);
        Assert.Equal("3S 4S 5S KH", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Empty(table.runSides[0].runs);
    }

    [Fact]
    public void The_take_of_the_pile_passes_the_link()
    {
        using var t = new Tables();
        var (table, link) = Table(t, 1);
        MeldFixtures.Deal(table, 0, "KD");
        MeldFixtures.Deal(table, TableModel.DiscardPile, "9C");
        table.whichPlayerTurn = 0;
        table.OnGarbage(0);

        Assert.Equal([new TableMove(TableMoveKind.TakeDiscardPile, 0, false)], link.Carried);
        Assert.Equal(["9C", "KD"], MeldFixtures.Names(table.playerHands[0].cards).Split(' ').Order());
        Assert.True(table.cardDrawn);
    }

    [Fact]
    public void A_move_only_the_online_table_makes_is_a_clear_error_and_moves_nothing()
    {
        using var t = new Tables();
        var table = t.Offline(0);
        MeldFixtures.Deal(table, 0, "3H 4H 5H");
        var move = new TableMove(TableMoveKind.AllPlayedRuns, 0, false) { Melds = [Cards.List("5H 4H 3H")] };

        Assert.Throws<ArgumentOutOfRangeException>(() => table.Moves!.Carry(move));
        Assert.Equal("3H 4H 5H", MeldFixtures.Names(table.playerHands[0].cards));
        Assert.Empty(table.runSides[0].runs);
    }
}
