using System.Numerics;

namespace Undercroft.Engine;

/// <summary>Mono samples in [-1, 1] at a sample rate; made by synthesis in content code.</summary>
public sealed class SoundClip
{
    private static int nextId;
    /// <param name="seconds">How long the game counts the clip as playing; the samples' duration when not given.</param>
    /// <param name="loopFrames">A loop's length in samples (whole bars for music); the samples past it ring over the loop's start.</param>
    public SoundClip(string name, float[] samples, int sampleRate = 22050, float? seconds = null, int loopFrames = 0)
    {
        Name = name; samples_ = samples; SampleRate = sampleRate; Id = Interlocked.Increment(ref nextId);
        Length = seconds ?? samples.Length / (float)sampleRate;
        LoopFrames = loopFrames;
    }

    /// <summary>
    /// A clip of a known length whose samples are made when first asked for: a level holds music it
    /// may never play (a pool to pick from; nothing at all in a run without sound), and the model
    /// counting it as playing needs only its length.
    /// </summary>
    public SoundClip(string name, Func<float[]> render, int sampleRate, float seconds, int loopFrames = 0)
    {
        Name = name; this.render = render; SampleRate = sampleRate; Id = Interlocked.Increment(ref nextId);
        Length = seconds;
        LoopFrames = loopFrames;
    }

    private float[]? samples_;
    private Func<float[]>? render;
    private readonly object renderGate = new();

    public int Id { get; }
    public string Name { get; }

    /// <summary>Whether the samples exist yet (a lazy clip makes them on first use).</summary>
    public bool Made => Volatile.Read(ref samples_) is not null;

    /// <summary>The samples; a lazy clip makes them here once (from whichever thread asks first).</summary>
    public float[] Samples
    {
        get
        {
            if (Volatile.Read(ref samples_) is { } made) return made;
            lock (renderGate)
            {
                if (samples_ is null)
                {
                    Volatile.Write(ref samples_, render!());
                    render = null;
                }
                return samples_!;
            }
        }
    }
    public int SampleRate { get; }
    public float Length { get; }
    public int LoopFrames { get; }
}
