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
        Name = name; Samples = samples; SampleRate = sampleRate; Id = Interlocked.Increment(ref nextId);
        Length = seconds ?? samples.Length / (float)sampleRate;
        LoopFrames = loopFrames;
    }
    public int Id { get; }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length { get; }
    public int LoopFrames { get; }
}
