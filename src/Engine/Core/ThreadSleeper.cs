namespace Engine;

/// <summary>
/// How the app's background threads wait. They count their waits in the steps they sleep, so a
/// test can hand them a faster sleeper and a 10-s wait passes in a fraction of that.
/// </summary>
public interface IThreadSleeper
{
    void Sleep(int milliseconds);
}

public sealed class RealThreadSleeper : IThreadSleeper
{
    public static readonly RealThreadSleeper Instance = new();

    public void Sleep(int milliseconds) => Thread.Sleep(milliseconds);
}

public sealed partial class App
{
    /// <summary>The sleeper that threads started for this app use; the real one unless a test sets another.</summary>
    public IThreadSleeper ThreadSleeper { get; set; } = RealThreadSleeper.Instance;
}
