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
        new(path, new RecordingHeader(RunTapes.GameVersion, RunTapes.ContentHash, seed, RunTapes.OptionsOf(o, host)) { PlayRules = PlayRules.Version }, host);

    public long Frames => frames;
    public bool Done => false;

    /// <summary>Set when the disk refused the recording: the run plays on, unrecorded from there.</summary>
    public string? Stopped { get; private set; }

    public float Begin(Host host, float dt)
    {
        if (Stopped is not null) return dt;
        try { writer.WriteFrame(dt, host.Input); }
        catch (IOException e) { Stop(e); }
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
        if (Stopped is not null) return;
        try { writer.WriteDigest(frames, RunDigest.Of(host)); }
        catch (IOException e) { Stop(e); }
        lastDigest = frames;
    }

    private void Stop(IOException e)
    {
        Stopped = e.Message;
        host.Log.Error($"recording stopped after frame {frames} ({e.Message}); the run plays on, the frames recorded so far stay readable");
    }

    /// <summary>The run's last state is checked too, wherever it stopped.</summary>
    public void Dispose()
    {
        try { if (frames > lastDigest) Digest(); }
        finally { writer.Dispose(); }
    }
}
