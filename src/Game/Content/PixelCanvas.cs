/*
 * A pixel grid stored row by row, drawn on by calls and turned into a Picture at the end. The
 * shape methods write through Set, which drops points outside the grid, so shapes may overhang the
 * edges. Writes replace what was there without blending, so later shapes cover earlier ones, and
 * Outline belongs after the shapes it should surround.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;

/// <summary>A small RGBA drawing surface for pictures that are easier to compute than to map.</summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height) { Width = width; Height = height; Pixels = new Rgba[width * height]; }

    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }

    public void Set(int x, int y, Rgba c)
    {
        // The cast turns a negative number into a huge one, so one comparison checks both ends.
        // Without it, x = -1 on row 1 would write the last pixel of row 0.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        Pixels[y * Width + x] = c;
    }

    public Rgba Get(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height ? Pixels[y * Width + x] : Rgba.Clear;

    public void Fill(int x, int y, int w, int h, Rgba c)
    {
        for (int j = y; j < y + h; j++)
            for (int i = x; i < x + w; i++) Set(i, j, c);
    }

    /// <summary>Copies a picture in, skipping its transparent pixels.</summary>
    public void Stamp(Picture p, int x, int y)
    {
        for (int j = 0; j < p.Height; j++)
            for (int i = 0; i < p.Width; i++)
            {
                var c = p.Pixels[j * p.Width + i];
                if (c.A > 0) Set(x + i, y + j, c);
            }
    }

    public void Disc(float cx, float cy, float r, Rgba c)
    {
        for (int j = (int)(cy - r - 1); j <= cy + r + 1; j++)
            for (int i = (int)(cx - r - 1); i <= cx + r + 1; i++)
            {
                // Measures from the pixel's centre, hence the 0.5: Disc(8, 8, 8, c) covers columns
                // 0 to 15 evenly.
                float dx = i + 0.5f - cx, dy = j + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) Set(i, j, c);
            }
    }

    public void Ring(float cx, float cy, float r, float thickness, Rgba c)
    {
        for (int j = (int)(cy - r - 1); j <= cy + r + 1; j++)
            for (int i = (int)(cx - r - 1); i <= cx + r + 1; i++)
            {
                float dx = i + 0.5f - cx, dy = j + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The band grows inwards from r; a thickness of r or more gives a full disc.
                if (d <= r && d >= r - thickness) Set(i, j, c);
            }
    }

    /// <summary>Draws a one-pixel outline around every opaque region.</summary>
    public void Outline(Rgba c)
    {
        // Neighbours are read from the copy; read from Pixels, a fresh outline pixel would count
        // as opaque and the line would spread.
        var copy = (Rgba[])Pixels.Clone();
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                if (copy[y * Width + x].A > 0) continue;
                bool near = false;
                for (int d = 0; d < 4 && !near; d++)
                {
                    int nx = x + (d == 0 ? 1 : d == 1 ? -1 : 0), ny = y + (d == 2 ? 1 : d == 3 ? -1 : 0);
                    if ((uint)nx < (uint)Width && (uint)ny < (uint)Height && copy[ny * Width + nx].A > 0) near = true;
                }
                if (near) Pixels[y * Width + x] = c;
            }
    }

    /// <summary>
    /// The clone keeps later drawing on this canvas out of the finished picture.
    /// </summary>
    public Picture ToPicture(string name, float pixelsPerUnit = 16f) => new(name, Width, Height, (Rgba[])Pixels.Clone(), pixelsPerUnit);
}
