/*
 * Supplies the pictures that HazardContent puts on its boxes, fire patch and ice sheets. Each one
 * is requested from Art.Get with a string key and a builder. The boxes are spelled out as rows of
 * characters for Palette.Pic, while the stain and the ice are computed pixel by pixel on a
 * PixelCanvas. Their irregularities come from Hash, not a random source, so the same inputs give
 * the same picture.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;

/// <summary>Pictures of the furniture and hazards.</summary>
public static class HazardArt
{
    public static Picture Crate => Art.Get("crate", () => Palette.Pic("crate",
        "kkkkkkkkkkkkkk",
        "kNnnnnnnnnnnNk",
        "knNnnnnnnnnNnk",
        "knnNnnnnnnNnnk",
        "knnnNnnnnNnnnk",
        "knnnnNnnNnnnnk",
        "knnnnnNNnnnnnk",
        "knnnnnNNnnnnnk",
        "knnnnNnnNnnnnk",
        "knnnNnnnnNnnnk",
        "knnNnnnnnnNnnk",
        "knNnnnnnnnnNnk",
        "kNNNNNNNNNNNNk",
        "kkkkkkkkkkkkkk"));

    public static Picture Barrel => Art.Get("barrel", () => Palette.Pic("barrel",
        "...kkkkkkkk...",
        "..kRrrrrrrRk..",
        ".kRrrwrrrrrRk.",
        ".kTTTTTTTTTTk.",
        ".kRrwrrrrrrRk.",
        ".kYyyykkyyyYk.",
        ".kYyykyykyyYk.",
        ".kYyyykkyyyYk.",
        ".kRrrrrrrrrRk.",
        ".kTTTTTTTTTTk.",
        ".kRrrrrrrrrRk.",
        "..kRRRRRRRRk..",
        "...kkkkkkkk..."));

    public static Picture FireCrate => Art.Get("fire_crate", () => Palette.Pic("fire_crate",
        "kkkkkkkkkkkkkk",
        "kNnnnnnnnnnnNk",
        "knnnnnnnnnnnnk",
        "kOOOOOOOOOOOOk",
        "kOooooykooooOk",
        "kOoooyyyooooOk",
        "kOooyyryyoooOk",
        "kOooyrrryoooOk",
        "kOoooyyyooooOk",
        "kOOOOOOOOOOOOk",
        "knnnnnnnnnnnnk",
        "knnnnnnnnnnnnk",
        "kNNNNNNNNNNNNk",
        "kkkkkkkkkkkkkk"));

    /// <summary>A soft glowing stain, bright in the middle: the ground under a fire.</summary>
    public static Picture FireStain => Art.Get("fire_stain", () =>
    {
        // At the 16 pixels per unit IceSheet uses, 48 pixels make 3 units, the width of the fire's
        // trigger circle of radius 1.5.
        var c = new PixelCanvas(48, 48);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                float dx = x + 0.5f - 24, dy = y + 0.5f - 24;
                // Distance from the centre, 1 at the radius, shifted by up to 0.1 either way so
                // the edge comes out ragged.
                float d = MathF.Sqrt(dx * dx + dy * dy) / 24f + 0.2f * (Hash.Unit(x, y, 11) - 0.5f);
                if (d >= 0.98f) continue;
                var core = Rgba.Lerp(Palette.Yellow, Palette.Orange, Math.Clamp(d * 2, 0, 1));
                // Red starts to mix in at d of about 0.21 and takes over fully near 0.93.
                var rim = Rgba.Lerp(core, Palette.RedDark, Math.Clamp(d * 1.4f - 0.3f, 0, 1));
                c.Set(x, y, rim.WithAlpha(0.85f * (1 - d * d)));
            }
        return c.ToPicture("fire_stain");
    });

    /// <summary>A pale sheet with a light rim and a few cracks, w × h units.</summary>
    public static Picture IceSheet(int w, int h) => Art.Get($"ice_{w}_{h}", () =>
    {
        int pw = w * 16, ph = h * 16;
        var c = new PixelCanvas(pw, ph);
        for (int y = 0; y < ph; y++)
            for (int x = 0; x < pw; x++)
            {
                bool rim = x < 2 || y < 2 || x >= pw - 2 || y >= ph - 2;
                // Integer division gives each 4 × 4 block of pixels one shade.
                float shade = Hash.Unit(x / 4, y / 4, 5);
                var col = rim ? Palette.White : Rgba.Lerp(Palette.Ice, Palette.Cyan, 0.25f * shade);
                c.Set(x, y, col.WithAlpha(rim ? 0.9f : 0.7f));
            }
        for (int i = 0; i < w * h / 2 + 2; i++)
        {
            // Cracks: short diagonal scratches.
            int x0 = (int)(Hash.Unit(i, w, 21) * (pw - 12)) + 4, y0 = (int)(Hash.Unit(i, h, 22) * (ph - 12)) + 4;
            int dir = Hash.Unit(i, 23) < 0.5f ? 1 : -1;
            for (int k = 0; k < 7; k++) c.Set(x0 + k, y0 + dir * (k / 2), Palette.White.WithAlpha(0.95f));
        }
        return c.ToPicture("ice_sheet");
    });
}
