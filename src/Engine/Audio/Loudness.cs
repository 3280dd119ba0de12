namespace Undercroft.Engine;

/// <summary>
/// Loudness in LUFS after the broadcast K-weighting (a high shelf and a high-pass, 48 kHz
/// coefficients): to set music to a target when it is made, and to measure a mix.
/// </summary>
public static class Loudness
{
    private struct KWeighting
    {
        private double x1, x2, y1, y2, u1, u2, z1, z2;

        public double Next(double x)
        {
            double y = 1.53512485958697 * x - 2.69169618940638 * x1 + 1.19839281085285 * x2 + 1.69065929318241 * y1 - 0.73248077421585 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            double z = y - 2 * u1 + u2 + 1.99004745483398 * z1 - 0.99007225036621 * z2;
            u2 = u1; u1 = y; z2 = z1; z1 = z;
            return z;
        }
    }

    private static double ToLufs(double meanSquare) => meanSquare <= 0 ? -120 : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>Ungated loudness of a mono signal played on one channel.</summary>
    public static float Of(ReadOnlySpan<float> mono, int rate)
    {
        if (rate != 48000) throw new ArgumentException("the weighting's coefficients are for 48 kHz", nameof(rate));
        var k = new KWeighting();
        double sum = 0;
        foreach (var x in mono) { double z = k.Next(x); sum += z * z; }
        return (float)ToLufs(mono.Length == 0 ? 0 : sum / mono.Length);
    }

    /// <summary>Integrated loudness of interleaved stereo at 48 kHz: 400 ms blocks, 75 % overlap, the absolute and relative gates.</summary>
    public static float Integrated(ReadOnlySpan<float> stereo)
    {
        const int block = 19200, hop = 4800;
        int frames = stereo.Length / 2;
        if (frames < block) return -120f;
        var l = new KWeighting();
        var r = new KWeighting();
        // Weighted energy per hop, then blocks of four hops.
        var hops = new double[frames / hop];
        for (int h = 0; h < hops.Length; h++)
        {
            double e = 0;
            for (int f = h * hop; f < (h + 1) * hop; f++)
            {
                double a = l.Next(stereo[2 * f]), b = r.Next(stereo[2 * f + 1]);
                e += a * a + b * b;
            }
            hops[h] = e;
        }
        var blocks = new List<double>();
        for (int h = 0; h + 4 <= hops.Length; h++) blocks.Add((hops[h] + hops[h + 1] + hops[h + 2] + hops[h + 3]) / block);
        var loud = blocks.Where(z => ToLufs(z) > -70).ToList();
        if (loud.Count == 0) return -120f;
        double relative = ToLufs(loud.Average()) - 10;
        var kept = loud.Where(z => ToLufs(z) > relative).ToList();
        return (float)ToLufs(kept.Average());
    }
}
