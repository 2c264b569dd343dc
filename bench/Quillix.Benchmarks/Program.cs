using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Quillix.Benchmarks.FrameBenchmark).Assembly).Run(args);
