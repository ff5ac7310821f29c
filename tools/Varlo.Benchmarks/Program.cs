using BenchmarkDotNet.Running;
using Varlo.Benchmarks;

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args.Length > 0 ? args : ["--filter", "*"]);
DecisionTimes.Report();
