using System.Globalization;
using Engine;

namespace Varnoce;

/// <summary>
/// What became of each move that reached this client (applied, dropped as held already, queued
/// behind a replay, a snapshot), in order, to compare with the room's own list when a table and
/// its room part ways. Off unless switched on (a test, or VARNOCE_MOVE_TRACE=1); kept in memory
/// only, never written to the console or a log.
/// </summary>
public static class MoveTrace
{
    private const int MaxLines = 50_000;

    private static readonly AppLocal<List<string>?> _lines = new(() => Environment.GetEnvironmentVariable("VARNOCE_MOVE_TRACE") == "1" ? new List<string>() : null);

    public static bool Enabled => _lines.Value is not null;

    public static void Enable() => _lines.Value ??= new List<string>();

    /// <summary>The lines recorded so far, oldest first.</summary>
    public static IReadOnlyList<string> Lines => _lines.Value?.ToArray() ?? [];

    /// <summary>The names of the methods that called the caller, nearest first: what asked for a rebuild.</summary>
    public static string Callers(int count)
    {
        var frames = new System.Diagnostics.StackTrace(2, false).GetFrames();
        return string.Join(" < ", frames.Take(count).Select(f => f.GetMethod() is { } m ? m.DeclaringType?.Name + "." + m.Name : "?"));
    }

    /// <summary>Records a line, stamped with the app's clock and the move the client holds; the text is made only when tracing.</summary>
    public static void Record(Func<string> line)
    {
        if (_lines.Value is not { } lines) return;
        if (lines.Count >= MaxLines) lines.RemoveAt(0);
        lines.Add(Time.time.ToString("0.00", CultureInfo.InvariantCulture) + " at " + GameNetwork.MoveId_S + ": " + line());
    }
}
