/*
 * Runs those benchmarks of this assembly that the command-line arguments select.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Huntlands.Benchmarks.FrameBenchmark).Assembly).Run(args);
