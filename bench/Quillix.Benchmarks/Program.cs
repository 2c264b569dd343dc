/*
 * Runs the long-session script when named first, otherwise the chosen benchmarks.
 */
using BenchmarkDotNet.Running;

if (args is ["long-session", .. var rest]) return Quillix.Benchmarks.LongSession.Run(rest);
BenchmarkSwitcher.FromAssembly(typeof(Quillix.Benchmarks.FrameBenchmark).Assembly).Run(args);
return 0;
