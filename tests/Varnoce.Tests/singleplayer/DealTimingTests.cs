namespace Varnoce.Tests.singleplayer;

public class DealTimingTests
{
    // One tick of the table is 1/6 s; the deal's start and the end of the start phase each wait for one.
    private const float Tick = 1f / 6f;

    // A seed whose first-player draw has one highest card, so no redraw adds its waits.
    internal const int NoRedrawSeed = 2;

    private static (float LastPot, bool Redraw) DealSeconds(float speed, Action<TableApp, double>? midway = null, int seed = NoRedrawSeed)
    {
        using var t = new TableApp(speed, seed);
        bool redraw = false;
        t.Start(4, 1);
        double start = t.App.Clock.Time;
        // The menu's fade calls the new game 0.25 s into the half that shows the table.
        start -= 0.3 - 0.25;
        bool done = false;
        t.StepUntil(() =>
        {
            if (t.Table.playerHands.Skip(5).Take(4).Any(h => h.cards.Count > 1)) redraw = true;
            midway?.Invoke(t, t.App.Clock.Time - start);
            done = t.Table.playerHands[Game_SP.Pots].cards.Count == 22;
            return done;
        }, 60, 1f / 120f);
        return ((float)(t.App.Clock.Time - start), redraw);
    }

    [Theory]
    [InlineData(1f, 28.9f)]
    [InlineData(4f, 8.425f)]
    public void Four_players_without_a_redraw_see_the_last_pot_card_after_the_start_phase_s_waits(float speed, float expected)
    {
        var (seconds, redraw) = DealSeconds(speed);
        Assert.False(redraw);
        Assert.InRange(seconds, expected - 0.05f, expected + 2 * Tick + 0.05f);
    }

    [Fact]
    public void A_speed_saved_mid_deal_shortens_the_waits_that_follow()
    {
        double changedAt = -1;
        var (seconds, _) = DealSeconds(1f, (t, now) =>
        {
            if (changedAt < 0 && t.Table.playerHands[0].cards.Count == 5)
            {
                changedAt = now;
                t.Main.UI.gameSpeed = 4;
            }
        });
        // What was left of the start phase takes a quarter, but for the one wait already running.
        double expected = changedAt + (28.9 - changedAt) / 4;
        Assert.InRange(seconds, expected - 0.1, expected + 0.3 + 2 * Tick);
    }
}
