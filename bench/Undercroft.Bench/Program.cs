using BenchmarkDotNet.Running;
using Undercroft.Bench;

if (args.Length > 0 && args[0] == "hazard-room") HazardRoomBench.Report();
else if (args.Length == 1 && args[0] == "--recording-cost") Undercroft.Bench.RecordingCost.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
