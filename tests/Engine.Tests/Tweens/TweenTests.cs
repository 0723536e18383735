/*
 * Drives tweens through App with a hand-stepped clock and checks their timing, looping, stopping
 * and callbacks. Each test builds an app, starts tweens inside app.Run so that they belong to that
 * app, steps time forward, then reads the object and the counters its callbacks raised. Many tests
 * step by 0.25 seconds, which binary floats hold exactly, so delays and ends fall right on a step.
 * Time is often stepped on past the end or the kill, to show that nothing moves or fires
 * afterwards.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenTests
{
    /// <summary>
    /// Gives the alpha and colour tweens something to write to. Alpha and color are stored apart,
    /// so a tween of one leaves the other alone and both can run at once.
    /// </summary>
    private sealed class Fader : Behaviour, IAlphaTarget, IColorTarget
    {
        public float Alpha { get; set; } = 1f;
        public Color color { get; set; } = Color.white;
    }

    /// <summary>
    /// The object has no parent and starts at position 0 and scale 1, which the expected halfway
    /// values below rely on.
    /// </summary>
    private static (App app, GameObject go) Make()
    {
        var app = new App(new AppOptions { Seed = 1 });
        var go = app.Run(() => new GameObject("target"));
        return (app, go);
    }

    private static float X(GameObject go) => go.transform.localPosition.X;

    [Fact]
    public void MoveReachesItsEndAtItsDurationAndCompletesOnce()
    {
        var (app, go) = Make();
        int completed = 0;
        app.Run(() => Tween.MoveLocalX(go, 100f, 0.5f).OnComplete(() => completed++));

        // Half a second is 30 steps of 1/60, so 15 steps are halfway. No ease is set, and 50 shows
        // that the default is linear.
        for (int i = 0; i < 15; i++) app.Step(1f / 60f);
        Assert.Equal(50f, X(go), 2);

        // That makes 29 steps, one short of the end: the tween must not finish early through
        // rounding.
        for (int i = 0; i < 14; i++) app.Step(1f / 60f);
        Assert.True(X(go) < 100f);
        Assert.Equal(0, completed);
        Assert.True(app.Run(() => Tween.IsTweening(go)));

        // The thirtieth step must land on exactly 100, with no tolerance, although the summed
        // steps are not exact.
        app.Step(1f / 60f);
        Assert.Equal(100f, X(go));
        Assert.Equal(1, completed);
        Assert.False(app.Run(() => Tween.IsTweening(go)));

        app.StepSeconds(1f);
        Assert.Equal(1, completed);
        Assert.Equal(100f, X(go));
    }

    [Fact]
    public void DelayedTweenStartsFromWhereTheObjectIsWhenTheDelayEnds()
    {
        var (app, go) = Make();
        int started = 0;
        app.Run(() => Tween.MoveLocalX(go, 100f, 1f).SetDelay(0.5f).OnStart(() => started++));

        app.StepSeconds(0.25f, 0.25f);
        Assert.Equal(0, started);
        Assert.Equal(0f, X(go));
        Assert.True(app.Run(() => Tween.IsTweening(go)));

        // Moved while the delay still runs. The tween must read its start when the delay ends, so
        // it goes from 60 to 100 and passes 80 halfway.
        go.transform.localPosition = new Vector3(60f, 0f, 0f);
        // This step uses up the delay exactly: OnStart fires, but no tween time has passed, so the
        // object still stands at 60.
        app.StepSeconds(0.25f, 0.25f);
        Assert.Equal(1, started);
        Assert.Equal(60f, X(go));

        app.StepSeconds(0.5f, 0.25f);
        Assert.Equal(80f, X(go), 3);
        app.StepSeconds(0.5f, 0.25f);
        Assert.Equal(100f, X(go));
        Assert.Equal(1, started);
    }

    /// <summary>
    /// One loop is one pass of a second, and PingPong counts the way back as a loop of its own. At
    /// 1.25 the second pass is a quarter done: 2.5 with Restart, 10 - 2.5 = 7.5 with PingPong. Two
    /// PingPong loops therefore end at 0 and three at 10. A count of -1 never completes, and after
    /// 100 passes PingPong is back at 0.
    /// </summary>
    [Theory]
    [InlineData(3, LoopType.Restart, 1.25f, 2.5f, false)]
    [InlineData(3, LoopType.Restart, 2.5f, 5f, false)]
    [InlineData(3, LoopType.Restart, 3f, 10f, true)]
    [InlineData(2, LoopType.PingPong, 1.25f, 7.5f, false)]
    [InlineData(2, LoopType.PingPong, 2f, 0f, true)]
    [InlineData(3, LoopType.PingPong, 2.5f, 5f, false)]
    [InlineData(3, LoopType.PingPong, 3f, 10f, true)]
    [InlineData(-1, LoopType.PingPong, 3.5f, 5f, false)]
    [InlineData(-1, LoopType.PingPong, 100f, 0f, false)]
    [InlineData(-1, LoopType.Restart, 100.5f, 5f, false)]
    public void LoopsRestartOrGoBackAndForth(int loops, LoopType type, float at, float expected, bool done)
    {
        var (app, go) = Make();
        // NaN matches no expected value, so a callback that never ran cannot pass.
        float value = float.NaN;
        int completed = 0;
        app.Run(() => Tween.Value(go, 0f, 10f, 1f, v => value = v).SetLoops(loops, type).OnComplete(() => completed++));

        app.StepSeconds(at, 0.25f);

        Assert.Equal(expected, value, 3);
        Assert.Equal(done ? 1 : 0, completed);
        Assert.Equal(!done, app.Run(() => Tween.IsTweening(go)));
    }

    [Fact]
    public void ShakeMoveSwingsBothWaysAndEndsWhereItBegan()
    {
        var (app, go) = Make();
        go.transform.localPosition = new Vector3(200f, 0f, 0f);
        var seen = new List<float>();
        // The target lies 35 below the start, so Shake's crest of 1 gives 165 and its trough of -1
        // gives 235. Four loops of 0.16 last 0.64 seconds.
        app.Run(() => Tween.MoveLocalX(go, 200f - 35f, 0.16f).SetEase(Ease.Shake).SetLoops(4).OnUpdate(() => seen.Add(X(go))));

        // Steps of 0.01 land on the crest, a quarter of 0.16 in, so the extremes are really
        // sampled.
        app.StepSeconds(0.64f, 0.01f);

        Assert.Equal(200f - 35f, seen.Min(), 1);
        Assert.Equal(200f + 35f, seen.Max(), 1);
        Assert.Equal(200f, X(go), 3);
        Assert.False(app.Run(() => Tween.IsTweening(go)));
    }

    [Fact]
    public void EndlessRotationKeepsTurningFromItsStart()
    {
        var (app, go) = Make();
        app.Run(() => Tween.RotateZ(go, 180f, 80f).SetLoops(-1));

        // 100 seconds is one full turn of 80 and 20 of the next: 180 × 20/80 = 45. The default
        // loop type must be Restart, as PingPong would give 135.
        app.StepSeconds(100f, 0.5f);

        Assert.Equal(45f, go.transform.localEulerAngles.Z, 2);
        Assert.True(app.Run(() => Tween.IsTweening(go)));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void KillStopsTheObjectsTweensAndCompletesThemOnlyWhenAsked(bool complete, bool byTransform)
    {
        var (app, go) = Make();
        int completed = 0;
        app.Run(() =>
        {
            Tween.MoveLocalX(go, 100f, 1f).OnComplete(() => completed++);
            Tween.Scale(go, 2f, 1f).OnComplete(() => completed++);
        });
        app.StepSeconds(0.5f, 0.25f);

        // The object and its transform must name the same target. The count takes in both tweens
        // whether or not they are completed.
        int killed = app.Run(() => Tween.Kill(byTransform ? go.transform : go, complete));
        // A further second would carry a surviving tween to its end, so 50 and 1.5 prove that both
        // really stopped.
        app.StepSeconds(1f, 0.25f);

        Assert.Equal(2, killed);
        Assert.Equal(complete ? 2 : 0, completed);
        Assert.Equal(complete ? 100f : 50f, X(go), 3);
        Assert.Equal(complete ? 2f : 1.5f, go.transform.localScale.X, 3);
        Assert.False(app.Run(() => Tween.IsTweening(go)));
    }

    [Fact]
    public void KillWithCompleteOfADelayedTweenStartsItAndLandsOnItsEnd()
    {
        var (app, go) = Make();
        var log = new List<string>();
        app.Run(() => Tween.Scale(go, 3f, 1f).SetDelay(5f).OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")));
        // One step leaves the tween waiting in its five-second delay, with OnStart not yet called.
        app.Step();

        // Completing must not skip the start: OnStart comes first, then the end value and
        // OnComplete, so paired callbacks stay balanced.
        app.Run(() => Tween.Kill(go, complete: true));

        Assert.Equal(new[] { "start", "complete" }, log);
        Assert.Equal(new Vector3(3f, 3f, 3f), go.transform.localScale);
    }

    [Fact]
    public void KillLeavesOtherObjectsTweensRunning()
    {
        var (app, go) = Make();
        var other = app.Run(() => new GameObject("other"));
        app.Run(() => { Tween.MoveLocalX(go, 100f, 1f); Tween.MoveLocalX(other, 100f, 1f); });
        app.StepSeconds(0.5f, 0.25f);

        // Without the complete argument a kill leaves the object where it stands, here halfway.
        app.Run(() => Tween.Kill(go));
        app.StepSeconds(0.5f, 0.25f);

        Assert.Equal(50f, X(go), 3);
        Assert.Equal(100f, X(other));
    }

    [Fact]
    public void KillWithinStopsTheTweensOfAnObjectAndItsChildrenOnly()
    {
        var (app, root) = Make();
        // Builds parent > root > child > grandchild, with other outside. The kill at root must
        // reach down to the grandchild but not up to the parent.
        var (child, grandchild, parent, other) = app.Run(() =>
        {
            var c = new GameObject("child", root);
            var p = new GameObject("parent");
            root.SetParent(p);
            return (c, new GameObject("grandchild", c), p, new GameObject("other"));
        });
        // This tween's target is a component, so KillWithin has to find it through the object that
        // the component sits on.
        var fader = app.Run(() => grandchild.AddComponent<Fader>());
        int completed = 0;
        app.Run(() =>
        {
            Tween.MoveLocalX(root, 100f, 1f);
            Tween.MoveLocalX(child, 100f, 1f).OnComplete(() => completed++);
            Tween.Alpha(fader, 0f, 1f);
            Tween.MoveLocalX(parent, 100f, 1f);
            Tween.MoveLocalX(other, 100f, 1f);
            Tween.Value(other, 0f, 1f, 1f, _ => { }).OnComplete(() => completed++);
        });
        app.StepSeconds(0.5f, 0.25f);

        // The three are those of root, child and the fader. Parent keeps its move, and other keeps
        // both of its tweens.
        Assert.Equal(3, app.Run(() => Tween.KillWithin(root)));
        app.StepSeconds(1f, 0.25f);

        // The stopped ones stand where they were, with no completion; the parent's and the other object's ran on.
        Assert.Equal(50f, X(root), 3);
        Assert.Equal(50f, X(child), 3);
        Assert.Equal(0.5f, fader.Alpha, 3);
        Assert.Equal((100f, 100f), (X(parent), X(other)));
        // The one completion is that of other's value tween; the child's must not be counted.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void KillAllRunsNoCompletionAction()
    {
        var (app, go) = Make();
        int completed = 0;
        float value = 0f;
        app.Run(() =>
        {
            // Covers three states at once: a running tween, one without an object that is still
            // delayed, and an endless one.
            Tween.MoveLocalX(go, 100f, 1f).OnComplete(() => completed++);
            Tween.Value(0f, 1f, 0.5f, v => value = v).SetDelay(1f).OnComplete(() => completed++);
            Tween.RotateZ(go, 90f, 1f).SetLoops(-1).OnComplete(() => completed++);
        });
        app.StepSeconds(0.5f, 0.25f);

        int killed = app.Run(() => Tween.KillAll());
        app.StepSeconds(3f, 0.25f);

        Assert.Equal(3, killed);
        Assert.Equal(0, completed);
        // The delay had not run out at the kill, so the callback never got a value.
        Assert.Equal(0f, value);
        Assert.Equal(0, app.Run(() => Tween.Count));
    }

    [Fact]
    public void KillAllWithCompleteFinishesEachOnce()
    {
        var (app, go) = Make();
        int completed = 0;
        app.Run(() =>
        {
            Tween.MoveLocalX(go, 100f, 1f).OnComplete(() => completed++);
            Tween.Scale(go, 2f, 1f).SetDelay(2f).OnComplete(() => completed++);
        });
        app.Step();

        // The delayed scale has not begun, yet it must still reach 2 and complete.
        app.Run(() => Tween.KillAll(complete: true));
        // Runs past the time at which both would have ended by themselves, so a second completion
        // would raise the count above 2.
        app.StepSeconds(3f, 0.25f);

        Assert.Equal(2, completed);
        Assert.Equal(100f, X(go));
        Assert.Equal(2f, go.transform.localScale.Y);
    }

    [Fact]
    public void TweensOfADestroyedObjectStopSilently()
    {
        var (app, go) = Make();
        int completed = 0, updates = 0;
        app.Run(() => Tween.MoveLocalX(go, 100f, 1f).OnUpdate(() => updates++).OnComplete(() => completed++));
        app.StepSeconds(0.5f, 0.25f);
        // Taken just before the object goes, so that any later update shows as a difference.
        int updatesBefore = updates;

        app.Run(() => GameObject.DestroyImmediate(go));
        app.StepSeconds(2f, 0.25f);

        Assert.Equal(0, completed);
        Assert.Equal(updatesBefore, updates);
        Assert.DoesNotContain(app.Log.Recent, l => l.Type is LogType.Error or LogType.Exception);
        // The tween must also leave the list, not merely fall silent.
        Assert.Equal(0, app.Run(() => Tween.Count));
    }

    [Fact]
    public void AlphaAndColourTweenThroughTheirInterfacesAndDieWithTheComponentsObject()
    {
        var (app, go) = Make();
        var fader = app.Run(() => go.AddComponent<Fader>());
        app.Run(() =>
        {
            // Alpha is given the object and must find the Fader on it, while Color is given the
            // component itself.
            Tween.Alpha(go, 0.5f, 0.5f);
            Tween.Color(fader, new Color(0f, 0f, 0f, 50f / 255f), 0.5f).SetDelay(0.05f);
        });

        // Halfway through the fade from 1 to 0.5, hence 0.75. The colour tween ends at 0.05 + 0.5
        // = 0.55 seconds, within the next stretch.
        app.StepSeconds(0.25f, 0.05f);
        Assert.Equal(0.75f, fader.Alpha, 3);

        app.StepSeconds(0.5f, 0.05f);
        Assert.Equal(0.5f, fader.Alpha);
        Assert.Equal(new Color(0f, 0f, 0f, 50f / 255f), fader.color);
    }

    [Fact]
    public void AlphaOfAnObjectWithNothingToFadeIsAClearError()
    {
        var (app, go) = Make();
        // The error must come from the call that makes the tween, not from a later step, and its
        // message must contain "target", the name Make gave the object.
        var ex = Assert.Throws<InvalidOperationException>(() => app.Run(() => Tween.Alpha(go, 0f, 1f)));
        Assert.Contains("target", ex.Message);
    }

    [Fact]
    public void PunchScaleReturnsToTheRestingScale()
    {
        var (app, go) = Make();
        float peak = 0f;
        app.Run(() => Tween.PunchScale(go, new Vector3(0.2f, 0.2f, 0.2f), 1f, vibrato: 5, elasticity: 1f)
            .OnUpdate(() => peak = MathF.Max(peak, go.transform.localScale.X)));

        app.StepSeconds(1f, 0.01f);

        // The first crest, at 1 / (2 × 5) = 0.1 seconds, adds the whole punch: 1 + 0.2 = 1.2.
        Assert.InRange(peak, 1.19f, 1.21f);
        // Compared without tolerance: a remainder left by each punch would add up over repeated
        // ones.
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndTheOtherTweensGoOn()
    {
        var (app, go) = Make();
        var other = app.Run(() => new GameObject("other"));
        app.Run(() =>
        {
            Tween.MoveLocalX(go, 10f, 0.5f).OnComplete(() => throw new InvalidOperationException("boom"));
            Tween.MoveLocalX(other, 10f, 1f);
        });

        // The exception is thrown during this call and must not escape it. The moved object
        // already stands at 10, as the end value is written before OnComplete runs.
        app.StepSeconds(1f, 0.25f);

        Assert.Equal(10f, X(go));
        Assert.Equal(10f, X(other));
        Assert.Contains(app.Log.Recent, l => l.Message.Contains("boom"));
    }

    [Fact]
    public void EachAppAdvancesOnlyItsOwnTweens()
    {
        var (a, goA) = Make();
        var (b, goB) = Make();
        a.Run(() => Tween.MoveLocalX(goA, 100f, 1f));
        b.Run(() => Tween.MoveLocalX(goB, 100f, 1f));

        // Only the first app is stepped, so goB must not have moved at all, although both tweens
        // were made through the same static Tween.
        a.StepSeconds(0.5f, 0.25f);

        Assert.Equal(50f, X(goA), 3);
        Assert.Equal(0f, X(goB));
    }

    [Fact]
    public void ANegativeDurationIsRefused()
    {
        var (app, go) = Make();
        // Refused when the tween is made, before any time is stepped.
        Assert.Throws<ArgumentOutOfRangeException>(() => app.Run(() => Tween.Scale(go, 2f, -1f)));
    }
}
