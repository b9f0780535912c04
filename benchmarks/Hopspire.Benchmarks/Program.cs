/*
 * Lets BenchmarkDotNet choose this assembly's benchmarks from the command line.
 */
using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Hopspire.Benchmarks.SaveDataBenchmark).Assembly).Run(args);
