namespace Undercroft.Game.Content;

using Undercroft.Engine;

public enum Wave { Square, Triangle, Noise, Saw }

/// <summary>
/// A small synthesiser: voices of square, triangle, saw or noise under an attack–decay envelope,
/// with a pitch slide and optional vibrato, mixed into mono samples.
/// </summary>
public sealed class Synth
{
    public const int Rate = 22050;
    private float[] buffer;
    private uint noise = 0x9e3779b9;

    public Synth(float seconds) { buffer = new float[Math.Max(1, (int)(seconds * Rate))]; }

    public Synth Voice(Wave wave, float start, float duration, float freqFrom, float freqTo, float volume,
        float attack = 0.005f, float vibrato = 0f, float duty = 0.5f, float curve = 2f)
    {
        int s0 = (int)(start * Rate), n = (int)(duration * Rate);
        if (s0 + n > buffer.Length) Array.Resize(ref buffer, s0 + n);
        double phase = 0;
        float held = 0;
        int holdLeft = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float f = freqFrom == freqTo ? freqFrom : freqFrom * MathF.Pow(freqTo / freqFrom, t);
            if (vibrato > 0) f *= 1 + 0.03f * MathF.Sin(i / (float)Rate * vibrato * 2 * MathF.PI);
            phase += f / Rate;
            phase -= Math.Floor(phase);
            float p = (float)phase, v;
            switch (wave)
            {
                case Wave.Square: v = p < duty ? 1 : -1; break;
                case Wave.Triangle: v = p < 0.5f ? 4 * p - 1 : 3 - 4 * p; break;
                case Wave.Saw: v = 2 * p - 1; break;
                default:
                    // Sample-and-hold noise: a lower "frequency" gives a duller rumble.
                    if (holdLeft-- <= 0) { noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5; held = (noise & 0xffff) / 32768f - 1; holdLeft = Math.Max(0, (int)(Rate / Math.Max(1f, f)) - 1); }
                    v = held;
                    break;
            }
            float attackSamples = attack * Rate;
            float env = i < attackSamples ? i / attackSamples : MathF.Pow(1 - t, curve);
            buffer[s0 + i] += v * env * volume;
        }
        return this;
    }

    public SoundClip Clip(string name)
    {
        float peak = 0;
        foreach (var x in buffer) peak = MathF.Max(peak, MathF.Abs(x));
        if (peak > 0.95f) for (int i = 0; i < buffer.Length; i++) buffer[i] *= 0.95f / peak;
        return new SoundClip(name, buffer, Rate);
    }
}
