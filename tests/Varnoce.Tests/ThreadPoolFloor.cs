using System.Runtime.CompilerServices;

namespace Varnoce.Tests;

internal static class ThreadPoolFloor
{
    /// <summary>
    /// Test classes run side by side and many of them block pool threads while they wait (the
    /// double's controls, scene loads). The pool then grows by about one thread a second, and on
    /// a loaded machine a link thread's socket completion waits seconds for a free thread, past
    /// the client's own wall-clock rules (a connect still open after 5 s counts three attempts).
    /// </summary>
#pragma warning disable CA2255 // a test assembly has no start-up of its own to do this in
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
