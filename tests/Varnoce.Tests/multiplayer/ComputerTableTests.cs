/*
 * Checks how an online table starts, restarts, delays and stops its computer turns, without a room
 * or a back end. Table prepares a quiet table with seat 1 in turn, and ComputerRuns tells whether
 * the manager's PlayAsAI routine is going. The tests then call AIStart, AutoPlay_Start or a stop
 * and compare the routines with the flags isNPCInTurn and NPCTurn_Count, which have to change
 * together. Waits are measured by stepping the app in hundredths of a second.
 */
using Engine;
using Varnoce.Tests.rules;

namespace Varnoce.Tests.multiplayer;

/// <summary>The online table's side of the computer turns: when the computer starts, the restart and the stop, the waits and auto-play.</summary>
public class ComputerTableTests
{
    /// <summary>
    /// Opens each condition that would hold AIStart back, so that a test needs to set only the one
    /// it is about. Seat 1 gets cards because it is the seat in turn.
    /// </summary>
    private static OnlineTableApp Table(float gameSpeed = 1f)
    {
        var app = new OnlineTableApp(gameSpeed);
        Game._GameRules = 1;
        var t = app.Table;
        t.gameStarts = false;
        t.isGiveCardsToAllPlayers = false;
        t.isNFindWhichPlayerFirst = false;
        t.gameOver = false;
        t.roundOver = false;
        t.whichPlayerTurn = 1;
        // Time left, so the run pauses before its move (without a room every seat counts as a computer seat).
        t.timer = 30;
        MeldFixtures.Deal(t, 1, "3S 8D KH");
        return app;
    }

    /// <summary>
    /// The routine belongs to the static game manager and not to the table, so looking for it on
    /// the table would find nothing.
    /// </summary>
    private static bool ComputerRuns(OnlineTableApp a) => a.App.Routines.IsRunning(Game._gameManager!, MultiPlayer.GameMngr.PlayAsAI);

    [Theory]
    [InlineData("none", true)]
    [InlineData("set-up", false)]
    [InlineData("draw", false)]
    [InlineData("deal", false)]
    public void AIStart_starts_the_computer_unless_the_round_is_set_up_or_the_draw_or_deal_runs(string running, bool starts)
    {
        using var a = Table();
        var t = a.Table;
        t.gameStarts = running == "set-up";
        t.isNFindWhichPlayerFirst = running == "draw";
        t.isGiveCardsToAllPlayers = running == "deal";
        t.AIStart();
        Assert.Equal(starts, ComputerRuns(a));
        Assert.Equal(starts, t.isNPCInTurn);
        Assert.Equal(starts ? 1 : 0, t.NPCTurn_Count);
        // The start renews the pot pause: 6.5 dealing intervals and a tenth of a second.
        Assert.Equal(starts ? 0.3f * 6.5f + 0.1f : 0f, t.w8ForPot, 3);
    }

    [Fact]
    public void A_restart_while_the_table_is_hidden_does_nothing_and_keeps_the_flags()
    {
        using var a = Table();
        var t = a.Table;
        // A hidden table cannot run the restart, so the flags are set to telling values first:
        // true and 3 would be lost if the restart cleared them before noticing.
        t.gameObject.SetActive(false);
        t.isNPCInTurn = true;
        t.NPCTurn_Count = 3;
        t.RestartNPCTurn();
        Assert.True(t.isNPCInTurn);
        Assert.Equal(3, t.NPCTurn_Count);
        Assert.False(a.App.Routines.IsRunning(t, Game.NPCTurnsRoutine));
    }

