/*
 * Checks when WakeUpAlarm raises its popup, by moving the virtual clock rather than waiting. Each
 * test builds a table through Table, may press and release the pointer, advances time with Seconds
 * and then reads AlarmShown. That property reads the static ErrorPopUp, so a shown alarm must be
 * closed before a later silence can be tested.
 */
using Engine;

namespace Varnoce.Tests.multiplayer;

/// <summary>The wake-up alarm of the own turn, on the virtual clock, with the mouse button as the finger on the screen.</summary>
public class IdleAlarmTests
{
    private static string WakeUp => LocalizationService.sGetTextByKey("txtGameWakeUp");

    /// <summary>
    /// Comparing the text keeps another error popup from passing as the alarm.
    /// </summary>
    private static bool AlarmShown => ErrorPopUp.Showing() && ErrorPopUp._ErrorText() == WakeUp;

    private static (OnlineViews T, WakeUpAlarm Alarm) Table(int seatInTurn, bool starting = false, bool over = false)
    {
        // The turn state is set before the alarm is added, so it starts on the table under test;
        // seat 0 is the own seat.
        var t = new OnlineViews();
        t.Table.whichPlayerTurn = seatInTurn;
        t.Table.gameStarts = starting;
        t.Table.gameOver = over;
        var alarm = new GameObject("WakeUp", t.Table.gameObject).AddComponent<WakeUpAlarm>();
        return (t, alarm);
    }

    [Fact]
    public void The_alarm_fires_twenty_seconds_after_the_button_is_let_go_in_the_own_turn_and_once()
    {
        var (t, _) = Table(0);
        using var _t = t;
        var input = t.App.Input;
        input.PressPointer(new System.Numerics.Vector2(5, 5));
        t.Main.Seconds(30f);
        Assert.False(AlarmShown);
        input.ReleasePointer(new System.Numerics.Vector2(5, 5));
        // The 30 s held down do not count: 19.5 s after release is too early, 20.5 s is enough.
        t.Main.Seconds(19.5f);
        Assert.False(AlarmShown);
        t.Main.Seconds(1f);
        Assert.True(AlarmShown);
        ErrorPopUp.Hide();
        t.Main.Seconds(45f);
        Assert.False(AlarmShown);
    }

    [Theory]
    [InlineData(1, false, false)]
    [InlineData(0, true, false)]
    [InlineData(0, false, true)]
    public void No_alarm_out_of_the_own_turn_during_the_deal_or_after_the_game(int seat, bool starting, bool over)
    {
        var (t, _) = Table(seat, starting, over);
        using var _t = t;
        var input = t.App.Input;
        input.PressPointer(new System.Numerics.Vector2(5, 5));
        t.Main.Seconds(0.1f);
        input.ReleasePointer(new System.Numerics.Vector2(5, 5));
        // Past the 20 s limit, so only the table's state can explain the silence.
        t.Main.Seconds(25f);
        Assert.False(AlarmShown);
    }

    [Fact]
    public void Hiding_the_table_closes_the_alarm_and_disarms_it()
    {
        var (t, alarm) = Table(0);
        using var _t = t;
        // No touch is needed first: the count already runs on a fresh table.
        t.Main.Seconds(21f);
        Assert.True(AlarmShown);
        alarm.gameObject.SetActive(false);
        Assert.False(AlarmShown);
        Assert.False(alarm._CountAfk);
        t.Main.Seconds(25f);
        Assert.False(AlarmShown);
    }
}
