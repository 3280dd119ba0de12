namespace Undercroft.Engine;

/// <summary>
/// A sprite picture: RGBA pixels in rows from the top, with a pivot and a pixels-per-unit scale.
/// Built from code (palette maps); the desktop program turns it into a texture once.
/// </summary>
public sealed class Picture
{
    private static int nextId;

    public Picture(string name, int width, int height, Rgba[] pixels, float pixelsPerUnit = 16f, float pivotX = 0.5f, float pivotY = 0.5f)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        Name = name; Width = width; Height = height; Pixels = pixels;
        PixelsPerUnit = pixelsPerUnit; PivotX = pivotX; PivotY = pivotY;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }
    public float PixelsPerUnit { get; }
    /// <summary>Pivot as a fraction of the size: x from the left edge, y from the bottom edge.</summary>
    public float PivotX { get; }
    public float PivotY { get; }
    public float WorldWidth => Width / PixelsPerUnit;
    public float WorldHeight => Height / PixelsPerUnit;

    /// <summary>Builds a picture from rows of palette characters; '.' and ' ' are transparent.</summary>
    public static Picture FromMap(string name, string[] rows, IReadOnlyDictionary<char, Rgba> palette, float pixelsPerUnit = 16f) =>
        FromMap(name, rows, palette, pixelsPerUnit, 0.5f, 0.5f);

    public static Picture FromMap(string name, string[] rows, IReadOnlyDictionary<char, Rgba> palette, float pixelsPerUnit, float pivotX, float pivotY)
    {
        int h = rows.Length, w = 0;
        foreach (var r in rows) w = Math.Max(w, r.Length);
        var px = new Rgba[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                char ch = x < rows[y].Length ? rows[y][x] : '.';
                px[y * w + x] = ch is '.' or ' ' ? Rgba.Clear
                    : palette.TryGetValue(ch, out var c) ? c
                    : throw new ArgumentException($"picture '{name}': no palette entry for '{ch}'");
            }
        return new Picture(name, w, h, px, pixelsPerUnit, pivotX, pivotY);
    }

    /// <summary>A filled rectangle picture (1 unit = pixelsPerUnit pixels).</summary>
    public static Picture Solid(string name, int width, int height, Rgba color, float pixelsPerUnit = 16f)
    {
        var px = new Rgba[width * height];
        Array.Fill(px, color);
        return new Picture(name, width, height, px, pixelsPerUnit);
    }
}
