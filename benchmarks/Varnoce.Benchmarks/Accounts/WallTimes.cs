using System.Diagnostics;

namespace Varnoce.Benchmarks.Accounts;

/// <summary>Times each named run after one warm-up call and prints its median and worst wall time.</summary>
internal static class WallTimes
{
    public static void Report(int rounds, string prefix, string format, params (string Name, Func<int> Run)[] runs)
    {
        foreach (var (name, run) in runs)
        {
            run();
            var ms = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                var w = Stopwatch.StartNew();
                run();
                ms.Add(w.Elapsed.TotalMilliseconds);
            }
            ms.Sort();
            Console.WriteLine($"{prefix}{name}: median {ms[ms.Count / 2].ToString(format)} ms, worst {ms[^1].ToString(format)} ms over {rounds} rounds");
        }
    }
}
