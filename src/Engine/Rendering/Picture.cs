namespace Undercroft.Engine;

/// <summary>
/// A sprite picture: RGBA pixels in rows from the top, with a pivot and a pixels-per-unit scale.
/// Built from code (palette maps); the desktop program turns it into a texture once.
/// </summary>
public sealed class Picture
{
    private static int nextId;
    // One lock for every late drawing: a picture drawn from another (a stage's recolouring) takes it again on the same thread.
    private static readonly object drawGate = new();

    private Rgba[]? pixels;
    private Func<Rgba[]>? draw;

    public Picture(string name, int width, int height, Rgba[] pixels, float pixelsPerUnit = 16f, float pivotX = 0.5f, float pivotY = 0.5f)
        : this(name, width, height, pixelsPerUnit, pivotX, pivotY)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        this.pixels = pixels;
    }

    /// <summary>
    /// A picture whose pixels are drawn when first asked for: a scene holds many it never shows (the
    /// other stages' looks, everything in a headless run), and drawing them all would hold up its start.
    /// </summary>
    public Picture(string name, int width, int height, Func<Rgba[]> draw, float pixelsPerUnit = 16f, float pivotX = 0.5f, float pivotY = 0.5f)
        : this(name, width, height, pixelsPerUnit, pivotX, pivotY)
    {
        this.draw = draw;
    }

    private Picture(string name, int width, int height, float pixelsPerUnit, float pivotX, float pivotY)
    {
        Name = name; Width = width; Height = height;
        PixelsPerUnit = pixelsPerUnit; PivotX = pivotX; PivotY = pivotY;
        Id = Interlocked.Increment(ref nextId);
    }

    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels (drawn now if they were left for later; the window's warm-up may ask from another thread).</summary>
    public Rgba[] Pixels => Volatile.Read(ref pixels) ?? Draw();

    /// <summary>Whether the pixels exist yet.</summary>
    public bool Drawn => Volatile.Read(ref pixels) is not null;

    private Rgba[] Draw()
    {
        lock (drawGate)
        {
            if (pixels is not null) return pixels;
            var px = draw!();
            if (px.Length != Width * Height) throw new InvalidOperationException($"picture '{Name}': drew {px.Length} pixels for {Width}x{Height}");
            draw = null;
            Volatile.Write(ref pixels, px);
            return px;
        }
    }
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
