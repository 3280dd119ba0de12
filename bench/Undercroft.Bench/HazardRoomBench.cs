using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Showcase;

namespace Undercroft.Bench;

/// <summary>
/// The busiest room the content makes (the staged hazards scene): five magicians firing rings,
/// fifteen bees, ten barrels going off as a chain every few seconds, two fire patches with gunners
/// burning in them, on a real dungeon level. One simulation frame at 60 Hz, no drawing.
/// </summary>
[MemoryDiagnoser]
public class HazardRoomBench
{
    private const float Dt = 1f / 60f;
    private const int SceneId = SceneIds.Hazards;
    private Host host = null!;

    public static Host Start(int seed)
    {
        var host = new Host(new HostOptions { Seed = seed });
        GameSetup.Install(host);
        GameScenes.Register(host);
        HazardStage.Register(host, SceneId);
        host.LoadScene(SceneId);
        host.Run(600, Dt); // the level has grown, the first chains and rings are under way
        return host;
    }

    [GlobalSetup]
    public void Setup() => host = Start(7);

    [Benchmark]
    public void Frame() => host.Step(Dt);

    /// <summary>
    /// Per-frame figures over a minute of play: median and 99th percentile of the simulation time,
    /// and the bytes allocated per frame (run: dotnet run -c Release --project bench/Undercroft.Bench -- hazard-room).
    /// </summary>
    public static void Report(int frames = 3600)
    {
        var host = Start(7);
        var times = new double[frames];
        var bytes = new long[frames];
        var stage = host.Scene!.FindComponent<HazardStage>()!;
        int busiest = 0;
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Dt);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - b0;
            busiest = Math.Max(busiest, host.Scene!.ObjectCount);
        }
        var sortedT = times.OrderBy(x => x).ToArray();
        var sortedB = bytes.OrderBy(x => x).ToArray();
        double P(double[] s, double q) => s[Math.Min(s.Length - 1, (int)(q * s.Length))];
        Console.WriteLine($"hazard room, {frames} frames of {Dt * 1000:F1} ms (seed 7): enemies now {stage.Room.enemies.Count}, most objects {busiest}");
        Console.WriteLine($"  sim time per frame: median {P(sortedT, 0.5):F3} ms, p99 {P(sortedT, 0.99):F3} ms, max {sortedT[^1]:F3} ms");
        Console.WriteLine($"  allocated per frame: median {sortedB[frames / 2]} B, mean {bytes.Average():F0} B, p99 {sortedB[(int)(0.99 * frames)]} B");
    }
}
