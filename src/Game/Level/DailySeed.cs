namespace Undercroft.Game.Level;

/// <summary>The daily run's seed: the same for everyone on one UTC date.</summary>
public static class DailySeed
{
    /// <summary>FNV-1a of "yyyy-mm-dd", kept positive: stable across runs, machines and versions.</summary>
    public static int For(DateOnly utcDate)
    {
        uint h = 2166136261;
        foreach (char c in utcDate.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture))
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)(h & 0x7fffffff);
    }

    public static int Today() => For(DateOnly.FromDateTime(DateTime.UtcNow));
}
