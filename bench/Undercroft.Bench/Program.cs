/*
 * Picks one run by the first argument: a report that prints its own figures, or BenchmarkDotNet
 * with the remaining arguments.
 */
using BenchmarkDotNet.Running;
using Undercroft.Bench;

// `level` and `fight` print figures of whole plays (`players=2` plays them with two heroes); anything else goes to BenchmarkDotNet.
if (args.Contains("players=2"))
{
    BenchGame.Players = 2;
    // Removed before the switch because the cases below read their arguments by position.
    args = args.Where(a => a != "players=2").ToArray();
}
switch (args.FirstOrDefault())
{
    case "level":
        LevelRun.Run(args.Length > 1 && args[1] != "step-times" ? args[1].Split(',').Select(int.Parse).ToArray() : new[] { 1, 4, 7, 19, 23 }, repeats: 3, stepTimes: args.Contains("step-times"));
        break;
    case "fight":
        // A second argument is parsed as the frame target, so flags follow it, as in `fight 500
        // steps`.
        FightRun.Run(args.Length > 1 ? int.Parse(args[1]) : 2000, steps: args.Contains("steps"), allSteps: args.Contains("all-steps"), stepTimes: args.Contains("step-times"));
        break;
    case "hazard-room":
        HazardRoomBench.Report();
        break;
    case "mix":
        MixBench.Report();
        break;
    case "--recording-cost":
        Undercroft.Bench.RecordingCost.Run();
        break;
    default:
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        break;
}
