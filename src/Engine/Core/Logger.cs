namespace Engine;

public enum LogType { Log, Warning, Error, Exception, Assert }

/// <summary>
/// The app's log: console, a log file in the data folder, and subscribers that may run on any
/// thread. A caught failure is written as two lines: "place Error msg: ..." and "place Error st: ...".
/// </summary>
public sealed class Logger
{
    private readonly App _app;
    private readonly object _fileLock = new();
    private string? _filePath;

    internal Logger(App app) => _app = app;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public event Action<string, string, LogType>? MessageReceivedThreaded;

    public bool WriteToConsole { get; set; } = Environment.GetEnvironmentVariable("VARNOCE_LOG_CONSOLE") != "0";

    /// <summary>Lines kept in memory, for tests and the debug view.</summary>
    public List<(LogType Type, string Message)> Recent { get; } = new();

    /// <summary>A copy of <see cref="Recent"/>, safe to take while other threads log.</summary>
    public (LogType Type, string Message)[] RecentSnapshot() { lock (_fileLock) return Recent.ToArray(); }

    public string FilePath => _filePath ??= Path.Combine(_app.DataPath, "varnoce.log");

    public void Info(string message) => Write(LogType.Log, message, "");
    public void Warning(string message) => Write(LogType.Warning, message, "");
    /// <summary>An error line carries its caller's stack trace, so two errors from different places differ.</summary>
    public void Error(string message) => Write(LogType.Error, message, CallerStackTrace());

    /// <summary>The two-line record of a caught failure.</summary>
    public void Exception(string place, Exception ex)
    {
        var st = string.IsNullOrEmpty(ex.StackTrace) ? CallerStackTrace() : ex.StackTrace;
        Write(LogType.Error, place + " Error msg: " + ex.Message, st);
        Write(LogType.Error, place + " Error st: " + (ex.StackTrace ?? ""), st);
    }

    /// <summary>The calling frames, one "Type:Method" a line, without the log's own frames.</summary>
    public static string CallerStackTrace()
    {
        var frames = new System.Diagnostics.StackTrace(1, false).GetFrames();
        var sb = new System.Text.StringBuilder();
        foreach (var f in frames)
        {
            var m = f.GetMethod();
            var t = m?.DeclaringType;
            if (m is null || t == typeof(Logger) || t == typeof(Debug)) continue;
            sb.Append(t?.FullName ?? "?").Append(':').Append(m.Name).Append('\n');
        }
        return sb.ToString();
    }

    public void Write(LogType type, string message, string stackTrace)
    {
        lock (_fileLock)
        {
            Recent.Add((type, message));
            if (Recent.Count > 2000) Recent.RemoveRange(0, 1000);
            try { File.AppendAllText(FilePath, $"{DateTime.UtcNow:O} [{type}] {message}{Environment.NewLine}"); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            // Inside the lock too, so lines from several threads never interleave.
            if (WriteToConsole)
            {
                var w = type is LogType.Log ? Console.Out : Console.Error;
                w.WriteLine($"[{type}] {message}");
            }
        }
        try { MessageReceivedThreaded?.Invoke(message, stackTrace, type); }
        catch (System.Exception) { /* a faulty subscriber must not break logging */ }
    }
}

/// <summary>The log of the app on the current thread.</summary>
public static class Debug
{
    private static Logger? L => App.CurrentOrNull?.Log;
    public static void Log(string message) { if (L is { } l) l.Info(message); else Console.WriteLine(message); }
    public static void LogWarning(string message) { if (L is { } l) l.Warning(message); else Console.Error.WriteLine(message); }
    public static void LogError(string message) { if (L is { } l) l.Error(message); else Console.Error.WriteLine(message); }
    public static void LogException(string place, Exception ex) { if (L is { } l) l.Exception(place, ex); else { Console.Error.WriteLine(place + " Error msg: " + ex.Message); Console.Error.WriteLine(place + " Error st: " + ex.StackTrace); } }
}
