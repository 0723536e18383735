using BenchmarkDotNet.Running;

// "--computer-spread [turns]" times computer turns one by one for their median and p99.
if (args.Length > 0 && args[0] == "--computer-spread")
{
    Varnoce.Benchmarks.ComputerTurnBenchmarks.Spread(args.Length > 1 ? int.Parse(args[1]) : 20000);
    return;
}
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);

public partial class Program { }
