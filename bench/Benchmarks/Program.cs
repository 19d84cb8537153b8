using BenchmarkDotNet.Running;

// Runs the benchmarks of this assembly that the arguments select (all with --filter '*').
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
