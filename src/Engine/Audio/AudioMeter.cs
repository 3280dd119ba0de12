namespace Undercroft.Engine;

/// <summary>Figures of recorded interleaved stereo at the mixer's rate, the way a mastering meter reads them.</summary>
public static class AudioMeter
{
    private const int Oversample = 4, HalfTaps = 16;
    private static readonly float[][] Phases = MakePhases();

    private static float[][] MakePhases()
    {
        var phases = new float[Oversample - 1][];
        for (int p = 1; p < Oversample; p++)
        {
            var c = phases[p - 1] = new float[2 * HalfTaps];
            double t = p / (double)Oversample;
            for (int k = 0; k < c.Length; k++)
            {
                double x = t - (k - (HalfTaps - 1));
                // Kaiser-like taper (Blackman) over a long window: a meter may be slow, not loose.
                double w = 0.42 + 0.5 * Math.Cos(Math.PI * x / (HalfTaps + 0.5)) + 0.08 * Math.Cos(2 * Math.PI * x / (HalfTaps + 0.5));
                c[k] = (float)(Math.Sin(Math.PI * x) / (Math.PI * x) * w);
            }
        }
        return phases;
    }

    public static float SamplePeakDb(ReadOnlySpan<float> stereo)
    {
        float peak = 0;
        foreach (var x in stereo) peak = MathF.Max(peak, MathF.Abs(x));
        return Decibels.FromLinear(peak);
    }

    /// <summary>The peak of the signal between samples too, read four times oversampled.</summary>
    public static float TruePeakDb(ReadOnlySpan<float> stereo)
    {
        float peak = 0;
        int frames = stereo.Length / 2;
        for (int c = 0; c < 2; c++)
            for (int f = 0; f < frames; f++)
            {
                peak = MathF.Max(peak, MathF.Abs(stereo[2 * f + c]));
                if (f < HalfTaps - 1 || f + HalfTaps >= frames) continue;
                foreach (var h in Phases)
                {
                    float y = 0;
                    for (int k = 0; k < h.Length; k++) y += h[k] * stereo[2 * (f - (HalfTaps - 1) + k) + c];
                    peak = MathF.Max(peak, MathF.Abs(y));
                }
            }
        return Decibels.FromLinear(peak);
    }

    /// <summary>RMS of both channels over a stretch of frames.</summary>
    public static float Rms(ReadOnlySpan<float> stereo, int fromFrame, int frames)
    {
        var (l, r) = ChannelRms(stereo, fromFrame, frames);
        return MathF.Sqrt((l * l + r * r) / 2);
    }

    public static (float Left, float Right) ChannelRms(ReadOnlySpan<float> stereo, int fromFrame, int frames)
    {
        double l = 0, r = 0;
        int end = Math.Min(stereo.Length / 2, fromFrame + frames), n = 0;
        for (int f = Math.Max(0, fromFrame); f < end; f++, n++)
        {
            l += stereo[2 * f] * (double)stereo[2 * f];
            r += stereo[2 * f + 1] * (double)stereo[2 * f + 1];
        }
        return n == 0 ? (0, 0) : ((float)Math.Sqrt(l / n), (float)Math.Sqrt(r / n));
    }

    /// <summary>The largest jump from one sample to the next over a stretch, in either channel: a click.</summary>
    public static float MaxStep(ReadOnlySpan<float> stereo, int fromFrame, int toFrame)
    {
        float worst = 0;
        for (int f = Math.Max(1, fromFrame); f < Math.Min(toFrame, stereo.Length / 2); f++)
            for (int c = 0; c < 2; c++) worst = MathF.Max(worst, MathF.Abs(stereo[2 * f + c] - stereo[2 * (f - 1) + c]));
        return worst;
    }
}
