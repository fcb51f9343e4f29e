using BenchmarkDotNet.Running;
using Huntlands.Benchmarks;

// "soak CYCLES [EVERY]" prints the mission-cycle memory curve; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "soak")
{
    int cycles = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 10_000;
    int every = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 500;
    MissionCycleBenchmark.Soak(cycles, Math.Max(1, every), Console.Out);
    return;
}

BenchmarkSwitcher.FromAssembly(typeof(FrameBenchmark).Assembly).Run(args);
