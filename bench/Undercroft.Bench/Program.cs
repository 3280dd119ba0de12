using BenchmarkDotNet.Running;

if (args.Length == 1 && args[0] == "--recording-cost") Undercroft.Bench.RecordingCost.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
