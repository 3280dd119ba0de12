using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

namespace Undercroft.Bench;

/// <summary>
/// What recording a run costs in the busiest moment of a level: the bot's first fight of seed 4
/// (four enemies, their shots and the hero's in one hall), 240 frames stepped as the program steps
/// them, bare or recorded the way --record records (each frame's time and input written and flushed
/// before it runs, a state digest every 60 frames). Target: the recorded frame within 5 % of the bare one.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class RecordingBench
{
    private const int Frames = 240;
    private const float Dt = 1f / 60f;

    private Host host = null!;
    private string dir = null!;
    private RunRecording.Writer? writer;
    private long frame;

    [Params(false, true)]
    public bool Recorded;

    [IterationSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("undercroft-bench-rec-").FullName;
        host = new Host(new HostOptions { Seed = 4, DataDir = dir });
        GameSetup.Install(host, new GameOptions { Autoplay = true });
        GameScenes.Register(host);
        host.LoadScene(SceneIds.Dungeon);
        for (int i = 0; i < 440; i++) host.Step(Dt); // the fight in the first hall has begun (frame 419)
        frame = 440;
        if (Recorded)
            writer = new RunRecording.Writer(Path.Combine(dir, "bench.rec"),
                new RecordingHeader("bench", "bench", 4, new Dictionary<string, string> { ["scene"] = "dungeon" }));
    }

    [IterationCleanup]
    public void Cleanup()
    {
        writer?.Dispose();
        writer = null;
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void FightFrame()
    {
        for (int i = 0; i < Frames; i++)
        {
            writer?.WriteFrame(Dt, host.Input);
            host.Step(Dt);
            frame++;
            if (writer is not null && frame % 60 == 0) writer.WriteDigest(frame, RunDigest.Of(host));
        }
    }
}

/// <summary>
/// The recording's own work for one frame, measured precisely (the fight benchmark's frames vary
/// more than it costs): one frame record written and flushed to the file, and the state digest the
/// recorder takes every 60th frame, in the same fight.
/// </summary>
[MemoryDiagnoser]
public class RecordingWriteBench
{
    private const float Dt = 1f / 60f;
    private Host host = null!;
    private string dir = null!;
    private RunRecording.Writer writer = null!;

    [GlobalSetup]
    public void Setup()
    {
        dir = Directory.CreateTempSubdirectory("undercroft-bench-rec-").FullName;
        host = new Host(new HostOptions { Seed = 4, DataDir = dir });
        GameSetup.Install(host, new GameOptions { Autoplay = true });
        GameScenes.Register(host);
        host.LoadScene(SceneIds.Dungeon);
        for (int i = 0; i < 480; i++) host.Step(Dt);
        writer = new RunRecording.Writer(Path.Combine(dir, "bench.rec"),
            new RecordingHeader("bench", "bench", 4, new Dictionary<string, string> { ["scene"] = "dungeon" }));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        writer.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    private int moves;

    /// <summary>A frame whose pointer moved (the common case while fighting): a change record.</summary>
    [Benchmark]
    public void WriteFrame()
    {
        host.Input.PointerPosition = new System.Numerics.Vector2(moves++ & 1023, 300);
        writer.WriteFrame(Dt, host.Input);
    }

    [Benchmark]
    public string Digest() => RunDigest.Of(host);
}

/// <summary>
/// The same A/B as <see cref="RecordingBench"/> run side by side in one process, so a shared or busy
/// machine slows both alike: each round grows two identical games to the fight, then steps 240 frames
/// of one bare and of the other recorded (in alternating order) and keeps each one's time. Prints the
/// median per-frame times and the recording's share. Run: dotnet run -c Release -- --recording-cost
/// </summary>
public static class RecordingCost
{
    private const float Dt = 1f / 60f;

    public static void Run(int rounds = 41)
    {
        var bare = new List<double>();
        var recorded = new List<double>();
        long bytes = 0;
        for (int round = 0; round < rounds; round++)
        {
            var dir = Directory.CreateTempSubdirectory("undercroft-bench-rec-").FullName;
            try
            {
                var a = Grow(dir + "/a");
                var b = Grow(dir + "/b");
                var file = Path.Combine(dir, "run.rec");
                var writer = new RunRecording.Writer(file, new RecordingHeader("bench", "bench", 4, new Dictionary<string, string>()));
                long header = new FileInfo(file).Length - (1 << 20);
                if (round % 2 == 0) { bare.Add(Time(a, null)); recorded.Add(Time(b, writer)); }
                else { recorded.Add(Time(b, writer)); bare.Add(Time(a, null)); }
                writer.Dispose();
                bytes = new FileInfo(file).Length - header;
            }
            finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
        }
        bare.Sort(); recorded.Sort();
        double mb = bare[bare.Count / 2], mr = recorded[recorded.Count / 2];
        Console.WriteLine($"busiest room (seed 4, first fight), median of {rounds} rounds of 240 frames:");
        Console.WriteLine($"  bare step      {mb:0.0} us/frame");
        Console.WriteLine($"  recorded step  {mr:0.0} us/frame  (+{mr - mb:0.0} us, {(mr - mb) / mb * 100:0.0} % of the step, {(mr - mb) / (1e6 / 60) * 100:0.00} % of a 60 Hz frame)");
        Console.WriteLine($"  file           {bytes / 240.0:0.0} bytes/frame here");
    }

    private static Host Grow(string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        var host = new Host(new HostOptions { Seed = 4, DataDir = dataDir });
        GameSetup.Install(host, new GameOptions { Autoplay = true });
        GameScenes.Register(host);
        host.LoadScene(SceneIds.Dungeon);
        for (int i = 0; i < 440; i++) host.Step(Dt);
        return host;
    }

    private static double Time(Host host, RunRecording.Writer? writer)
    {
        var sw = Stopwatch.StartNew();
        for (long frame = 441; frame <= 680; frame++)
        {
            writer?.WriteFrame(Dt, host.Input);
            host.Step(Dt);
            if (writer is not null && frame % 60 == 0) writer.WriteDigest(frame, RunDigest.Of(host));
        }
        return sw.Elapsed.TotalMicroseconds / 240;
    }
}