    /// <summary>
    /// The first two rows differ only in speed, 4 and 1, and share the range of 3 to 7 s: if the
    /// wait were divided by the speed, 4 would give about 0.75 to 1.75 s and fail.
    /// </summary>
    [Theory]
    [InlineData(1, 4f, 3f, 7f)]
    [InlineData(1, 1f, 3f, 7f)]
    [InlineData(2, 2f, 1.5f, 4f)]
    [InlineData(3, 0.5f, 2f, 4f)]
    public void The_human_like_wait_is_real_time_whatever_the_game_speed(int type, float speed, float min, float max)
    {
        using var a = Table(speed);
        for (int seed = 1; seed <= 5; seed++)
        {
            // The wait is random within its range, so five fixed seeds sample it while keeping the
            // test repeatable.
            a.App.Random.Reseed(seed);
            var co = a.Table.StartCoroutine(a.Table.co_WaitLikeAHuman(type));
            float waited = a.StepUntil(() => co.IsDone, 10f, 0.01f);
            // The upper bound allows two steps of 0.01 s, since the end of the routine is noticed
            // only on a step.
            Assert.InRange(waited, min, max + 0.02f);
        }
    }

    [Fact]
    public void The_wait_before_a_restart_follows_the_game_speed()
    {
        using var a = Table(2f);
        int before = Game.RoundCalls.Count;
        // 6 s at game speed 2 come to 3 s of app time, unlike the human-like wait, which ignores
        // the speed.
        a.Table.StartCoroutine(a.Table.cWaitRandomSecAIStart(6f));
        float waited = a.StepUntil(() => Game.RoundCalls.Count > before, 10f, 0.01f);
        Assert.InRange(waited, 3f, 3.02f);
        // Calls are appended to the static RoundCalls, so the count taken before and the last
        // entry together show that the wait itself ended in AIStart for seat 1.
        Assert.Equal("AIStart(1)", Game.RoundCalls[^1]);
        Assert.True(ComputerRuns(a));
    }

    /// <summary>
    /// Seat 0 is the player's own. With seat 1 in turn auto-play is only switched on; with seat 0
    /// in turn the computer also begins at once.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, true)]
    public void Auto_play_plays_the_own_seat_now_only_when_it_is_in_turn(int seatInTurn, bool startsNow)
    {
        using var a = Table();
        var t = a.Table;
        MeldFixtures.Deal(t, 0, "4S 9D QH");
        t.whichPlayerTurn = seatInTurn;
        t.AutoPlay_Start();
        Assert.True(Game._AutoPlay);
        Assert.Equal(startsNow, ComputerRuns(a));
        Assert.Equal(startsNow, t.isNPCInTurn);
        // From now on the control rule gives the own seat to the computer at each of its turns.
        t.whichPlayerTurn = 0;
        Assert.True(GameSync.IsShouldControlPlayer(0));
        Game.AutoPlay__Stop();
        Assert.False(GameSync.IsShouldControlPlayer(0));
    }

    /// <summary>
    /// StopAI ends the present turn only; auto-play is a separate setting that stays on until
    /// AutoPlay__Stop.
    /// </summary>
    [Fact]
    public void StopAI_clears_the_turn_flags_and_leaves_auto_play_on()
    {
        using var a = Table();
        var t = a.Table;
        Game._AutoPlay = true;
        t.AIStart();
        Assert.True(t.isNPCInTurn);
        Game.StopAI();
        Assert.True(Game._AutoPlay);
        Assert.False(t.isNPCInTurn);
        Assert.Equal(0, t.NPCTurn_Count);
        Assert.False(a.App.Routines.IsRunning(t, Game.NPCTurnsRoutine));
    }

    /// <summary>
    /// Hands run automatic turns of their own, in a routine on the hand's manager. Stopping the
    /// game manager has to reach that routine and its flag too, or the hand would play on.
    /// </summary>
    [Fact]
    public void Stopping_the_managers_computer_stops_the_hands_automatic_turns()
    {
        using var a = Table();
        var t = a.Table;
        MeldFixtures.Deal(t, 0, "9S 9D 9C");
        var hand = t.playerHands[0]._PHManager!;
        hand.StartAI();
        Assert.True(hand.IsInAutoTurn);
        Assert.True(a.App.Routines.IsRunning(hand, MultiPlayer.PlayerHandMngr.AutoTurn));
        Game._gameManager!.StopAI();
        Assert.False(hand.IsInAutoTurn);
        Assert.False(a.App.Routines.IsRunning(hand, MultiPlayer.PlayerHandMngr.AutoTurn));
    }
}
