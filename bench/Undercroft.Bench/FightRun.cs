using System.Diagnostics;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Level;

namespace Undercroft.Bench;

/// <summary>
/// `-- fight`: the bot's fights, frame by frame, until 2,000 fight frames are gathered (seed after
/// seed). Reports bytes allocated per frame (on average, and in frames that create no object: no
/// template copied in the frame or the one before, whose copies take their start step in this one)
/// and the median and p99 frame time. A whole level is played first so every path runs compiled.
/// With `steps`, also lists which steps allocated in those quiet frames; with `all-steps`, in
/// every fight frame (the measuring itself costs time, so the frame times are then not the game's);
/// with `step-times`, how long each step took over every fight frame instead of what it allocated.
/// </summary>
internal static class FightRun
{
    public static void Run(int frameTarget, bool steps = false, bool allSteps = false, bool stepTimes = false)
    {
        allSteps |= stepTimes;
        using (var warm = new BenchGame(1, autoplay: true)) warm.PlayLevel();
        var watch = Environment.GetEnvironmentVariable("ALLOCWATCH") is null ? null : new AllocWatch();
        if (watch is not null) watch.On = true;
        var probe = steps || allSteps ? new StepAllocations(stepTimes) : null;
        var times = new List<double>();
        long totalBytes = 0;
        int quiet = 0, quietAllocating = 0;
        long quietWorst = 0;
        for (int seed = 1; times.Count < frameTarget && seed < 100; seed++)
        {
            using var g = new BenchGame(seed, autoplay: true);
            var host = g.Host;
            host.LoadScene(Undercroft.Game.Level.SceneIds.Dungeon);
            var bot = g.Bot;
            long copiesBefore = -1;
            for (int f = 0; f < BenchGame.FrameLimit && bot.Current != Autopilot.Phase.Done && times.Count < frameTarget; f++)
            {
                bool fighting = bot.Current == Autopilot.Phase.Fighting;
                var scene = host.Scene!;
                if (probe is not null) { scene.Probe = probe; probe.NewFrame(); }
                long copies = scene.CopiesMade;
                bool startsCopies = copies != copiesBefore;
                copiesBefore = copies;
                int mark = times.Count;
                FrameMarks.Log.FrameBegins(mark);
                long before = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                host.Step(BenchGame.Dt);
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (!fighting || host.Scene != scene) continue;
                times.Add(Stopwatch.GetElapsedTime(t0, t1).TotalMicroseconds);
                totalBytes += bytes;
                bool quietFrame = scene.CopiesMade == copies && !startsCopies;
                if (quietFrame)
                {
                    quiet++;
                    FrameMarks.Log.FrameQuiet(mark);
                    if (bytes > 0) { quietAllocating++; quietWorst = Math.Max(quietWorst, bytes); }
                }
                if (stepTimes) probe!.Keep(t1 - t0);
                else if (bytes > 0 && (allSteps || quietFrame)) probe?.Keep(bytes);
            }
        }
        if (watch is not null) { watch.On = false; lock (watch.ByType) foreach (var kv in watch.ByType.OrderByDescending(k => k.Value).Take(30)) Console.WriteLine($"{kv.Value,5} {kv.Key}"); }
        Console.WriteLine($"fight frames {times.Count}: {(double)totalBytes / times.Count:F0} bytes allocated per frame on average");
        Console.WriteLine($"frames that create no object: {quiet}, of which {quietAllocating} allocated (worst {quietWorst} bytes)");
        probe?.Print(allSteps ? $"the {times.Count} fight frames" : $"the {quiet} quiet frames");
        Console.WriteLine($"frame time: median {Stats.Median(times):F1} µs, p99 {Stats.Percentile(times, 0.99):F1} µs");
    }
}
