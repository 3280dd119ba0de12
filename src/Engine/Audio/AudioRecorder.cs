namespace Undercroft.Engine;

/// <summary>
/// A sound device that keeps what it would play: the same mixer as the speakers, rendered on each
/// frame's step by the frame's time, so tests can measure the mixed samples.
/// </summary>
public sealed class AudioRecorder : IAudioDevice
{
    private double owed;
    private float[] samples = new float[SoundMixer.Rate * 2];
    private int count;

    public SoundMixer Mixer { get; } = new();

    /// <summary>Interleaved stereo frames at <see cref="SoundMixer.Rate"/>.</summary>
    public ReadOnlySpan<float> Samples => samples.AsSpan(0, count);
    public int Frames => count / 2;

    public int Play(SoundClip clip, in VoiceParams voice) => Mixer.Play(clip, voice);
    public void Stop(int voice) => Mixer.Stop(voice);
    public void SetVolume(int voice, float volume) => Mixer.SetVolume(voice, volume);

    public void Update(float dt)
    {
        owed += dt * SoundMixer.Rate;
        int frames = (int)owed;
        owed -= frames;
        if (count + 2 * frames > samples.Length) Array.Resize(ref samples, Math.Max(samples.Length * 2, count + 2 * frames));
        Mixer.Render(samples.AsSpan(count, 2 * frames));
        count += 2 * frames;
    }
}
