using BenchmarkDotNet.Attributes;
using Undercroft.Engine;
using Undercroft.Game;
using Undercroft.Game.Content;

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

    [Benchmark]
    public void WriteFrame() => writer.WriteFrame(Dt, host.Input);

    [Benchmark]
    public string Digest() => RunDigest.Of(host);
}
