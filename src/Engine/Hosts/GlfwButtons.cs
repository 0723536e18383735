using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Rl = Raylib_cs.Raylib;

namespace Engine;

/// <summary>
/// Hears the window's mouse buttons as GLFW delivers them, one call per press or release,
/// instead of raylib's once-a-frame button state. GLFW is linked into the raylib library
/// without exports, so its two functions are found through the library's symbol table; the
/// callback raylib set stays in place and is called first.
/// </summary>
internal static unsafe partial class GlfwButtons
{
    private static PointerFeed? _feed;
    private static IntPtr _previous;
    private static MinimiseLatch? _latch;
    private static IntPtr _previousIconify;

    /// <summary>Installs the hook on the current window; false (with why) when this raylib build does not allow it.</summary>
    public static bool TryInstall(PointerFeed feed, out string why)
    {
        why = "";
        if (!TryResolve(out var setCallback, out var currentContext, out why)) return false;
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)currentContext)();
        if (window == IntPtr.Zero) { why = "no current window"; return false; }
        _feed = feed;
        _previous = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>, IntPtr>)setCallback)(window, &OnButton);
        return true;
    }

    /// <summary>Hears the current window's minimise and restore; false (with why) when this raylib build does not allow it.</summary>
    public static bool TryInstallIconify(MinimiseLatch latch, out string why)
    {
        if (!TryResolve(out _, out var currentContext, out why)) return false;
        if (!TryResolveIconify(out var setIconify)) { why = "the library has no glfwSetWindowIconifyCallback"; return false; }
        var window = ((delegate* unmanaged[Cdecl]<IntPtr>)currentContext)();
        if (window == IntPtr.Zero) { why = "no current window"; return false; }
        _latch = latch;
        _previousIconify = ((delegate* unmanaged[Cdecl]<IntPtr, delegate* unmanaged[Cdecl]<IntPtr, int, void>, IntPtr>)setIconify)(window, &OnIconify);
        return true;
    }

    /// <summary>Forgets the feed and the latch once the window is closed.</summary>
    public static void Uninstall()
    {
        _feed = null;
        _previous = IntPtr.Zero;
        _latch = null;
        _previousIconify = IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnIconify(IntPtr window, int iconified)
    {
        // Raylib's own callback keeps its minimised flag, which the host still reads as a fallback.
        if (_previousIconify != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, void>)_previousIconify)(window, iconified);
        if (_latch is null) return;
        if (iconified != 0) _latch.Minimised();
        else _latch.Restored();
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (_previous != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)_previous)(window, button, action, mods);
        // Left button only, as the game has one pointer; the cursor callback has already placed it.
        if (button != 0 || _feed is null) return;
        var at = Rl.GetMousePosition();
        if (action == 1) _feed.Press(at);
        else if (action == 0) _feed.Release(at);
    }

    private static (IntPtr Set, IntPtr Context, IntPtr Init, IntPtr Iconify, string Why)? _resolved;

    /// <summary>Finds glfwSetMouseButtonCallback and glfwGetCurrentContext in the loaded raylib library.</summary>
    internal static bool TryResolve(out IntPtr setCallback, out IntPtr currentContext, out string why)
    {
        var r = _resolved ??= Resolve();
        (setCallback, currentContext, why) = (r.Set, r.Context, r.Why);
        return r.Why.Length == 0;
    }

    /// <summary>Finds glfwSetWindowIconifyCallback in the loaded raylib library.</summary>
    internal static bool TryResolveIconify(out IntPtr setIconify)
    {
        setIconify = (_resolved ??= Resolve()).Iconify;
        return setIconify != IntPtr.Zero;
    }

    /// <summary>
    /// Starts GLFW ahead of raylib, trying a few times: a display that is busy may refuse one
    /// connection, and raylib does not survive a failed start. Raylib's own start then finds
    /// GLFW running. Null when GLFW cannot be reached here (raylib then starts it itself).
    /// </summary>
    internal static bool? TryStartGlfw(int tries = 5)
    {
        var r = _resolved ??= Resolve();
        if (r.Init == IntPtr.Zero) return null;
        var init = (delegate* unmanaged[Cdecl]<int>)r.Init;
        for (int i = 0; i < tries; i++)
        {
            if (init() != 0) return true;
            Thread.Sleep(50 * (i + 1));
        }
        return false;
    }

    private static (IntPtr, IntPtr, IntPtr, IntPtr, string) Resolve()
    {
        if (!OperatingSystem.IsLinux()) return (0, 0, 0, 0, "only Linux builds are looked into");
        if (!NativeLibrary.TryLoad("raylib", typeof(Rl).Assembly, null, out var lib)) return (0, 0, 0, 0, "raylib is not loaded");
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return (0, 0, 0, 0, "raylib has no InitWindow");
        if (dladdr(initWindow, out var info) == 0 || info.FileName == IntPtr.Zero) return (0, 0, 0, 0, "the raylib library's file is unknown");
        var path = Marshal.PtrToStringUTF8(info.FileName)!;
        Dictionary<string, ulong> symbols;
        try { symbols = ElfSymbols.Read(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "glfwInit", "glfwSetWindowIconifyCallback"); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return (0, 0, 0, 0, "its symbols cannot be read: " + ex.Message);
        }
        if (!symbols.TryGetValue("InitWindow", out var init) || !symbols.TryGetValue("glfwSetMouseButtonCallback", out var set)
            || !symbols.TryGetValue("glfwGetCurrentContext", out var ctx) || !symbols.TryGetValue("glfwInit", out var glfwInit))
            return (0, 0, 0, 0, "the library has no GLFW symbols (stripped)");
        // The symbol table must describe this very file as loaded, or the addresses mean nothing.
        ulong b = (ulong)info.Base;
        if (b + init != (ulong)initWindow) return (0, 0, 0, 0, "the symbol table does not match the loaded library");
        // The minimise hook is optional: without it the host reads the window's state once a frame.
        var iconify = symbols.TryGetValue("glfwSetWindowIconifyCallback", out var ic) ? (IntPtr)(b + ic) : IntPtr.Zero;
        return ((IntPtr)(b + set), (IntPtr)(b + ctx), (IntPtr)(b + glfwInit), iconify, "");
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName;
        public IntPtr Base;
        public IntPtr SymbolName;
        public IntPtr SymbolAddress;
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(IntPtr address, out DlInfo info);
}

