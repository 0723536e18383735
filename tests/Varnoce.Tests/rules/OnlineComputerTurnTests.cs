/*
 * Drives one computer turn on a scripted online table and judges it by the moves the table
 * records. Each test builds its table with Table, deals hands and sets flags such as CardDrawn,
 * Timer or Obligation, and only then calls Start, because the run reads that state and may act
 * before Start returns. Runs with waits in them are then carried through by RunToEnd. The results
 * are read from Moves, either as one ordered string from Kinds or filtered by kind with Of, and
 * from the flags the run leaves behind, such as IsNPCInTurn.
 */
using System.Collections;
using Engine;

namespace Varnoce.Tests.rules;

/// <summary>
/// The online run of a computer turn against a scripted online table: when the seat is not the
/// computer's, the time pressure, the level, which additions end a run, and the hand's automatic turn.
/// </summary>
public class OnlineComputerTurnTests
{
    /// <summary>
    /// The computer player and Inner.Variant are both picked from the same argument, so the player
    /// and the table it acts on follow one rule set. The caller owns the returned Tables and
    /// disposes it; each test does so with a using declaration.
    /// </summary>
    private static (Tables t, FakeOnlineComputerTable table) Table(RuleVariant variant, int seat = 1)
    {
        var t = new Tables();
        ComputerPlayer<Card_SP> computer = variant == RuleVariant.Italian ? new ComputerPlayer_Italian<Card_SP>() : new ComputerPlayer_Qatari<Card_SP>();
        var table = new FakeOnlineComputerTable(t.App, computer, seat);
        table.Inner.Variant = variant;
        return (t, table);
    }

    /// <summary>
    /// Joins the kinds in the order they were recorded, so one comparison checks the sequence, the
    /// count and the absence of any further move.
    /// </summary>
    private static string Kinds(FakeOnlineComputerTable table) => string.Join(", ", table.Moves.Select(m => m.Kind));

