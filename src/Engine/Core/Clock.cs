namespace Engine;

/// <summary>The app's source of time. Tests use <see cref="VirtualClock"/> and step it.</summary>
public interface IClock
{
    /// <summary>Seconds of game time since start.</summary>
    double Time { get; }
    /// <summary>Seconds of real time since start (the same as game time here: the app never scales time).</summary>
    double RealTime { get; }
    float DeltaTime { get; }
    DateTime UtcNow { get; }
    DateTime Now { get; }
    void Advance(float dt);
}

/// <summary>A clock that moves only when stepped, with a settable wall-clock origin.</summary>
public sealed class VirtualClock : IClock
{
    private double _time;

    public VirtualClock(DateTime? utcStart = null, TimeZoneInfo? zone = null)
    {
        UtcStart = DateTime.SpecifyKind(utcStart ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), DateTimeKind.Utc);
        Zone = zone ?? TimeZoneInfo.Utc;
    }

    public DateTime UtcStart { get; set; }
    public TimeZoneInfo Zone { get; set; }
    public double Time => _time;
    public double RealTime => _time + ExtraRealTime;
    /// <summary>Real time that passed without frames (the app was away).</summary>
    public double ExtraRealTime { get; private set; }
    public float DeltaTime { get; private set; }
    public DateTime UtcNow => UtcStart.AddSeconds(RealTime);
    public DateTime Now => TimeZoneInfo.ConvertTimeFromUtc(UtcNow, Zone);

    public void Advance(float dt)
    {
        DeltaTime = dt;
        _time += dt;
    }

    /// <summary>Moves the wall clock and real time on without stepping frames, as while the app was minimised.</summary>
    public void PassWithoutFrames(double seconds) => ExtraRealTime += seconds;
}

/// <summary>The wall clock, for the real window.</summary>
public sealed class RealClock : IClock
{
    private readonly System.Diagnostics.Stopwatch _watch = System.Diagnostics.Stopwatch.StartNew();
    private double _time;

    public double Time => _time;
    public double RealTime => _watch.Elapsed.TotalSeconds;
    public float DeltaTime { get; private set; }
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime Now => DateTime.Now;

    public void Advance(float dt)
    {
        DeltaTime = dt;
        _time += dt;
    }
}

/// <summary>Time of the app on the current thread.</summary>
public static class Time
{
    public static float deltaTime => App.Current.Clock.DeltaTime;
    public static float unscaledDeltaTime => App.Current.Clock.DeltaTime;
    public static float time => (float)App.Current.Clock.Time;
    public static double timeAsDouble => App.Current.Clock.Time;
    public static float realtimeSinceStartup => (float)App.Current.Clock.RealTime;
    public static float unscaledTime => (float)App.Current.Clock.RealTime;
    public static int frameCount => App.Current.FrameCount;
    public static DateTime UtcNow => App.Current.Clock.UtcNow;
    public static DateTime Now => App.Current.Clock.Now;
}
