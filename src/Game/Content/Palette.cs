namespace Undercroft.Game.Content;

using Undercroft.Engine;

/// <summary>
/// The one palette every picture is drawn from: a dark outline, then two or three tones per
/// material. Characters of the pixel maps index it; '.' and ' ' are transparent.
/// </summary>
public static class Palette
{
    public static readonly Rgba Outline = Rgba.Hex(0x1a1420);
    public static readonly Rgba White = Rgba.Hex(0xf4f0e8);
    public static readonly Rgba LightGrey = Rgba.Hex(0xa8a4b0);
    public static readonly Rgba DarkGrey = Rgba.Hex(0x5c5868);
    public static readonly Rgba Skin = Rgba.Hex(0xf0c8a0);
    public static readonly Rgba SkinShade = Rgba.Hex(0xc89070);
    public static readonly Rgba Blue = Rgba.Hex(0x3c78d8);
    public static readonly Rgba BlueDark = Rgba.Hex(0x24488c);
    public static readonly Rgba Hair = Rgba.Hex(0x6b3e26);
    public static readonly Rgba Green = Rgba.Hex(0x7ccc48);
    public static readonly Rgba GreenDark = Rgba.Hex(0x3c7a2c);
    public static readonly Rgba Purple = Rgba.Hex(0x9a5cd0);
    public static readonly Rgba PurpleDark = Rgba.Hex(0x5a2c88);
    public static readonly Rgba Yellow = Rgba.Hex(0xf8d848);
    public static readonly Rgba Gold = Rgba.Hex(0xc89820);
    public static readonly Rgba Orange = Rgba.Hex(0xf08830);
    public static readonly Rgba OrangeDark = Rgba.Hex(0xb0501c);
    public static readonly Rgba Cyan = Rgba.Hex(0x58d8f0);
    public static readonly Rgba CyanDark = Rgba.Hex(0x2888b0);
    public static readonly Rgba Red = Rgba.Hex(0xe03c3c);
    public static readonly Rgba RedDark = Rgba.Hex(0x902424);
    public static readonly Rgba Wood = Rgba.Hex(0x8a5a34);
    public static readonly Rgba WoodDark = Rgba.Hex(0x5a3820);
    public static readonly Rgba Magenta = Rgba.Hex(0xe048c0);
    public static readonly Rgba MagentaDark = Rgba.Hex(0x901c80);
    public static readonly Rgba Ice = Rgba.Hex(0xc8f0ff);
    public static readonly Rgba Steel = Rgba.Hex(0x8890a8);
    public static readonly Rgba SteelDark = Rgba.Hex(0x484c60);

    // Stone of the dungeon: floors are cool and dark so characters stand out against them.
    public static readonly Rgba Floor = Rgba.Hex(0x3a3448);
    public static readonly Rgba FloorDark = Rgba.Hex(0x2e2a3a);
    public static readonly Rgba FloorLight = Rgba.Hex(0x464058);
    public static readonly Rgba WallFace = Rgba.Hex(0x6a6080);
    public static readonly Rgba WallShade = Rgba.Hex(0x4a4260);
    public static readonly Rgba WallTop = Rgba.Hex(0x8a80a0);
    public static readonly Rgba Moss = Rgba.Hex(0x4a6a3c);
    public static readonly Rgba Void = Rgba.Hex(0x14101c);

    // Rarity label colours of weapons (common labels are plain white).
    public static readonly Rgba RareBlue = Rgba.Hex(0x6cb4ff);
    public static readonly Rgba EpicViolet = Rgba.Hex(0xc07cff);
    public static readonly Rgba LegendGold = Rgba.Hex(0xffc830);

    /// <summary>The map characters.</summary>
    public static readonly IReadOnlyDictionary<char, Rgba> Map = new Dictionary<char, Rgba>
    {
        ['k'] = Outline, ['w'] = White, ['g'] = LightGrey, ['G'] = DarkGrey,
        ['s'] = Skin, ['S'] = SkinShade, ['b'] = Blue, ['B'] = BlueDark, ['h'] = Hair,
        ['l'] = Green, ['L'] = GreenDark, ['p'] = Purple, ['P'] = PurpleDark,
        ['y'] = Yellow, ['Y'] = Gold, ['o'] = Orange, ['O'] = OrangeDark,
        ['c'] = Cyan, ['C'] = CyanDark, ['r'] = Red, ['R'] = RedDark,
        ['n'] = Wood, ['N'] = WoodDark, ['q'] = Magenta, ['Q'] = MagentaDark,
        ['i'] = Ice, ['t'] = Steel, ['T'] = SteelDark,
        ['f'] = Floor, ['F'] = FloorDark, ['e'] = FloorLight,
        ['m'] = WallFace, ['M'] = WallShade, ['u'] = WallTop, ['v'] = Moss,
    };

    public static Picture Pic(string name, params string[] rows) => Picture.FromMap(name, rows, Map);
}

/// <summary>A small RGBA drawing surface for pictures that are easier to compute than to map.</summary>
public sealed class PixelCanvas
{
    public PixelCanvas(int width, int height) { Width = width; Height = height; Pixels = new Rgba[width * height]; }

    public int Width { get; }
    public int Height { get; }
    public Rgba[] Pixels { get; }

    public void Set(int x, int y, Rgba c)
    {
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
                if (d <= r && d >= r - thickness) Set(i, j, c);
            }
    }

    /// <summary>Draws a one-pixel outline around every opaque region.</summary>
    public void Outline(Rgba c)
    {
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

    public Picture ToPicture(string name, float pixelsPerUnit = 16f) => new(name, Width, Height, (Rgba[])Pixels.Clone(), pixelsPerUnit);
}

/// <summary>A tiny deterministic hash so generated tiles look the same on every launch.</summary>
internal static class Hash
{
    public static uint Of(int a, int b, int c = 0)
    {
        unchecked
        {
            uint h = (uint)a * 374761393u + (uint)b * 668265263u + (uint)c * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    public static float Unit(int a, int b, int c = 0) => (Of(a, b, c) & 0xffffff) / (float)0x1000000;
}
