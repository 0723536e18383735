namespace Engine;

public enum LogType { Log, Warning, Error, Exception, Assert }

/// <summary>
/// The app's log: console, a log file in the data folder, and subscribers that may run on any
/// thread. A caught failure is written as two lines: "place Error msg: ..." and "place Error st: ...".
/// The file is rolled over at a fixed size, and a line of a kind that can come in floods is
/// written a few times a second at most, the rest counted.
/// </summary>
public sealed class Logger
{
    /// <summary>Bytes at which the log file becomes "varnoce.log.1" (replacing the older one) and a new file starts.</summary>
    public const long MaxFileBytes = 4L * 1024 * 1024;

    /// <summary>Lines of one kind written in one second; the others of that second are summed up in one line.</summary>
    public const int LinesPerKindPerSecond = 5;

    private readonly App _app;
    private readonly object _fileLock = new();
    private readonly object _kindLock = new();
    private readonly Dictionary<string, KindCount> _kinds = new();
    private int _kindsHolding;
    private string? _filePath;
    private long _fileBytes = -1;

    internal Logger(App app) => _app = app;

    /// <summary>The size bound of the file; smaller only in tests.</summary>
    internal long FileLimit { get; set; } = MaxFileBytes;

    private sealed class KindCount
    {
        public double Start;
        public int Written, Held;
        public LogType Type;
    }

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

    /// <summary>
    /// A line that outside input can repeat at will (a peer's bad packets): of each kind, the first
    /// <see cref="LinesPerKindPerSecond"/> of a second are written and the rest counted, then told as
    /// one line once that second is over.
    /// </summary>
    public void Counted(string kind, LogType type, string message)
    {
        double now = _app.Clock.RealTime;
        string? summary = null;
        LogType summaryType = type;
        bool write;
        lock (_kindLock)
        {
            if (!_kinds.TryGetValue(kind, out var k)) _kinds[kind] = k = new KindCount { Start = now };
            if (now - k.Start >= 1) summary = Restart(kind, k, now, out summaryType);
            write = k.Written < LinesPerKindPerSecond;
            if (write) k.Written++;
            else
            {
                if (k.Held++ == 0) _kindsHolding++;
                k.Type = type;
            }
        }
        if (summary is not null) Write(summaryType, summary, "");
        if (write) Write(type, message, "");
    }

    /// <summary>Tells the count of every kind whose second is over (of every kind, when the app ends); the frame step calls it.</summary>
    public void FlushCounted(bool ending = false)
    {
        if (Volatile.Read(ref _kindsHolding) == 0) return;
        double now = _app.Clock.RealTime;
        List<(LogType, string)>? lines = null;
        lock (_kindLock)
            foreach (var (kind, k) in _kinds)
                if (k.Held > 0 && (ending || now - k.Start >= 1) && Restart(kind, k, now, out var type) is { } line)
                    (lines ??= new()).Add((type, line));
        if (lines is null) return;
        foreach (var (type, line) in lines) Write(type, line, "");
    }

    // Under _kindLock: the summary of a second that is over, and a new second from now.
    private string? Restart(string kind, KindCount k, double now, out LogType type)
    {
        type = k.Type;
        string? line = k.Held == 0 ? null
            : $"{kind}: {k.Held} more like this in {(now - k.Start).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)} s";
        if (k.Held > 0) _kindsHolding--;
        k.Start = now;
        k.Written = 0;
        k.Held = 0;
        return line;
    }

    public void Write(LogType type, string message, string stackTrace)
    {
        lock (_fileLock)
        {
            Recent.Add((type, message));
            if (Recent.Count > 2000) Recent.RemoveRange(0, 1000);
            AppendToFile($"{DateTime.UtcNow:O} [{type}] {message}{Environment.NewLine}");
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

    // Under _fileLock. A line that would pass the bound first moves the full file aside.
    private void AppendToFile(string line)
    {
        try
        {
            var path = FilePath;
            if (_fileBytes < 0) _fileBytes = File.Exists(path) ? new FileInfo(path).Length : 0;
            long bytes = System.Text.Encoding.UTF8.GetByteCount(line);
            if (_fileBytes > 0 && _fileBytes + bytes > FileLimit)
            {
                File.Move(path, path + ".1", overwrite: true);
                _fileBytes = 0;
            }
            File.AppendAllText(path, line);
            _fileBytes += bytes;
        }
        catch (IOException) { _fileBytes = -1; }
        catch (UnauthorizedAccessException) { _fileBytes = -1; }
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