/// <summary>Reads named entries of an ELF64 shared object's full symbol table (.symtab).</summary>
internal static class ElfSymbols
{
    public static Dictionary<string, ulong> Read(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        var span = data.AsSpan();
        if (data.Length < 64 || span[0] != 0x7F || span[1] != (byte)'E' || span[2] != (byte)'L' || span[3] != (byte)'F' || span[4] != 2 || span[5] != 1)
            throw new InvalidDataException("not a little-endian ELF64 file");
        ulong shoff = U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        if (shentsize < 64 || shoff + (ulong)shnum * (ulong)shentsize > (ulong)data.Length)
            throw new InvalidDataException("bad section table");
        var wanted = new HashSet<string>(names);
        var found = new Dictionary<string, ulong>();
        for (int i = 0; i < shnum; i++)
        {
            int sh = checked((int)shoff + i * shentsize);
            if (U32(span, sh + 4) != 2) continue; // SHT_SYMTAB
            ulong off = U64(span, sh + 0x18), size = U64(span, sh + 0x20), entsize = U64(span, sh + 0x38);
            int link = (int)U32(span, sh + 0x28);
            if (entsize < 24 || link >= shnum || off + size > (ulong)data.Length) throw new InvalidDataException("bad symbol table");
            int str = checked((int)shoff + link * shentsize);
            ulong stroff = U64(span, str + 0x18), strsize = U64(span, str + 0x20);
            if (stroff + strsize > (ulong)data.Length) throw new InvalidDataException("bad string table");
            for (ulong at = off; at + 24 <= off + size; at += entsize)
            {
                uint name = U32(span, (int)at);
                if (name >= strsize) continue;
                int start = (int)(stroff + name);
                int end = span[start..(int)(stroff + strsize)].IndexOf((byte)0);
                if (end <= 0) continue;
                var s = System.Text.Encoding.ASCII.GetString(span.Slice(start, end));
                if (wanted.Contains(s)) found[s] = U64(span, (int)at + 8);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(s[at..]);
    private static uint U32(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(s[at..]);
    private static ulong U64(ReadOnlySpan<byte> s, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(s[at..]);
}
