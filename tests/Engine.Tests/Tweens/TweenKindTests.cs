/*
 * Runs each kind of object tween in a real App for one second and reads the property it drives
 * halfway, at the end and after the end. The table supplies how to start a kind, how to read it
 * back and the two expected values, so a new kind needs only a new row. A separate test follows a
 * value tween, which has no object and reports through its callback.
 */
using System.Numerics;
using Engine.Tweens;

namespace Engine.Tests.Tweens;

public class TweenKindTests
{
    // Each kind from its start to its end in one second on a straight line: the value read halfway and at the end.
    private static readonly Dictionary<string, (Func<GameObject, Tweener> Start, Func<GameObject, Vector3> Read, Vector3 Half, Vector3 End)> Kinds = new()
    {
        ["MoveLocal"] = (g => Tween.MoveLocal(g, new Vector3(100, -40, 0), 1f), g => g.transform.localPosition, new(50, -20, 0), new(100, -40, 0)),
        ["MoveLocalY"] = (g => Tween.MoveLocalY(g, 80, 1f), g => g.transform.localPosition, new(0, 40, 0), new(0, 80, 0)),
        ["MoveWorld"] = (g => Tween.Move(g, new Vector3(300, 250, 0), 1f), g => g.transform.position with { Z = 0 }, new(200, 175, 0), new(300, 250, 0)),
        ["MoveAnchored"] = (g => Tween.MoveAnchored(g, new Vector2(60, 20), 1f), g => new Vector3(g.transform.anchoredPosition, 0), new(30, 10, 0), new(60, 20, 0)),
        ["MoveAnchoredX"] = (g => Tween.MoveAnchoredX(g, -60, 1f), g => new Vector3(g.transform.anchoredPosition, 0), new(-30, 0, 0), new(-60, 0, 0)),
        ["MoveAnchoredY"] = (g => Tween.MoveAnchoredY(g, 60, 1f), g => new Vector3(g.transform.anchoredPosition, 0), new(0, 30, 0), new(0, 60, 0)),
        ["Scale"] = (g => Tween.Scale(g, 3f, 1f), g => g.transform.localScale, new(2, 2, 2), new(3, 3, 3)),
        ["ScaleX"] = (g => Tween.ScaleX(g, 0f, 1f), g => g.transform.localScale, new(0.5f, 1, 1), new(0, 1, 1)),
        ["ScaleY"] = (g => Tween.ScaleY(g, 2f, 1f), g => g.transform.localScale, new(1, 1.5f, 1), new(1, 2, 1)),
        ["RotateZ"] = (g => Tween.RotateZ(g, 90f, 1f), g => g.transform.localEulerAngles, new(0, 0, 45), new(0, 0, 90)),
        ["RotateBy"] = (g => Tween.RotateBy(g, -90f, 1f), g => g.transform.localEulerAngles, new(0, 0, -45), new(0, 0, -90)),
        ["RotateLocal"] = (g => Tween.RotateLocal(g, new Vector3(0, 180, 0), 1f), g => g.transform.localEulerAngles, new(0, 90, 0), new(0, 180, 0)),
    };

    /// <summary>
    /// Only the names travel as test data. The test looks up the delegates itself, and each kind is
    /// reported under a readable name.
    /// </summary>
    public static TheoryData<string> KindNames() => new(Kinds.Keys);

    [Theory]
    [MemberData(nameof(KindNames))]
    public void EachKindRunsFromWhereItStandsToItsEnd(string kind)
    {
        var (start, read, half, end) = Kinds[kind];
        using var app = new App(new AppOptions { Seed = 1 });
        var go = app.Run(() =>
        {
            // The offset parent tells local from world movement: the target starts at world (100,
            // 100), so MoveWorld to (300, 250) is at (200, 175) halfway, while the local kinds
            // start from zero.
            var parent = new GameObject("parent");
            parent.transform.localPosition = new Vector3(100, 100, 0);
            return new GameObject("target", parent);
        });
        int updates = 0;
        app.Run(() => start(go).SetEase(Ease.Linear).OnUpdate(() => updates++));
        app.StepSeconds(0.5f);
        AssertNear(half, read(go));
        app.StepSeconds(0.5f);
        AssertNear(end, read(go));
        app.StepSeconds(0.5f);
        AssertNear(end, read(go));
        // One second gives about 60 updates. Had the tween gone on through the extra half second,
        // there would be about 90.
        Assert.InRange(updates, 55, 62);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // One distance covers all three axes, so an axis the tween should leave alone fails the
        // test if it drifts.
        Assert.True(Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AValueTweenHandsEachStepToItsCallbackAndEndsOnTheEndValue()
    {
        using var app = new App(new AppOptions { Seed = 1 });
        var seen = new List<float>();
        app.Run(() => Tween.Value(10f, 20f, 0.5f, seen.Add).SetEase(Ease.Linear));
        app.StepSeconds(1f);
        Assert.Equal(20f, seen[^1]);
        Assert.All(seen, v => Assert.InRange(v, 10f, 20f));
        // Equal to its own sorted copy means that the values never step back.
        Assert.Equal(seen.OrderBy(v => v), seen);
        // Half a second is 30 frames, and index 14 is the fifteenth: 10 + 10 × 15/30 = 15.
        Assert.Equal(15f, seen[14], 2);
    }
}
