using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Keeps the ALSA library's error lines off standard error while the sound device is looked
/// for: on a machine without a sound card it prints a few dozen of them before giving up.
/// </summary>
internal static unsafe class AlsaErrors
{
    private static IntPtr _setHandler;
    private static bool _looked;

    /// <summary>Errors seen while quiet.</summary>
    public static int Swallowed { get; private set; }

    /// <summary>Silences the library until the scope ends, then gives it back its own printing.</summary>
    public static IDisposable Quiet()
    {
        var set = SetHandler();
        if (set == IntPtr.Zero) return Nothing.Instance;
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void>, int>)set)(&OnError);
        return new Restore(set);
    }

    private static IntPtr SetHandler()
    {
        if (_looked) return _setHandler;
        _looked = true;
        // The same library the sound backend opens by name, so the handler is the one it uses.
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out var lib))
            NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out _setHandler);
        return _setHandler;
    }

    // The library calls this with a format and its arguments after them; only the fixed ones are read.
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnError(IntPtr file, int line, IntPtr function, int err, IntPtr format) => Swallowed++;

    private sealed class Restore(IntPtr set) : IDisposable
    {
        public void Dispose() => ((delegate* unmanaged[Cdecl]<IntPtr, int>)set)(IntPtr.Zero);
    }

    private sealed class Nothing : IDisposable
    {
        public static readonly Nothing Instance = new();
        public void Dispose() { }
    }
}
