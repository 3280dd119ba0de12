namespace Undercroft.Engine;

/// <summary>Mono samples in [-1, 1] at a sample rate; made by synthesis in content code.</summary>
public sealed class SoundClip
{
    private static int nextId;
    public SoundClip(string name, float[] samples, int sampleRate = 22050)
    {
        Name = name; Samples = samples; SampleRate = sampleRate; Id = Interlocked.Increment(ref nextId);
    }
    public int Id { get; }
    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }
    public float Length => Samples.Length / (float)SampleRate;
}
