using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Gives the C heap's free pages back to the system. The software GL renders on threads of its
/// own and allocates and frees large blocks (render targets, glyph atlases, compiled shaders);
/// glibc keeps what was freed inside its heaps, so without a trim the process only grows.
/// </summary>
internal static partial class NativeHeap
{
    private static int _busy;
    private static bool _unavailable = !OperatingSystem.IsLinux();

    /// <summary>Trims on a pool thread unless a trim is already running; does nothing where there is no glibc.</summary>
    public static void TrimSoon()
    {
        if (_unavailable || Interlocked.Exchange(ref _busy, 1) == 1) return;
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            try { malloc_trim(0); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
            finally { Volatile.Write(ref _busy, 0); }
        }, null);
    }

    private const int MmapThreshold = -3;
    private static int _mapped;

    /// <summary>
    /// Blocks of a megabyte and more (render targets, large textures, their levels while they
    /// are uploaded) are mapped apart from the heap, so each goes back to the system the moment
    /// it is freed. glibc otherwise raises that bound to the largest block freed so far, and
    /// the next ones land in the heap, where they stay held between trims.
    /// </summary>
    public static void MapLargeBlocks()
    {
        if (_unavailable || Interlocked.Exchange(ref _mapped, 1) == 1) return;
        try { mallopt(MmapThreshold, 1 << 20); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { _unavailable = true; }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
