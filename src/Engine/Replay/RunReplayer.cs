namespace Undercroft.Engine;

/// <summary>The first recorded check that the replay did not meet.</summary>
public sealed record ReplayMismatch(long Frame, string Recorded, string Replayed)
{
    public override string ToString() => $"frame {Frame}: recorded {Recorded}, replayed {Replayed}";
}

/// <summary>
/// Feeds a recording's frames back into a host, one per step, and compares the game state with
/// every recorded check as it comes. The caller steps the host; this only sets each frame's input
/// and checks after it.
/// </summary>
public sealed class RunReplayer
{
    private readonly RunRecording.Loaded recording;
    private readonly Func<Host, string> digest;
    private int next, nextDigest;

    public RunReplayer(RunRecording.Loaded recording, Func<Host, string> digest)
    {
        this.recording = recording;
        this.digest = digest;
    }

    public bool Finished => next >= recording.Frames.Count;
    public int FramesReplayed => next;
    public ReplayMismatch? Mismatch { get; private set; }

    /// <summary>Puts the next recorded frame's input into the host; returns its frame time.</summary>
    public float BeginFrame(Host host)
    {
        var f = recording.Frames[next++];
        using var r = new BinaryReader(new MemoryStream(f.Input));
        try { host.Input.ReadFrom(r); }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException)
        {
            throw new RecordingException($"the recording's frame {next} is damaged: {e.Message}");
        }
        return f.FrameTime;
    }

    /// <summary>After the host stepped the frame: checks the state when the recording did. False on the first mismatch.</summary>
    public bool EndFrame(Host host)
    {
        while (nextDigest < recording.Digests.Count && recording.Digests[nextDigest].Frame < next) nextDigest++;
        if (nextDigest >= recording.Digests.Count || recording.Digests[nextDigest].Frame != next) return true;
        var want = recording.Digests[nextDigest++].State;
        var got = digest(host);
        if (want == got) return true;
        Mismatch = new ReplayMismatch(next, want, got);
        return false;
    }
}
