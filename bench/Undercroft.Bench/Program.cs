using BenchmarkDotNet.Running;
using Undercroft.Bench;

if (args.Length > 0 && args[0] == "hazard-room") HazardRoomBench.Report();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
