namespace Undercroft.Game.Content;

using Undercroft.Engine;

public enum Wave { Square, Triangle, Noise, Saw }

/// <summary>
/// A small synthesiser: voices of square, triangle, saw or noise under an attack–decay envelope,
/// with a pitch slide and optional vibrato, mixed into mono samples at the mixer's rate. Square
/// and saw edges are band-limited (a polynomial step correction), triangle corners likewise, so
/// slides and vibrato fold no overtones back under the tone.
/// </summary>
public sealed class Synth
{
    public const int Rate = SoundMixer.Rate;
    /// <summary>
    /// Clip lengths are counted on the grid of the first synthesiser's rate, so the moments the game
    /// sees a sound end (and draws what follows) stay where they always were.
    /// </summary>
    private const int TimingRate = 22050;
    /// <summary>Effects peak at most here: a few dB under the mixer's ceiling, so one sound never works the limiter.</summary>
    public const float EffectPeakDb = -4.5f;
    private const int EnvelopeStride = 32;
    private float[] buffer;
    private int timingFrames;
    private uint noise = 0x9e3779b9;

    /// <summary>Counts the voices' timing only and makes no samples (a lazy clip's length, known before its samples).</summary>
    private readonly bool timingOnly;

    public Synth(float seconds, bool timingOnly = false)
    {
        this.timingOnly = timingOnly;
        buffer = timingOnly ? Array.Empty<float>() : new float[Math.Max(1, (int)(seconds * Rate))];
        timingFrames = Math.Max(1, (int)(seconds * TimingRate));
    }

    private readonly record struct Pending(Wave Wave, float Start, float Duration, float FreqFrom, float FreqTo,
        float Volume, float Attack, float Vibrato, float Duty, float Curve);

    /// <summary>Voices counted but not yet drawn: samples are made when first needed, in the order the voices came.</summary>
    private List<Pending>? pending;

    public Synth Voice(Wave wave, float start, float duration, float freqFrom, float freqTo, float volume,
        float attack = 0.005f, float vibrato = 0f, float duty = 0.5f, float curve = 2f)
    {
        timingFrames = Math.Max(timingFrames, (int)(start * TimingRate) + (int)(duration * TimingRate));
        if (timingOnly) return this;
        (pending ??= new()).Add(new Pending(wave, start, duration, freqFrom, freqTo, volume, attack, vibrato, duty, curve));
        return this;
    }

    /// <summary>Draws the pending voices into the buffer.</summary>
    private void Render()
    {
        if (pending is null) return;
        foreach (var v in pending) Draw(v.Wave, v.Start, v.Duration, v.FreqFrom, v.FreqTo, v.Volume, v.Attack, v.Vibrato, v.Duty, v.Curve);
        pending = null;
    }

    private void Draw(Wave wave, float start, float duration, float freqFrom, float freqTo, float volume,
        float attack, float vibrato, float duty, float curve)
    {
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        if (s0 + n > buffer.Length) Array.Resize(ref buffer, s0 + n);
        double phase = 0;
        float held = 0;
        int holdLeft = 0;
        float attackSamples = attack * Rate;
        // The slide is a geometric run, and the decay is read off its curve every few samples and
        // drawn straight between: the same shapes for a fraction of the powers.
        float slide = freqFrom == freqTo ? 1f : MathF.Pow(freqTo / freqFrom, 1f / n);
        float f0 = freqFrom, envFrom = 0, envTo = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            if (i % EnvelopeStride == 0)
            {
                envFrom = MathF.Pow(1 - t, curve);
                envTo = MathF.Pow(MathF.Max(0, 1 - (i + EnvelopeStride) / (float)n), curve);
            }
            float f = f0;
            f0 *= slide;
            if (vibrato > 0) f *= 1 + 0.03f * MathF.Sin(i / (float)Rate * vibrato * 2 * MathF.PI);
            float dt = Math.Min(0.5f, f / Rate);
            phase += dt;
            phase -= Math.Floor(phase);
            float p = (float)phase, v;
            switch (wave)
            {
                case Wave.Square:
                    v = (p < duty ? 1 : -1) + Blep(p, dt) - Blep(Frac(p - duty), dt);
                    break;
                case Wave.Triangle:
                    v = (p < 0.5f ? 4 * p - 1 : 3 - 4 * p) + 4 * dt * (Blamp(p, dt) - Blamp(Frac(p - 0.5f), dt));
                    break;
                case Wave.Saw: v = 2 * p - 1 - Blep(p, dt); break;
                default:
                    // Sample-and-hold noise: a lower "frequency" gives a duller rumble.
                    if (holdLeft-- <= 0) { noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5; held = (noise & 0xffff) / 32768f - 1; holdLeft = Math.Max(0, (int)(Rate / Math.Max(1f, f)) - 1); }
                    v = held;
                    break;
            }
            float env = i < attackSamples ? i / attackSamples : envFrom + (envTo - envFrom) * (i % EnvelopeStride) / EnvelopeStride;
            buffer[s0 + i] += v * env * volume;
        }
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    /// <summary>The residual of a unit step (rising by 2) smoothed over one sample either side of it.</summary>
    private static float Blep(float t, float dt)
    {
        if (t < dt) { float x = t / dt; return x + x - x * x - 1; }
        if (t > 1 - dt) { float x = (t - 1) / dt; return x * x + x + x + 1; }
        return 0;
    }

    /// <summary>The residual of a corner (the slope turning up), the integral of <see cref="Blep"/>, per unit of phase step.</summary>
    private static float Blamp(float t, float dt)
    {
        if (t < dt) { float x = t / dt - 1; return -x * x * x / 3; }
        if (t > 1 - dt) { float x = (t - 1) / dt + 1; return x * x * x / 3; }
        return 0;
    }

    /// <summary>How long the game counts the sound as playing.</summary>
    public float Seconds => timingFrames / (float)TimingRate;

    /// <summary>
    /// An effect clip whose samples are drawn on first play: a run without sound never needs them,
    /// and its length comes from the voices' timing alone.
    /// </summary>
    public SoundClip Clip(string name) => new(name, EffectSamples, Rate, Seconds);

    private float[] EffectSamples()
    {
        Render();
        float peak = 0;
        foreach (var x in buffer) peak = MathF.Max(peak, MathF.Abs(x));
        float cap = Decibels.ToLinear(EffectPeakDb);
        if (peak > cap) for (int i = 0; i < buffer.Length; i++) buffer[i] *= cap / peak;
        return buffer;
    }

    /// <summary>A song: looped on its first <paramref name="loopFrames"/> samples, scaled so the loop's loudness is <paramref name="lufs"/>.</summary>
    public SoundClip Song(string name, int loopFrames, float lufs) => new(name, SongSamples(loopFrames, lufs), Rate, Seconds, loopFrames);

    /// <summary>The samples of <see cref="Song"/>.</summary>
    public float[] SongSamples(int loopFrames, float lufs)
    {
        Render();
        float gain = Decibels.ToLinear(lufs - Loudness.Of(buffer.AsSpan(0, Math.Min(loopFrames, buffer.Length)), Rate));
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= gain;
        return buffer;
    }
}
