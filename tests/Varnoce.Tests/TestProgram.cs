using Varnoce.Tests.multiplayer;

namespace Varnoce.Tests;

/// <summary>
/// The test assembly run as a program, for tests that need a client in a process of its own:
/// it boots the client through the same harness the tests use in one process.
/// </summary>
internal static class TestProgram
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == TableClientProcess.Command) return TableClientProcess.Run(args[1..]);
        Console.Error.WriteLine($"usage: Varnoce.Tests {TableClientProcess.Command} <back-end port> <player id> <wall seconds>");
        return 2;
    }
}
