/*
 * Adapts RunReplayer to the IRunTape calls of the frame loops, handing it RunDigest.Of to compute
 * the state compared with the recording.
 */
using Undercroft.Engine;
using Undercroft.Game.Level.Flow;

namespace Undercroft.App;

/// <summary>Plays a recording back through the loops and remembers the first state that differs.</summary>
public sealed class RunPlayback : IRunTape
{
    private readonly RunReplayer replayer;

    public RunPlayback(RunRecording.Loaded recording)
    {
        Recording = recording;
        replayer = new RunReplayer(recording, RunDigest.Of);
    }

    public RunRecording.Loaded Recording { get; }
    public ReplayMismatch? Mismatch => replayer.Mismatch;
    public int FramesReplayed => replayer.FramesReplayed;
    /// <summary>
    /// Counts the digests in the whole recording, including those past the frame where a replay
    /// stopped.
    /// </summary>
    public int Checks => Recording.Digests.Count;
    public bool Done => replayer.Finished;

    /// <summary>
    /// The caller's dt is ignored; the replayer supplies the frame's time.
    /// </summary>
    public float Begin(Host host, float dt) => replayer.BeginFrame(host);
    public bool End(Host host) => replayer.EndFrame(host);
    public void Dispose() { }
}
