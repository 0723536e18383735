using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Raylib's messages, taken over from its own printing: warnings and errors go to standard
/// error as before, except a missing sound device's, which the sound backend reports in its own
/// line.
/// Raylib logs from the main thread only.
/// </summary>
public static unsafe class RaylibLog
{
    private static List<string>? _audioHeld;
    private static bool _installed;

    /// <summary>Messages printed since the start.</summary>
    public static int Printed { get; private set; }

    /// <summary>Messages left out because their matter was handled.</summary>
    public static int Handled { get; private set; }

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Rl.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>Holds the sound device's messages while it opens: they are printed only if it opens after all.</summary>
    internal static void HoldAudioMessages() => _audioHeld = new List<string>();

    /// <summary>Ends the hold: a device that failed is reported by its caller in one line of its own.</summary>
    internal static void ReleaseAudioMessages(bool deviceReady)
    {
        var held = _audioHeld;
        _audioHeld = null;
        if (held is null) return;
        if (!deviceReady) { Handled += held.Count; return; }
        foreach (var m in held) { Printed++; Console.Error.WriteLine("WARNING: " + m); }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Warning) return;
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
            if (_audioHeld is not null && message.StartsWith("AUDIO: ", StringComparison.Ordinal)) { _audioHeld.Add(message); return; }
            Printed++;
            Console.Error.WriteLine((level >= (int)TraceLogLevel.Error ? "ERROR: " : "WARNING: ") + message);
        }
        catch
        {
            // Nothing may leave a native callback.
        }
    }
}
