using System.Diagnostics;

namespace Undercroft.Bench;

/// <summary>
/// `-- level`: whole dungeon levels played by the bot in one warm process. Every seed is played once
/// first so the timed plays run fully compiled; each seed is then played several times and the median kept.
/// With `step-times`, one play of each seed instead, listing how long each step took over all of them.
/// </summary>
internal static class LevelRun
{
    public static void Run(int[] seeds, int repeats, bool stepTimes = false)
    {
        if (stepTimes) { StepTimes(seeds); return; }
        foreach (int seed in seeds)
            using (var warm = new BenchGame(seed, autoplay: true)) warm.PlayLevel();
        var perFrame = new List<double>();
        foreach (int seed in seeds)
        {
            var runs = new List<double>();
            int frames = 0;
            for (int r = 0; r < repeats; r++)
            {
                using var g = new BenchGame(seed, autoplay: true);
                var sw = Stopwatch.StartNew();
                frames = g.PlayLevel();
                sw.Stop();
                runs.Add(sw.Elapsed.TotalMicroseconds / frames);
            }
            double m = Stats.Median(runs);
            perFrame.Add(m);
            Console.WriteLine($"seed {seed,3}: {frames,6} frames, median {m,7:F1} µs per frame ({1e6 / 60 / m,6:F0}× real time)");
        }
        double all = Stats.Median(perFrame);
        Console.WriteLine($"whole level, warm: median {all:F1} µs per simulated frame, {1e6 / 60 / all:F0}× real time");
    }

    /// <summary>`level step-times`: how long each step took over one play of every seed (after a warm play), for finding what a level costs.</summary>
    private static void StepTimes(int[] seeds)
    {
        foreach (int seed in seeds)
            using (var warm = new BenchGame(seed, autoplay: true)) warm.PlayLevel();
        var probe = new StepAllocations(time: true);
        int frames = 0;
        foreach (int seed in seeds)
        {
            using var g = new BenchGame(seed, autoplay: true);
            frames += g.PlayLevel(probe);
        }
        probe.Print($"the {frames} frames of {seeds.Length} levels");
    }
}
