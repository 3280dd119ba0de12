using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

namespace Undercroft.App;

/// <summary>Records a run as it is played: each frame's time and input, and a digest every <see cref="RunTapes.DigestEvery"/> frames and at the end.</summary>
public sealed class RunRecorder : IRunTape
{
    private readonly RunRecording.Writer writer;
    private readonly Host host;
    private long frames, lastDigest;

    public RunRecorder(string path, RecordingHeader header, Host host)
    {
        writer = new RunRecording.Writer(path, header);
        this.host = host;
    }

    public static RunRecorder Start(string path, AppOptions o, int seed, Host host) =>
        new(path, new RecordingHeader(RunTapes.GameVersion, RunTapes.ContentHash, seed, RunTapes.OptionsOf(o, host.DataDir)) { PlayRules = PlayRules.Version }, host);

    public long Frames => frames;
    public bool Done => false;

    public float Begin(Host host, float dt)
    {
        writer.WriteFrame(dt, host.Input);
        return dt;
    }

    public bool End(Host host)
    {
        frames++;
        if (frames % RunTapes.DigestEvery == 0) Digest();
        return true;
    }

    private void Digest()
    {
        writer.WriteDigest(frames, RunDigest.Of(host));
        lastDigest = frames;
    }

    /// <summary>The run's last state is checked too, wherever it stopped.</summary>
    public void Dispose()
    {
        try { if (frames > lastDigest) Digest(); }
        finally { writer.Dispose(); }
    }
}
