/*
 * Checks the Logger of an App through its file, its recent list and its subscribers. The first
 * tests cover exception lines, writing from many threads, a throwing subscriber and the stack
 * traces attached to errors. The later ones use a VirtualClock, so that the limit on repeated
 * lines and the summary that follows depend on time the test moves by hand. Console output is
 * switched off right after each app is made, and tests that read the file mostly put it in a
 * TempFolder.
 */
namespace Engine.Tests.Core;

public class LoggerTests
{
    /// <summary>
    /// Throwing fills in the stack trace, which then names this method; an exception that is only
    /// constructed has none.
    /// </summary>
    private static Exception Thrown()
    {
        try { throw new InvalidOperationException("boom"); }
        catch (InvalidOperationException ex) { return ex; }
    }

    [Fact]
    public void ACaughtFailureIsTwoLinesInTheFileAndTheSubscription()
    {
        using var dir = new TempFolder();
        using var app = new App(new AppOptions { DataPath = dir.Path });
        app.Log.WriteToConsole = false;
        var seen = new List<string>();
        app.Log.MessageReceivedThreaded += (m, _, _) => seen.Add(m);
        var ex = Thrown();
        app.Run(() => Debug.LogException("LoginCtrl.OnLogin", ex));
        Assert.Equal(2, seen.Count);
        Assert.Equal("LoginCtrl.OnLogin Error msg: boom", seen[0]);
        Assert.StartsWith("LoginCtrl.OnLogin Error st: ", seen[1]);
        Assert.Contains(nameof(Thrown), seen[1]);
        var lines = File.ReadAllLines(app.Log.FilePath);
        // EndsWith leaves room for whatever the file puts ahead of the message.
        Assert.Contains(lines, l => l.EndsWith("LoginCtrl.OnLogin Error msg: boom"));
        // ReadAllLines splits at line breaks, so finding the label and the method name in the same
        // line shows that the trace was not broken up before that frame.
        Assert.Contains(lines, l => l.Contains("LoginCtrl.OnLogin Error st: ") && l.Contains(nameof(Thrown)));
    }