    /// <summary>
    /// The rows vary one condition at a time around a seat with cards, time left and nobody else
    /// playing for it. The optional last argument is true only in the second row, where the empty
    /// hand counts because the draw is already done; with the same empty hand and no draw the seat
    /// stays active.
    /// </summary>
    [Theory]
    [InlineData(true, "3S 8D", true, 30f, 0, true)]    // the round is over
    [InlineData(false, "", true, 30f, 0, true, true)]  // the hand is empty after the draw
    [InlineData(false, "", true, 30f, 0, false)]       // an empty hand before the draw still draws, so its turn ends
    [InlineData(false, "3S 8D", false, 30f, 0, true)]  // the player's own turn, time left, nobody played for him
    [InlineData(false, "3S 8D", false, 0.05f, 0, false)] // his clock has run out
    [InlineData(false, "3S 8D", false, 30f, 2, false)] // others already play for him
    [InlineData(false, "3S 8D", true, 30f, 0, false)]  // a computer seat
    public void A_run_deactivates_a_seat_that_is_not_the_computers_to_play(bool roundOver, string hand, bool bot, float timer, int pcc, bool deactivated, bool drawn = false)
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        if (hand.Length > 0) table.Deal(1, hand);
        table.CardDrawn = drawn;
        table.RoundOver = roundOver;
        table.Bot = bot;
        table.Timer = timer;
        table.Pcc = pcc;
        table.Start();
        Assert.Equal(deactivated, table.Deactivated);
        Assert.Equal(!deactivated, table.IsNPCInTurn);
        Assert.Equal(deactivated, table.Of("table stop").Any());
        // The counter starts at 0 and rises only for a run that really plays, so a deactivated
        // seat does not use up any of its allowed runs.
        Assert.Equal(deactivated ? 0 : 1, table.NPCTurn_Count);
    }

    [Fact]
    public void The_tenth_run_since_a_restart_is_the_last()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Deal(1, "3S 8D");
        table.NPCTurn_Count = 10;
        // Set beforehand so that the false checked below shows the run clearing the flag, not a
        // flag that was never set. With the counter already at 10 the table stops before any draw
        // or discard.
        table.IsNPCInTurn = true;
        table.Start();
        Assert.False(table.IsNPCInTurn);
        Assert.Equal("table stop", Kinds(table));
    }

    /// <summary>
    /// The clock of 0.5 s is shorter than the usual pause, so the whole move happens inside Start:
    /// there is no RunToEnd here, and the move carries time 0.0. What the seat does depends only on
    /// whether it has drawn, under either variant.
    /// </summary>
    [Theory]
    [InlineData(RuleVariant.Italian, true, "discard")]
    [InlineData(RuleVariant.Italian, false, "draw")]
    [InlineData(RuleVariant.Qatari, true, "discard")]
    [InlineData(RuleVariant.Qatari, false, "draw")]
    public void With_less_time_than_the_pause_the_seat_acts_at_once(RuleVariant variant, bool drawn, string move)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        table.CardDrawn = drawn;
        table.Timer = 0.5f;
        table.Start();
        Assert.False(table.Running);
        Assert.Equal(move, Kinds(table));
        Assert.Equal(0.0, table.Moves.Single().Time);
        // Drawing under pressure also uses up the clock, from 0.5 to 0. The discard rows leave the
        // clock unchecked.
        if (!drawn) Assert.Equal(0f, table.Timer);
    }

    /// <summary>
    /// The melds are tried in index order: 6S does not fit 9H 8H 7H, which gives the refused add,
    /// and then extends 5S 4S 3S. That empties the hand, so the run ends in a restart where a
    /// longer hand would have discarded.
    /// </summary>
    [Fact]
    public void A_qatari_one_card_hand_under_time_pressure_tries_its_card_on_the_melds_first()
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Lay(1, "9H 8H 7H");
        table.Lay(1, "5S 4S 3S");
        table.Deal(1, "6S");
        table.CardDrawn = true;
        table.Timer = 0.5f;
        table.Start();
        table.RunToEnd();
        Assert.Equal("refused add, add, restart", Kinds(table));
        Assert.Equal(2.05, table.Of("restart").Single().Time, 2);
    }

    /// <summary>
    /// Several seeds are used because the draw choice is partly random: a single lucky seed could
    /// hide an easy-level draw. The level is set to 0 before Start and must read 1 afterwards, so
    /// the run itself raises it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Online_italian_never_plays_the_easy_level(int seed)
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        t.App.Random.Reseed(seed);
        table.Difficulty = 0;
        table.Deal(1, "3S 8D KH");
        // A pile this long is always taken, unless the easy level's weak draw comes up.
        table.Deal(4, "4D 6C 9H JS QD 3C 5H 7S 9D KC");
        table.Start();
        table.RunToEnd();
        Assert.Equal(1, table.Difficulty);
        // The take ends the run; its echo starts the next one.
        Assert.Equal("take", Kinds(table));
        Assert.False(table.IsNPCInTurn);
    }

    /// <summary>
    /// Nothing follows the control check in the list: the run does not go on to meld or discard in
    /// the same pass.
    /// </summary>
    [Fact]
    public void A_qatari_draw_rechecks_who_plays_the_seat()
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        table.Deal(4, "4D");
        table.Start();
        table.RunToEnd();
        Assert.Equal("draw, control check", Kinds(table));
    }

    /// <summary>
    /// 6S extends the spades at the first attempt. The run stops there without a discard, although
    /// 9H and KD are still in hand, and the seat stays marked as in turn.
    /// </summary>
    [Theory]
    [InlineData(RuleVariant.Italian)]
    [InlineData(RuleVariant.Qatari)]
    public void An_addition_at_its_first_try_ends_the_run(RuleVariant variant)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.Lay(1, "5S 4S 3S");
        table.Deal(1, "6S 9H KD");
        table.CardDrawn = true;
        table.Start();
        table.RunToEnd();
        Assert.Equal("add", Kinds(table));
        Assert.Equal("6S", table.Of("add").Single().Cards);
        Assert.True(table.IsNPCInTurn);
    }

    /// <summary>
    /// The prime marks the second copy of 6S, the one with deckId 1. Unlike an addition accepted at
    /// the first try, one that needed the second copy does not end the run, so the automatic turn
    /// and the discard still follow.
    /// </summary>
    [Fact]
    public void A_qatari_addition_by_the_second_copy_goes_on_to_the_discard()
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Lay(1, "5S 4S 3S");
        table.Deal(1, "6S 6S' 9H KD");
        table.CardDrawn = true;
        // The first copy is refused, the second taken.
        table.Inner.Accept = (_, cards) => cards.All(c => c.deckId == 1);
        table.Start();
        table.RunToEnd();
        Assert.Equal("refused add, add, auto turn, discard", Kinds(table));
        Assert.False(table.IsNPCInTurn);
    }

    /// <summary>
    /// Both variants end without a discard once the automatic turn has laid something; only the
    /// Qatari run also stops the table. The run must clear isPlayedCardsInAutoTurn itself, or the
    /// next run would take it for a fresh meld.
    /// </summary>
    [Theory]
    [InlineData(RuleVariant.Italian, false)]
    [InlineData(RuleVariant.Qatari, true)]
    public void Melds_laid_by_the_automatic_turn_end_the_run(RuleVariant variant, bool tableStopped)
    {
        var (t, table) = Table(variant);
        using var _ = t;
        table.Deal(1, "3S 8D KH");
        table.CardDrawn = true;
        table.AutoTurn = () => Laying(table);
        table.Start();
        table.RunToEnd();
        // The run looks again once a second until the automatic turn is over.
        Assert.Equal(tableStopped ? "auto turn, table stop" : "auto turn", Kinds(table));
        Assert.False(table.isPlayedCardsInAutoTurn);
    }

    /// <summary>
    /// Stands in for the hand's automatic turn. It lasts 2.5 s, longer than two of the run's
    /// one-second looks, so the run has to keep waiting. The played flag is set before IsInAutoTurn
    /// is cleared, with no yield between them, so a look cannot find the turn over and the meld
    /// still unreported.
    /// </summary>
    private static IEnumerator Laying(FakeOnlineComputerTable table)
    {
        table.IsInAutoTurn = true;
        yield return new WaitForSeconds(2.5f);
        table.isPlayedCardsInAutoTurn = true;
        table.IsInAutoTurn = false;
    }

    /// <summary>
    /// The 2D is the wild card and KD the one natural card. Both melds could be candidates, and the
    /// shorter one at index 0 gets the wild; KD is then left for the discard.
    /// </summary>
    [Fact]
    public void Online_wild_placement_walks_the_melds_in_index_order_with_one_natural_left()
    {
        var (t, table) = Table(RuleVariant.Italian);
        using var _ = t;
        table.Lay(1, "9H 8H 7H");
        table.Lay(1, "KC QC JC TC 9C 8C 7C");
        table.Deal(1, "2D KD");
        table.CardDrawn = true;
        table.Start();
        table.RunToEnd();
        // Offline the longer meld would come first; online the first that takes it.
        var adds = table.Moves.Where(m => m.Kind == "add").ToList();
        Assert.Equal(0, adds.Single().RunId);
        Assert.Equal("2D", adds.Single().Cards);
        Assert.Equal("discard", table.Moves[^1].Kind);
    }

    /// <summary>
    /// The side has 15 points while bound to its opening, and neither 9H nor KD extends the spades,
    /// so it cannot get any further this turn. The melds must go back before the discard, since the
    /// discard ends the turn.
    /// </summary>
    [Fact]
    public void A_qatari_side_below_its_opening_gives_its_melds_back_before_the_discard()
    {
        var (t, table) = Table(RuleVariant.Qatari);
        using var _ = t;
        table.Lay(1, "5S 4S 3S");
        table.Deal(1, "9H KD");
        table.Side(1).score = 15;
        table.Obligation = true;
        table.CardDrawn = true;
        table.Start();
        table.RunToEnd();
        Assert.Equal("auto turn, return melds, discard", Kinds(table));
    }
}
