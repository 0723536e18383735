namespace Engine.Tests.Hosts;

/// <summary>
/// The window host's minimise latch: a minimise and a restore heard between two polls reach
/// the app as a pause and then a resume, in the order they came.
/// </summary>
public class MinimiseLatchTests
{
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Seen = new();
        protected internal override void OnApplicationPause(bool pause) => Seen.Add(pause ? "pause" : "resume");
    }

    /// <summary>Frames are split by '|'; within one, 'm' is a minimise and 'r' a restore, as heard between two polls.</summary>
    [Theory]
    [InlineData("mr", "pause resume", false)]
    [InlineData("m|r", "pause resume", false)]
    [InlineData("m||r", "pause resume", false)]
    [InlineData("mrmr", "pause resume pause resume", false)]
    [InlineData("m", "pause", true)]
    [InlineData("mm|r", "pause resume", false)]
    [InlineData("r", "", false)]
    [InlineData("rm", "pause", true)]
    [InlineData("", "", false)]
    public void ChangesHeardBetweenPollsReachTheAppInOrder(string frames, string expected, bool pausedAfter)
    {
        using var app = new App(new AppOptions { Seed = 5 });
        var rec = app.Run(() => new GameObject("o").AddComponent<Recorder>());
        var latch = new MinimiseLatch();
        foreach (var frame in frames.Split('|'))
        {
            foreach (var c in frame)
            {
                if (c == 'm') latch.Minimised();
                else latch.Restored();
            }
            latch.DrainInto(app);
            Assert.Equal(0, latch.Pending);
            app.Step();
        }
        Assert.Equal(expected, string.Join(' ', rec.Seen));
        Assert.Equal(pausedAfter, app.IsPaused);
    }

    [Fact]
    public void TheGlfwIconifyFunctionIsFoundInTheShippedRaylib()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A raylib upgrade without it would fall back to reading the minimised state once a frame.
        Assert.True(GlfwButtons.TryResolveIconify(out var set));
        Assert.NotEqual(IntPtr.Zero, set);
    }
}
