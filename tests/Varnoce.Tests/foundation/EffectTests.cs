/*
 * Checks the shake and heartbeat effects of Helper by their visible course over time. Record steps
 * the app in frames of a sixtieth of a second and samples the object's angle and scale after each
 * one, and the tests then look at time windows of those samples. Window edges and limits keep a
 * small margin, because a frame seldom falls exactly on a start, a peak or an end. Further tests
 * cover how effects replace each other, cancel other tweens and end with their object.
 */
using System.Numerics;
using Engine;

namespace Varnoce.Tests.foundation;

public class EffectTests : PinnedCulture
{
    private const float Frame = 1f / 60f;

    // Steps frames for the given time and records the object's angle and scale after each.
    private static List<(double t, float angle, float scale)> Record(FoundationTestApp app, GameObject go, float seconds)
    {
        var samples = new List<(double, float, float)>();
        // Rounds to whole frames, so a quotient just under a whole number does not lose one: 2 s
        // gives 120 frames, and 0.06 s, which is 3.6 frames, gives 4.
        int frames = (int)Math.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            app.App.Step(Frame);
            samples.Add((app.Clock.Time, go.transform.localEulerAngles.Z, go.transform.localScale.X));
        }
        return samples;
    }

    [Fact]
    public void A_shake_waits_shakes_four_times_within_seven_degrees_and_comes_back_level()
    {
        using var t = new FoundationTestApp();
        var go = new GameObject("Bell");
        // Starts tilted, to show that the effect levels the object at once, before any frame has
        // run.
        go.transform.localEulerAngles = new Vector3(0, 0, 40);

        Helper.ShakeObj(go, false);
        Assert.Equal(Vector3.Zero, go.transform.localEulerAngles);
        var s = Record(t, go, 2f);

        // The wait lasts 0.8 s and the shake ends at 1.4 s; the windows leave out 0.01 s around
        // these moments.
        Assert.All(s.Where(x => x.t < 0.79), x => Assert.Equal(0f, x.angle));
        var during = s.Where(x => x.t > 0.8 && x.t < 1.39).ToList();
        // The swing reaches 7 degrees, but a frame may miss the peak, so passing 6 on both sides
        // is enough. The extra 0.0001 below allows for float rounding.
        Assert.Contains(during, x => x.angle > 6f);
        Assert.Contains(during, x => x.angle < -6f);
        Assert.All(during, x => Assert.InRange(x.angle, -7.0001f, 7.0001f));
        Assert.All(s.Where(x => x.t > 1.41), x => Assert.Equal(0f, x.angle));
        Assert.All(s, x => Assert.Equal(1f, x.scale));
    }

    [Fact]
    public void A_shake_with_scale_pulses_to_1_2_once_and_back()
    {
        using var t = new FoundationTestApp();
        var go = new GameObject("Bell");
        // An odd starting scale shows that the effect sets the scale to 1 before it pulses.
        go.transform.localScale = new Vector3(3, 3, 3);

        Helper.ShakeObj(go, true);
        var s = Record(t, go, 2f);

        Assert.All(s.Where(x => x.t < 0.79), x => Assert.Equal(1f, x.scale));
        // The lower limit allows for frames that step over the exact peak of 1.2.
        Assert.InRange(s.Max(x => x.scale), 1.19f, 1.2001f);
        Assert.All(s.Where(x => x.t > 1.11), x => Assert.Equal(1f, x.scale)); // one round trip of 0.3 s
    }

    [Fact]
    public void A_looped_shake_runs_its_count_after_a_short_wait_and_pulses_five_times()
    {
        using var t = new FoundationTestApp();
        var go = new GameObject("Dot");
        // The 2 counts the shakes and not the pulses: the angle is level again from about 0.5 s
        // while the scale goes on until 2.3 s.
        Helper.ShakeObjLoop(go, true, 2);
        var s = Record(t, go, 3f);

        Assert.All(s.Where(x => x.t < 0.19), x => Assert.Equal(0f, x.angle));
        Assert.Contains(s, x => x.t > 0.2 && x.t < 0.5 && Math.Abs(x.angle) > 6f);
        Assert.All(s.Where(x => x.t > 0.51), x => Assert.Equal(0f, x.angle));
        // Five pulses of 0.3 s after 0.8 s: still pulsing at 2.2 s, settled by 2.31 s.
        Assert.Contains(s, x => x.t > 2.0 && x.t < 2.3 && x.scale > 1.1f);
        Assert.All(s.Where(x => x.t > 2.31), x => Assert.Equal(1f, x.scale));
    }

    [Fact]
    public void A_heartbeat_beats_every_period_until_it_is_stopped()
    {
        using var t = new FoundationTestApp();
        var go = new GameObject("Dot");
        Helper.HeartBeatEffect(go, 1f);
        var s = Record(t, go, 10f);

        for (int beat = 0; beat < 10; beat++)
        {
            // Each one-second window must hold a full peak, so a beat that is skipped or fades out
            // would fail.
            var one = s.Where(x => x.t > beat && x.t <= beat + 1).ToList();
            Assert.InRange(one.Max(x => x.scale), 1.19f, 1.2001f);
        }
        Helper.KillEffects(go);
        // Read after the effects are stopped: the scale may rest anywhere, but it must not move
        // again.
        var held = go.transform.localScale;
        Record(t, go, 1f);
        Assert.Equal(held, go.transform.localScale);
    }

    [Fact]
    public void A_new_effect_stops_the_running_one()
    {
        using var t = new FoundationTestApp();
        var go = new GameObject("Dot");
        Helper.HeartBeatEffect(go, 1f);
        Record(t, go, 0.5f);
        Helper.ShakeObj(go, false);
        // Read once the shake has taken over. That shake leaves the scale alone, so any later
        // change would come from the old heartbeat.
        var held = go.transform.localScale.X;
        // Long enough to cover the 0.8 s wait and the shake after it.
        var s = Record(t, go, 1.5f);
        Assert.All(s, x => Assert.Equal(held, x.scale)); // the beat no longer runs
        Assert.Contains(s, x => x.angle != 0f);         // the shake does
    }

    [Theory]
    [InlineData("shake")]
    [InlineData("looped shake")]
    [InlineData("heartbeat")]
    public void Each_effect_first_cancels_every_running_tween_of_the_object(string effect)
    {
        using var t = new FoundationTestApp();
        var go = new GameObject("Dot");
        var other = new GameObject("Other");
        // These tweens are not made by Helper and last 2 s, longer than the test runs, so only a
        // cancellation can end them early. The one on the other object must go on.
        var slide = Engine.Tweens.Tween.MoveLocalX(go, 500f, 2f);
        var fade = Engine.Tweens.Tween.Value(go, 0f, 1f, 2f, _ => { });
        var elsewhere = Engine.Tweens.Tween.MoveLocalX(other, 500f, 2f);
        t.App.Step(Frame);
        switch (effect)
        {
            case "shake": Helper.ShakeObj(go, true); break;
            case "looped shake": Helper.ShakeObjLoop(go, true, 3); break;
            default: Helper.HeartBeatEffect(go, 0.5f); break;
        }
        // Read after the effect has started, so any further movement would mean that the slide is
        // still running.
        float x = go.transform.localPosition.X;
        // After this second each of the effects is still in progress, which the last assertion
        // relies on.
        Record(t, go, 1f);
        Assert.True(slide.IsDone && fade.IsDone);
        Assert.Equal(x, go.transform.localPosition.X);
        Assert.False(elsewhere.IsDone);
        Assert.True(Engine.Tweens.Tween.IsTweening(go));
    }

    [Fact]
    public void The_heartbeat_runs_until_the_object_s_tweens_are_cancelled_and_completing_it_rests_the_scale()
    {
        using var t = new FoundationTestApp();
        var go = new GameObject("Dot");
        Helper.HeartBeatEffect(go, 0.5f);
        Record(t, go, 30f);
        Assert.True(Engine.Tweens.Tween.IsTweening(go));
        // The 30 s end on a boundary between beats of 0.5 s, where the scale may be at rest. Four
        // more frames move into the next beat.
        Record(t, go, 0.06f);
        Assert.NotEqual(1f, go.transform.localScale.X);
        // Completing the tween brings the scale to its resting value of 1 instead of leaving it in
        // the middle of a beat.
        Engine.Tweens.Tween.Kill(go, complete: true);
        Assert.Equal(Vector3.One, go.transform.localScale);
        Assert.False(Engine.Tweens.Tween.IsTweening(go));
    }

    /// <summary>
    /// Fixed points of the curve, compared to six decimals: it starts at 0, peaks at 1 when t is
    /// 0.12, and is back at 0 when t is 1.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(0.12, 1.0)]
    [InlineData(1.0, 0.0)]
    public void The_punch_curve_rises_to_one_and_settles_at_zero(double t, double expected)
        => Assert.Equal(expected, Helper.Punch(t), 6);

    [Fact]
    public void The_punch_curve_never_passes_its_target()
    {
        // Samples the curve at 1001 points, both ends included; dividing by 1000.0 avoids integer
        // division.
        for (int i = 0; i <= 1000; i++) Assert.InRange(Helper.Punch(i / 1000.0), -1.0, 1.0);
        Assert.True(Helper.Punch(0.4) < 0); // it swings back below the start before settling
    }

    [Fact]
    public void An_effect_on_a_destroyed_object_ends_quietly()
    {
        using var t = new FoundationTestApp();
        var go = new GameObject("Dot");
        Helper.HeartBeatEffect(go, 0.5f);
        // The object goes while its heartbeat is running. The second stepped after it would cover
        // two more beats, in which nothing may fail.
        GameObject.DestroyImmediate(go);
        t.App.StepSeconds(1f);
        Assert.Empty(t.Errors);
        // Neither a routine nor a tween may be left behind for the destroyed object.
        Assert.Equal(0, t.App.Routines.RunningCount);
        Assert.Equal(0, t.App.Run(() => Engine.Tweens.Tween.Count));
    }
}
