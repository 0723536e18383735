using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Varnoce;

public static partial class Helper
{
    private const float ShakeAngle = 7f;
    private const float ShakePeriod = 0.15f;
    private const float PulseScale = 1.2f;
    private const float PulseTime = 0.15f;

    /// <summary>Cancels every running tween of the object, these effects' and any other, leaving it as it is.</summary>
    public static void KillEffects(GameObject? go)
    {
        if (go is null) return;
        Tween.Kill(go);
    }

    /// <summary>Four quick shakes after 0.8 s; with <paramref name="to_scale"/> also one pulse to 1.2 and back.</summary>
    public static void ShakeObj(GameObject? go, bool to_scale)
    {
        if (go is null) return;
        Tween.Kill(go);
        go.transform.localEulerAngles = Vector3.Zero;
        Shake(go, 0.8f, 4);
        if (to_scale)
        {
            go.transform.localScale = Vector3.One;
            Pulse(go, 0.8f, 1);
        }
    }

    /// <summary><paramref name="after"/> shakes after 0.2 s; with <paramref name="to_scale"/> also five pulses after 0.8 s.</summary>
    public static void ShakeObjLoop(GameObject? go, bool to_scale, int after)
    {
        if (go is null) return;
        Tween.Kill(go);
        go.transform.localEulerAngles = Vector3.Zero;
        Shake(go, 0.2f, Math.Max(1, after));
        if (to_scale)
        {
            go.transform.localScale = Vector3.One;
            Pulse(go, 0.8f, 5);
        }
    }

    /// <summary>Beats to 1.2 and settles back every <paramref name="animationDuration"/> seconds until the object's tweens are cancelled.</summary>
    public static void HeartBeatEffect(GameObject? go, float animationDuration)
    {
        if (go is null) return;
        Tween.Kill(go);
        go.transform.localScale = Vector3.One;
        if (!(animationDuration > 0f)) return;
        Tween.Scale(go, PulseScale, animationDuration)
            .SetEase(t => (float)Punch(t))
            .SetLoops(-1, LoopType.Restart)
            .OnComplete(() => { if (!go.IsDestroyed) go.transform.localScale = Vector3.One; });
    }

    // Out to +7 degrees, back through -7 to 0, once per period.
    private static void Shake(GameObject go, float delay, int loops) =>
        Tween.RotateZ(go, ShakeAngle, ShakePeriod)
            .SetEase(Easing.Shake)
            .SetLoops(loops, LoopType.Restart)
            .SetDelay(delay)
            .OnComplete(() => { if (!go.IsDestroyed) go.transform.localEulerAngles = Vector3.Zero; });

    // From 1 to 1.2 and back, linearly, roundTrips times.
    private static void Pulse(GameObject go, float delay, int roundTrips) =>
        Tween.Scale(go, PulseScale, PulseTime)
            .SetEase(Ease.Linear)
            .SetLoops(2 * roundTrips, LoopType.PingPong)
            .SetDelay(delay);

    /// <summary>A quick rise to 1 that swings back and settles at 0: the punch curve, for t in [0, 1].</summary>
    internal static double Punch(double t)
    {
        const double rise = 0.12;
        if (t <= 0 || t >= 1) return 0;
        if (t < rise) return Math.Sin(Math.PI / 2 * t / rise);
        double u = (t - rise) / (1 - rise);
        return Math.Cos(3 * Math.PI * u) * Math.Pow(1 - u, 4);
    }
}
