using System.Collections;
using System.Numerics;
using Engine;

namespace Varnoce;

public static partial class Helper
{
    // The effects run as routines of the object on the app clock, named so a new effect can stop the old.
    private const string ShakeRoutine = "Helper.Shake";
    private const string PulseRoutine = "Helper.Pulse";
    private const string HeartBeatRoutine = "Helper.HeartBeat";

    private const float ShakeAngle = 7f;
    private const float ShakePeriod = 0.15f;
    private const float PulseScale = 1.2f;
    private const float PulseTime = 0.15f;

    /// <summary>Stops the shake, pulse and heartbeat effects running on the object, leaving it as it is.</summary>
    public static void KillEffects(GameObject? go)
    {
        if (go is null) return;
        var routines = go.App.Routines;
        routines.Stop(go, ShakeRoutine);
        routines.Stop(go, PulseRoutine);
        routines.Stop(go, HeartBeatRoutine);
    }

    /// <summary>Four quick shakes after 0.8 s; with <paramref name="to_scale"/> also one pulse to 1.2 and back.</summary>
    public static void ShakeObj(GameObject? go, bool to_scale)
    {
        if (go is null) return;
        KillEffects(go);
        go.transform.localEulerAngles = Vector3.Zero;
        go.App.Routines.Start(go, Shake(go, 0.8f, 4), ShakeRoutine);
        if (to_scale)
        {
            go.transform.localScale = Vector3.One;
            go.App.Routines.Start(go, Pulse(go, 0.8f, 1), PulseRoutine);
        }
    }

    /// <summary><paramref name="after"/> shakes after 0.2 s; with <paramref name="to_scale"/> also five pulses after 0.8 s.</summary>
    public static void ShakeObjLoop(GameObject? go, bool to_scale, int after)
    {
        if (go is null) return;
        KillEffects(go);
        go.transform.localEulerAngles = Vector3.Zero;
        go.App.Routines.Start(go, Shake(go, 0.2f, Math.Max(1, after)), ShakeRoutine);
        if (to_scale)
        {
            go.transform.localScale = Vector3.One;
            go.App.Routines.Start(go, Pulse(go, 0.8f, 5), PulseRoutine);
        }
    }

    /// <summary>Beats to 1.2 and settles back every <paramref name="animationDuration"/> seconds until stopped.</summary>
    public static void HeartBeatEffect(GameObject? go, float animationDuration)
    {
        if (go is null) return;
        KillEffects(go);
        go.transform.localScale = Vector3.One;
        if (!(animationDuration > 0f)) return;
        go.App.Routines.Start(go, HeartBeat(go, animationDuration), HeartBeatRoutine);
    }

    // Out to +7 degrees, back through -7 to 0, once per period.
    private static IEnumerator Shake(GameObject go, float delay, int loops)
    {
        var clock = go.App.Clock;
        double start = clock.Time + delay;
        double total = loops * ShakePeriod;
        while (!go.IsDestroyed)
        {
            double t = clock.Time - start;
            if (t >= total) break;
            if (t >= 0)
            {
                double phase = (t % ShakePeriod) / ShakePeriod;
                go.transform.localEulerAngles = new Vector3(0, 0, (float)(ShakeAngle * Math.Sin(2 * Math.PI * phase)));
            }
            yield return null;
        }
        if (!go.IsDestroyed) go.transform.localEulerAngles = Vector3.Zero;
    }

    // From 1 to 1.2 and back, linearly, roundTrips times.
    private static IEnumerator Pulse(GameObject go, float delay, int roundTrips)
    {
        var clock = go.App.Clock;
        double start = clock.Time + delay;
        double total = roundTrips * 2 * PulseTime;
        while (!go.IsDestroyed)
        {
            double t = clock.Time - start;
            if (t >= total) break;
            if (t >= 0)
            {
                double leg = (t % (2 * PulseTime)) / PulseTime;
                double k = leg <= 1 ? leg : 2 - leg;
                SetScale(go, (float)(1 + (PulseScale - 1) * k));
            }
            yield return null;
        }
        if (!go.IsDestroyed) SetScale(go, 1f);
    }

    private static IEnumerator HeartBeat(GameObject go, float duration)
    {
        var clock = go.App.Clock;
        double start = clock.Time;
        while (!go.IsDestroyed)
        {
            double t = ((clock.Time - start) % duration) / duration;
            SetScale(go, (float)(1 + (PulseScale - 1) * Punch(t)));
            yield return null;
        }
    }

    /// <summary>A quick rise to 1 that swings back and settles at 0: the punch curve, for t in [0, 1].</summary>
    internal static double Punch(double t)
    {
        const double rise = 0.12;
        if (t <= 0 || t >= 1) return 0;
        if (t < rise) return Math.Sin(Math.PI / 2 * t / rise);
        double u = (t - rise) / (1 - rise);
        return Math.Cos(3 * Math.PI * u) * Math.Pow(1 - u, 4);
    }

    private static void SetScale(GameObject go, float s) => go.transform.localScale = new Vector3(s, s, s);
}
