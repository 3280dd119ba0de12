namespace Undercroft.App.Desktop;

/// <summary>A rectangle in desktop pixels (a monitor, or a window's top-left and size).</summary>
public readonly record struct ScreenRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public long OverlapArea(ScreenRect o)
    {
        long w = Math.Min(Right, o.Right) - Math.Max(X, o.X), h = Math.Min(Bottom, o.Bottom) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>Where a saved window may open: wholly on a monitor that exists now.</summary>
public static class WindowPlacement
{
    public const int MinWidth = 320, MinHeight = 180;

    /// <summary>
    /// Puts a saved window on the monitor it overlaps most (the nearest one when it overlaps none,
    /// say a monitor since unplugged), no larger than that monitor and wholly on it.
    /// </summary>
    public static ScreenRect Clamp(ScreenRect saved, IReadOnlyList<ScreenRect> monitors)
    {
        if (monitors.Count == 0) return saved with { Width = Math.Max(MinWidth, saved.Width), Height = Math.Max(MinHeight, saved.Height) };
        var m = monitors[0];
        long best = -1;
        double nearest = double.MaxValue;
        foreach (var c in monitors)
        {
            long a = c.OverlapArea(saved);
            double d = Distance(c, saved);
            if (a > best || (a == 0 && best == 0 && d < nearest)) { m = c; best = a; nearest = d; }
        }
        int w = Math.Clamp(saved.Width, Math.Min(MinWidth, m.Width), m.Width);
        int h = Math.Clamp(saved.Height, Math.Min(MinHeight, m.Height), m.Height);
        int x = Math.Clamp(saved.X, m.X, m.Right - w);
        int y = Math.Clamp(saved.Y, m.Y, m.Bottom - h);
        return new ScreenRect(x, y, w, h);
    }

    private static double Distance(ScreenRect a, ScreenRect b)
    {
        double dx = (a.X + a.Width / 2.0) - (b.X + b.Width / 2.0), dy = (a.Y + a.Height / 2.0) - (b.Y + b.Height / 2.0);
        return Math.Sqrt(dx * dx + dy * dy);
    }
}