    [Fact]
    public void LinesFromManyThreadsAreAllKeptWhole()
    {
        using var dir = new TempFolder();
        using var app = new App(new AppOptions { DataPath = dir.Path });
        app.Log.WriteToConsole = false;
        int received = 0;
        // Handlers may run on several logging threads at once, where a plain increment could lose
        // counts.
        app.Log.MessageReceivedThreaded += (_, _, _) => Interlocked.Increment(ref received);
        // Makes 1600 lines, and the recent list has to hold them all for the count below to match.
        const int threads = 8, each = 200;
        Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
        {
            for (int i = 0; i < each; i++) app.Log.Info($"t{t} line {i} end");
        });
        Assert.Equal(threads * each, received);
        Assert.Equal(threads * each, app.Log.RecentSnapshot().Length);
        var lines = File.ReadAllLines(app.Log.FilePath);
        Assert.Equal(threads * each, lines.Length);
        // Two lines run together or cut short would change the line count or lose this ending.
        Assert.All(lines, l => Assert.EndsWith(" end", l));
    }

    [Fact]
    public void AFaultySubscriberDoesNotStopLogging()
    {
        using var app = new App();
        app.Log.WriteToConsole = false;
        int after = 0;
        // Subscribed before the first message, so both messages meet the exception and must still
        // be kept, in order.
        app.Log.MessageReceivedThreaded += (_, _, _) => throw new InvalidOperationException("bad subscriber");
        app.Log.Info("one");
        app.Log.MessageReceivedThreaded += (_, _, _) => after++;
        app.Log.Info("two");
        Assert.Equal(new[] { "one", "two" }, app.Log.RecentSnapshot().Select(r => r.Message));
    }

    /// <summary>
    /// This method and the next do the same thing on purpose: two callers give two different top
    /// frames for the stack trace test.
    /// </summary>
    private static void LogFromHere(string message) => Debug.LogError(message);

    private static void LogFromThere(string message) => Debug.LogError(message);

    [Fact]
    public void AnErrorLineCarriesItsCallersStackTraceWithoutTheLogsOwnFrames()
    {
        using var dir = new TempFolder();
        using var app = new App(new AppOptions { DataPath = dir.Path });
        app.Log.WriteToConsole = false;
        var seen = new List<(string Message, string Stack, LogType Type)>();
        app.Log.MessageReceivedThreaded += (m, st, t) => seen.Add((m, st, t));
        app.Run(() =>
        {
            LogFromHere("a");
            LogFromThere("b");
            LogFromHere("c");
            Debug.LogWarning("w");
        });
        // The trace must open with the caller as type, colon, method and line break, so the frames
        // of the log itself have to be cut from the top.
        Assert.StartsWith("Engine.Tests.Core.LoggerTests:" + nameof(LogFromHere) + "\n", seen[0].Stack);
        Assert.StartsWith("Engine.Tests.Core.LoggerTests:" + nameof(LogFromThere) + "\n", seen[1].Stack);
        // The calls for "a" and "c" stand on different source lines of the same lambda, so equal
        // stacks also mean that the text holds no line numbers.
        Assert.Equal(seen[0].Stack, seen[2].Stack);
        Assert.NotEqual(seen[0].Stack, seen[1].Stack);
        Assert.DoesNotContain("Engine.Logger", seen[0].Stack);
        Assert.DoesNotContain("Engine.Debug", seen[0].Stack);
        Assert.Equal(LogType.Warning, seen[3].Type);
    }

    [Fact]
    public void AnExceptionThatWasNeverThrownGetsItsCallersStackTrace()
    {
        using var dir = new TempFolder();
        using var app = new App(new AppOptions { DataPath = dir.Path });
        app.Log.WriteToConsole = false;
        var stacks = new List<string>();
        app.Log.MessageReceivedThreaded += (_, st, _) => stacks.Add(st);
        app.Run(() => Debug.LogException("Place", new InvalidOperationException("never thrown")));
        Assert.Equal(2, stacks.Count);
        // The exception has no trace of its own, so the logger has to take the one of its caller.
        // The call sits in a lambda, whose frame contains the name of the enclosing method, hence
        // Contains.
        Assert.Contains(nameof(AnExceptionThatWasNeverThrownGetsItsCallersStackTrace), stacks[0]);
    }

    /// <summary>
    /// Returns the folder along with the app because the caller has to dispose both. The clock is
    /// passed in so that the test can move it.
    /// </summary>
    private static (TempFolder Dir, App App) NewApp(VirtualClock clock)
    {
        var dir = new TempFolder();
        var app = new App(new AppOptions { DataPath = dir.Path, Clock = clock });
        app.Log.WriteToConsole = false;
        return (dir, app);
    }

    private static string[] FileLines(App app) => File.ReadAllLines(app.Log.FilePath);

    [Fact]
    public void RepeatedLinesOfAKindAreWrittenAFewTimesASecondAndTheRestCountedInOneLine()
    {
        var clock = new VirtualClock();
        var (dir, app) = NewApp(clock);
        // Usings unwind in reverse order, so the app is disposed before the folder that holds its
        // log file is removed.
        using var _ = dir;
        using var __ = app;
        var seen = new List<string>();
        app.Log.MessageReceivedThreaded += (m, _, _) => seen.Add(m);
        // The clock stands still, so the whole loop falls in one second. The messages differ but
        // the kind is the same, which shows that the limit goes by kind and not by text.
        for (int i = 0; i < 10_000; i++) app.Log.Counted("bad packet", LogType.Warning, "bad packet " + i);
        app.Log.Counted("other kind", LogType.Warning, "other");
        // The extra line is the one of the other kind, which has an allowance of its own.
        Assert.Equal(Logger.LinesPerKindPerSecond + 1, FileLines(app).Length);

        // Within the second nothing more is told; once it is over, the frame step tells the count.
        clock.Advance(0.5f);
        app.Log.FlushCounted();
        Assert.Equal(Logger.LinesPerKindPerSecond + 1, seen.Count);
        // 0.5 and 0.6 make 1.1 seconds since the lines were written, just past the one-second
        // window.
        clock.Advance(0.6f);
        app.Log.FlushCounted();
        // Skips the lines already seen; Assert.Single then fails on no summary as well as on two,
        // and returns the one it finds.
        var summary = Assert.Single(seen.Skip(Logger.LinesPerKindPerSecond + 1));
        // The summary counts only the lines held back: with a limit of 5, say, it would contain
        // 9995.
        Assert.Contains((10_000 - Logger.LinesPerKindPerSecond).ToString(System.Globalization.CultureInfo.InvariantCulture), summary);
        app.Log.FlushCounted();
        // The count was told once and reset, so this flush adds nothing: the limited lines, the
        // other kind and one summary.
        Assert.Equal(Logger.LinesPerKindPerSecond + 2, seen.Count);

        // A new second writes its first lines again.
        app.Log.Counted("bad packet", LogType.Warning, "bad packet again");
        Assert.Equal("bad packet again", seen[^1]);
    }

    [Fact]
    public void CountsLeftAtTheEndAreToldWhenTheAppEnds()
    {
        var clock = new VirtualClock();
        var (dir, app) = NewApp(clock);
        using var _ = dir;
        for (int i = 0; i < 50; i++) app.Log.Counted("bad packet", LogType.Warning, "bad packet");
        var path = app.Log.FilePath;
        app.Dispose();
        // The extra line is the summary written by Dispose. The file can still be read because the
        // folder was given in the options, and disposing the app leaves such a folder in place.
        Assert.Equal(Logger.LinesPerKindPerSecond + 1, File.ReadAllLines(path).Length);
    }

    [Fact]
    public void TheFileRollsOverAtItsBoundAndKeepsThePreviousOne()
    {
        var (dir, app) = NewApp(new VirtualClock());
        using var _ = dir;
        using var __ = app;
        // Each message has at least 47 characters, so 2000 of them come to 94,000 or more and the
        // file rolls over many times.
        app.Log.FileLimit = 8_000;
        for (int i = 0; i < 2_000; i++) app.Log.Info($"line {i} " + new string('x', 40));
        var path = app.Log.FilePath;
        Assert.InRange(new FileInfo(path).Length, 1, 8_000);
        Assert.InRange(new FileInfo(path + ".1").Length, 1, 8_000);
        // However often the file rolls, only one earlier file may remain.
        Assert.False(File.Exists(path + ".2"));
        Assert.EndsWith("line 1999 " + new string('x', 40), FileLines(app)[^1]);
        // The rolled file ends where the current one begins.
        var previous = File.ReadAllLines(path + ".1")[^1];
        var firstNow = FileLines(app)[0];
        int Number(string l) => int.Parse(l.Split("line ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        // Consecutive numbers show that no line was lost or written twice at the change of files.
        Assert.Equal(Number(previous) + 1, Number(firstNow));
    }
}
