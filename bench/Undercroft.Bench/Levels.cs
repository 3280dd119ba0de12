using Undercroft.Engine;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

namespace Undercroft.Bench;

/// <summary>A game host as the program builds it, with a throw-away data folder, and the bot's level playing.</summary>
internal sealed class BenchGame : IDisposable
{
    public const float Dt = 1f / 60f;
    /// <summary>More than any seed needs to clear a level; a stuck bot shows as a figure far off, not a hang.</summary>
    public const int FrameLimit = 5 * 60 * 60;

    public Host Host { get; }
    private readonly string dataDir;

    /// <summary>Heroes in every play (`players=2` on the command line: the bot drives both).</summary>
    public static int Players = 1;

    public BenchGame(int seed, bool autoplay)
    {
        dataDir = Path.Combine(Path.GetTempPath(), "undercroft-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        Host = new Host(new HostOptions { Seed = seed, DataDir = dataDir });
        GameSetup.Install(Host, new GameOptions { Autoplay = autoplay, Players = Players });
        GameScenes.Register(Host);
    }

    public Autopilot Bot => Host.Scene!.FindComponent<Autopilot>()!;

    /// <summary>Loads a dungeon level and steps until the bot has cleared it; returns the frames stepped.</summary>
    /// <param name="probe">When given, times every step of every frame (which slows the frames it measures).</param>
    public int PlayLevel(StepAllocations? probe = null)
    {
        Host.LoadScene(SceneIds.Dungeon);
        var bot = Bot;
        int frames = 0;
        if (probe is null)
        {
            while (bot.Current != Autopilot.Phase.Done && frames < FrameLimit) { Host.Step(Dt); frames++; }
            return frames;
        }
        while (bot.Current != Autopilot.Phase.Done && frames < FrameLimit)
        {
            Host.Scene!.Probe = probe;
            probe.NewFrame();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Host.Step(Dt);
            probe.Keep(System.Diagnostics.Stopwatch.GetTimestamp() - t0);
            frames++;
        }
        return frames;
    }

    public void Dispose()
    {
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

internal static class Stats
{
    public static double Median(List<double> xs) => Percentile(xs, 0.5);

    public static double Percentile(List<double> xs, double p)
    {
        if (xs.Count == 0) return double.NaN;
        var s = xs.ToArray();
        Array.Sort(s);
        return s[Math.Clamp((int)Math.Ceiling(p * s.Length) - 1, 0, s.Length - 1)];
    }
}
