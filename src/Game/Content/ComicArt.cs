/*
 * Draws story pictures pixel by pixel on a PixelCanvas and hands them out by index or property.
 * IntroPanel and OutroPanel look up a scene method in a table, and Framed runs it on a fresh
 * canvas and adds the border; the photos, the menu backdrop and the ad loop set up their own
 * canvases. Scene methods paint from back to front with the small kit of shapes in the middle of
 * the class, so the order of their calls decides what covers what. Glows mix with the pixels
 * already there, so they need a painted background beneath them. Finished pictures go through
 * Art.Get under a string key, except the ad frames, which a Lazy holds.
 */
namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Weapons;

/// <summary>
/// The comics' pictures, drawn in code in the game's own pixel style: the intro's eleven panels and
/// two photos, the outro's six panels, the menu's backdrop and the ad card's little loop. Panels are
/// 112 × 80 pixels with a black and cream frame; characters are the game's sprites stamped large.
/// </summary>
public static class ComicArt
{
    /// <summary>
    /// The scenes place their shapes at fixed pixel positions chosen for this size, so changing it
    /// resizes the canvas but does not rescale the drawings.
    /// </summary>
    public const int PanelW = 112, PanelH = 80;
    /// <summary>
    /// These counts are kept by hand: the first two must equal the lengths of IntroScenes and
    /// OutroScenes, and Photos the number of pictures Polaroid can tell apart.
    /// </summary>
    public const int IntroPanels = 11, OutroPanels = 6, Photos = 2;

    // ----- colours of the comics (night, memory, dawn) -----
    private static readonly Rgba NightTop = Rgba.Hex(0x0c0a1c), NightLow = Rgba.Hex(0x2a1f48), Ground = Rgba.Hex(0x14101c);
    private static readonly Rgba Stone = Rgba.Hex(0x5c5870), StoneDark = Rgba.Hex(0x3a3648), StoneLight = Rgba.Hex(0x7a7690);
    private static readonly Rgba Window = Rgba.Hex(0xf8d070), Cream = Rgba.Hex(0xf0e6c8), HeartRed = Rgba.Hex(0xff4a4a);
    /// <summary>
    /// The sepia pair serves twice: as paper and ink of the map, and as the light and dark ends of
    /// the tone that ages the photos.
    /// </summary>
    private static readonly Rgba DawnTop = Rgba.Hex(0x3a4a8c), DawnLow = Rgba.Hex(0xf0a060), Sepia = Rgba.Hex(0xe8d4a8), SepiaDark = Rgba.Hex(0x8a6a48);

    /// <summary>
    /// The index is used inside the lambda, so a number outside the table throws only when the
    /// panel is drawn, not when the key is built. The key must be unique, as it also becomes the
    /// picture's name.
    /// </summary>
    public static Picture IntroPanel(int i) => Art.Get("comic_intro_" + i, () => Framed("comic_intro_" + i, c => IntroScenes[i](c)));
    public static Picture OutroPanel(int i) => Art.Get("comic_outro_" + i, () => Framed("comic_outro_" + i, c => OutroScenes[i](c)));
    /// <summary>
    /// Index 0 is the fair; other values draw the abbey view, each under its own key.
    /// </summary>
    public static Picture Photo(int i) => Art.Get("comic_photo_" + i, () => Polaroid(i));

    private static readonly Action<PixelCanvas>[] IntroScenes =
    {
        TownAtNight, SilentBell, HoodsTakeTheHeart, GhoulsFromTheWell, KnockAtTheDoor, GrandfathersPistol,
        HermitAtTheFire, MapOfRooms, ThePortal, ThreeMasters, DownTheStairs,
    };

    private static readonly Action<PixelCanvas>[] OutroScenes =
    {
        MasterFalls, HeartInHand, EmptyHoods, StairsToTheLight, BellRings, TownAlight,
    };

    // ----- drawing kit -----

    private static Picture Framed(string name, Action<PixelCanvas> draw)
    {
        // The scene is drawn before the border, so whatever it paints into the outer three pixels
        // is covered and scenes need not keep clear of the edge.
        var c = new PixelCanvas(PanelW, PanelH);
        draw(c);
        Border(c, Palette.Outline, Cream);
        return c.ToPicture(name);
    }

    private static void Border(PixelCanvas c, Rgba outer, Rgba inner)
    {
        // The outline takes the two outermost pixels on each side and the inner colour the third.
        // On a 112 × 80 panel the picture stays visible in columns 3 to 108 and rows 3 to 76.
        for (int x = 0; x < c.Width; x++) { c.Set(x, 0, outer); c.Set(x, 1, outer); c.Set(x, c.Height - 1, outer); c.Set(x, c.Height - 2, outer); }
        for (int y = 0; y < c.Height; y++) { c.Set(0, y, outer); c.Set(1, y, outer); c.Set(c.Width - 1, y, outer); c.Set(c.Width - 2, y, outer); }
        for (int x = 2; x < c.Width - 2; x++) { c.Set(x, 2, inner); c.Set(x, c.Height - 3, inner); }
        for (int y = 2; y < c.Height - 2; y++) { c.Set(2, y, inner); c.Set(c.Width - 3, y, inner); }
    }

    private static void Gradient(PixelCanvas c, Rgba top, Rgba bottom, int y0 = 0, int y1 = -1)
    {
        // A negative y1 stands for the canvas height, which a default argument cannot express.
        // Rows outside y0 to y1 − 1 are left untouched.
        if (y1 < 0) y1 = c.Height;
        for (int y = y0; y < y1; y++)
        {
            // Banded, like the rest of the game's pixel art, not smooth.
            float t = MathF.Floor((y - y0) / (float)Math.Max(1, y1 - y0) * 6) / 5f;
            // Six floored steps divided by five give t = 0, 0.2 … 1, so both end colours appear in
            // full. Over 80 rows, rows 0 to 13 get 0, row 14 starts 0.2 and row 79 gets 1.
            c.Fill(0, y, c.Width, 1, Rgba.Lerp(top, bottom, Math.Clamp(t, 0, 1)));
        }
    }

    private static void Blend(PixelCanvas c, int x, int y, Rgba col)
    {
        // Glow also asks for points off the canvas, such as row −44 in StairsToTheLight, so this
        // relies on Get and Set coping with coordinates outside it.
        var under = c.Get(x, y);
        // A clear pixel has nothing to mix with, so it takes the colour with its own alpha and
        // stays see-through.
        if (under.A <= 0) { c.Set(x, y, col); return; }
        // The colour's alpha is used once, as the mixing weight; both it and the result are then
        // made opaque, so a glow cannot punch holes in a painted background.
        c.Set(x, y, Rgba.Lerp(under, col.WithAlpha(1), col.A) with { A = 1 });
    }

    /// <summary>A soft round light, in a few rings.</summary>
    private static void Glow(PixelCanvas c, float cx, float cy, float r, Rgba col)
    {
        // Walks the square around the circle and measures from pixel centres, hence the half
        // pixels, as a fraction d of the radius.
        for (int y = (int)(cy - r); y <= cy + r; y++)
            for (int x = (int)(cx - r); x <= cx + r; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy)) / r;
                // The strength falls in steps: just off the centre 0.45, past a quarter of the
                // radius 0.3, past half 0.15, and beyond three quarters 0. A glow of radius 40
                // therefore shows only to about 30 pixels. The alpha of the given colour is
                // replaced, not scaled.
                if (d < 1) Blend(c, x, y, col.WithAlpha(MathF.Floor((1 - d) * 4) / 4f * 0.6f));
            }
    }

    private static void Stars(PixelCanvas c, int seed, int count, int maxY)
    {
        // Each star's place comes from hashing its index with the seed, so scenes pass different
        // seeds to get different skies. Stars overwrite pixels, so the sky must be painted first
        // and the moon after them.
        for (int i = 0; i < count; i++)
            c.Set((int)(Hash.Unit(i, seed) * c.Width), (int)(Hash.Unit(i, seed, 1) * maxY), i % 3 == 0 ? Cream : Palette.LightGrey);
    }

    private static void Moon(PixelCanvas c, int x, int y, int r)
    {
        // The halo goes down before the disc, otherwise it would tint the moon itself. For r = 7
        // its radius is 15.4, of which about 11.5 shows.
        Glow(c, x, y, r * 2.2f, Cream);
        c.Disc(x, y, r, Cream);
        c.Disc(x + r * 0.35f, y - r * 0.2f, r * 0.25f, Palette.LightGrey);
    }

    /// <summary>Copies a picture in at a whole-number scale, optionally mirrored, skipping clear pixels.</summary>
    private static void Stamp(PixelCanvas c, Picture p, int x, int y, int scale = 1, bool flip = false, Rgba? tint = null)
    {
        // x and y give the top left corner, and the stamped area is the picture's size times the
        // scale. Pixels are stored row by row; mirroring reads each row from its far end, so in a
        // picture 12 wide column 0 takes source column 11.
        for (int j = 0; j < p.Height; j++)
            for (int i = 0; i < p.Width; i++)
            {
                var col = p.Pixels[j * p.Width + (flip ? p.Width - 1 - i : i)];
                if (col.A <= 0) continue;
                // The tint multiplies the source colour channel by channel and is skipped when
                // null.
                if (tint is { } t) col = col * t;
                c.Fill(x + i * scale, y + j * scale, scale, scale, col);
            }
    }

    /// <summary>Draws a straight line one pixel wide.</summary>
    private static void Line(PixelCanvas c, int x0, int y0, int x1, int y1, Rgba col)
    {
        // Bresenham's integer line: dy is kept negative so that one error term serves both axes
        // and all directions. Both end points are drawn, and a line of zero length sets one pixel.
        int dx = Math.Abs(x1 - x0), dy = -Math.Abs(y1 - y0), sx = x0 < x1 ? 1 : -1, sy = y0 < y1 ? 1 : -1, err = dx + dy;
        while (true)
        {
            c.Set(x0, y0, col);
            if (x0 == x1 && y0 == y1) break;
            // The doubled error is taken once, before either step, so both tests judge the same
            // value and a diagonal move can happen in one pass. From (0,0) to (2,1) the pixels are
            // (0,0), (1,1) and (2,1).
            int e2 = 2 * err;
            if (e2 >= dy) { err += dy; x0 += sx; }
            if (e2 <= dx) { err += dx; y0 += sy; }
        }
    }

    private static void House(PixelCanvas c, int x, int ground, int w, int h, bool lit, Rgba wall)
    {
        // ground is the first row below the wall, so the wall's last row is ground − 1; the other
        // standing shapes use the same convention.
        c.Fill(x, ground - h, w, h, wall);
        // The roof starts one pixel wider than the wall on each side, over its top row, and loses
        // two pixels per row. A width of 9 gives rows of 11, 9, 7, 5, 3 and 1; an even width ends
        // in an empty row.
        for (int k = 0; k <= w / 2 + 1; k++) c.Fill(x - 1 + k, ground - h - k, w + 2 - 2 * k, 1, Palette.Outline);
        c.Fill(x + w / 2 - 2, ground - h / 2, 3, 3, lit ? Window : StoneDark);
        if (lit) Glow(c, x + w / 2 - 0.5f, ground - h / 2f + 1.5f, 4, Window);
    }

    private static void Abbey(PixelCanvas c, int x, int ground, Rgba body, Rgba windows, bool bell)
    {
        // The building has a fixed size: it spans x − 1 to x + 30 and its spire reaches 39 rows
        // above ground, which is what to check when placing it.
        c.Fill(x, ground - 18, 30, 18, body);
        c.Fill(x + 22, ground - 34, 9, 34, body);
        // The spire loses one pixel per row, and the halved step makes the right and left edges
        // move in turn.
        for (int k = 0; k < 6; k++) c.Fill(x + 22 + k / 2, ground - 34 - k, 9 - k, 1, body);
        for (int k = 0; k < 8; k++) c.Fill(x - 1 + k, ground - 18 - k, 32 - 2 * k, 1, body);
        c.Fill(x + 24, ground - 28, 5, 6, Palette.Outline);
        if (bell) { c.Fill(x + 25, ground - 27, 3, 4, Palette.Gold); c.Set(x + 26, ground - 23, Palette.Yellow); }
        // The three windows begin at x + 4, x + 11 and x + 18, so the last ends just short of the
        // tower at x + 22.
        for (int k = 0; k < 3; k++) c.Fill(x + 4 + k * 7, ground - 12, 3, 6, windows);
    }

    private static void Floor(PixelCanvas c, int y0, Rgba main, Rgba line)
    {
        c.Fill(0, y0, c.Width, c.Height - y0, main);
        // Upright joints sit every 18 pixels and shift by 9 from one course to the next. With y0 =
        // 48 the first course has them at 0, 18, 36 and the course from row 54 at 9, 27, 45.
        for (int x = 0; x < c.Width; x += 9) for (int y = y0; y < c.Height; y++) if ((y - y0) % 6 == 0 || x % 18 == (y / 6 % 2) * 9) c.Set(x, y, line);
        for (int x = 0; x < c.Width; x++) for (int y = y0; y < c.Height; y += 6) c.Set(x, y, line);
    }

    private static void Flames(PixelCanvas c, int x, int y, int size)
    {
        Glow(c, x, y - size, size * 3.5f, Palette.Orange);
        for (int k = 0; k < 3; k++)
        {
            // Three discs shrink and climb, each over the last: size 5 gives radii 5, 3.3 and 1.7
            // centred 0, 3 and 6 rows above y. The log is drawn last to cover the fire's foot.
            float r = size - k * size / 3f;
            c.Disc(x, y - k * size * 0.6f, r, k == 0 ? Palette.OrangeDark : k == 1 ? Palette.Orange : Palette.Yellow);
        }
        c.Fill(x - size - 2, y, 2 * size + 4, 2, Palette.WoodDark);
    }

    private static void Heart(PixelCanvas c, int x, int y, int s)
    {
        Glow(c, x, y, s * 4, HeartRed);
        c.Disc(x - s * 0.5f, y - s * 0.3f, s * 0.7f, HeartRed);
        c.Disc(x + s * 0.5f, y - s * 0.3f, s * 0.7f, HeartRed);
        // Below the two lobes the rows narrow by two to a tip at y + s; s = 4 gives widths 9, 7,
        // 5, 3 and 1.
        for (int k = 0; k < s + 1; k++) c.Fill(x - s + k, y + k, 2 * (s - k) + 1, 1, HeartRed);
        c.Set(x - s / 2, y - s / 2, Cream);
    }

    /// <summary>
    /// The keys are the palette colours the player's sprite is drawn with, so a change to that
    /// sprite's clothes or hair colours has to be matched here.
    /// </summary>
    private static Picture Sister => Art.Get("comic_sister", () => Art.Recolour(Art.PlayerIdle(0), "comic_sister", new Dictionary<Rgba, Rgba>
    {
        [Palette.Blue] = Palette.Red, [Palette.BlueDark] = Palette.RedDark, [Palette.Hair] = Palette.Gold,
    }));

    private static Picture Rooster => Art.Get("comic_rooster", () => Palette.Pic("comic_rooster",
        "..rr..", ".koow.", "kooook", ".kooOk", "..kNk.", "..kk.."));

    /// <summary>A master of the deep: a horned shape with burning eyes, in its own colour.</summary>
    private static void Master(PixelCanvas c, int x, int ground, int w, int h, Rgba body, Rgba eyes)
    {
        // The head is a disc centred on the body's top edge, so the figure stands h + w/2 tall,
        // plus up to five rows of horn.
        c.Fill(x, ground - h, w, h, body);
        c.Disc(x + w / 2f, ground - h, w / 2f, body);
        for (int k = 0; k < 6; k++) { c.Set(x + 1 + k / 2, ground - h - w / 2 - k, body); c.Set(x + w - 2 - k / 2, ground - h - w / 2 - k, body); }
        c.Fill(x + w / 2 - 4, ground - h, 2, 2, eyes);
        c.Fill(x + w / 2 + 2, ground - h, 2, 2, eyes);
        // The glow comes last so that it lights the face around the eyes, and it takes their
        // colour: grey eyes, as in MasterFalls, leave hardly any light.
        Glow(c, x + w / 2f, ground - h + 1, 6, eyes);
    }

    // ----- the intro -----

    private static void TownAtNight(PixelCanvas c)
    {
        Gradient(c, NightTop, NightLow, 0, 62);
        Stars(c, 1, 40, 40);
        Moon(c, 20, 16, 7);
        c.Fill(60, 40, 52, 22, Rgba.Hex(0x1e1830));
        Abbey(c, 70, 46, Rgba.Hex(0x24203a), Window, bell: true);
        c.Fill(0, 62, c.Width, 18, Ground);
        House(c, 6, 64, 12, 9, true, Rgba.Hex(0x3a2c3a));
        House(c, 24, 64, 10, 12, false, Rgba.Hex(0x2e2436));
        House(c, 40, 64, 14, 8, true, Rgba.Hex(0x3a2c3a));
        // The houses stand on row 64, two rows into the ground painted above; repainting from
        // there keeps the area below their feet plain.
        c.Fill(0, 64, c.Width, 16, Ground);
        // The multiplication scatters pebbles without a random source: x = 0, 3, 6, 9, 12 give
        // rows 70 to 74, and the pattern repeats every 15 columns.
        for (int x = 0; x < c.Width; x += 3) c.Set(x, 70 + (x * 7) % 5, StoneDark);
    }

    private static void SilentBell(PixelCanvas c)
    {
        Gradient(c, NightTop, NightLow);
        Stars(c, 2, 25, 60);
        Moon(c, 86, 18, 9);
        c.Fill(30, 10, 36, 70, StoneDark);
        c.Fill(32, 10, 32, 70, Stone);
        // Halving the parity of the course shifts every other row of joints by 4. The bell opening
        // is painted afterwards and covers the joints behind it.
        for (int y = 14; y < 80; y += 6) for (int x = 32; x < 64; x += 8) c.Fill(x + (y / 6 % 2) * 4, y, 1, 5, StoneDark);
        c.Fill(38, 22, 20, 24, Palette.Outline);
        c.Disc(48, 30, 7, Palette.Gold);
        c.Fill(41, 30, 15, 8, Palette.Gold);
        c.Fill(40, 37, 17, 2, Palette.Yellow);
        c.Disc(48, 40, 2, Palette.WoodDark);
        // Three dots of silence beside the still bell.
        for (int k = 0; k < 3; k++) c.Fill(72 + k * 6, 44, 3, 3, Cream);
    }

    private static void HoodsTakeTheHeart(PixelCanvas c)
    {
        Gradient(c, Rgba.Hex(0x1a1228), Rgba.Hex(0x2c1c40));
        Floor(c, 58, StoneDark, Palette.Outline);
        // The crypt stairs on the left, going down into black.
        for (int k = 0; k < 6; k++) c.Fill(4 + k * 3, 42 + k * 3, 22 - k * 3, 3, k % 2 == 0 ? Stone : StoneDark);
        c.Fill(4, 30, 22, 12, Palette.Outline);
        c.Fill(2, 26, 26, 4, StoneLight);
        Stamp(c, Art.Cultist(0), 36, 26, 2);
        Stamp(c, Art.Cultist(1), 62, 24, 2);
        Stamp(c, Art.Cultist(0), 88, 26, 2);
        // Drawn after the hoods so that its red light falls on the figures near it.
        Heart(c, 74, 44, 4);
    }

    private static void GhoulsFromTheWell(PixelCanvas c)
    {
        Gradient(c, NightTop, Rgba.Hex(0x1c2a24));
        Stars(c, 4, 20, 30);
        c.Fill(0, 56, c.Width, 24, Ground);
        // The green light goes down before the well, whose stones then hide its lower part; the
        // two ghouls stamped after the rim seem to climb out over it.
        Glow(c, 56, 46, 30, Palette.Green);
        c.Fill(36, 44, 40, 18, Stone);
        for (int x = 36; x < 76; x += 6) c.Fill(x, 44, 1, 18, StoneDark);
        c.Fill(34, 42, 44, 4, StoneLight);
        c.Fill(38, 46, 36, 3, Palette.Outline);
        Stamp(c, Art.Ghoul(2), 40, 22, 2);
        Stamp(c, Art.Ghoul(0), 62, 26, 2, flip: true);
        Stamp(c, Art.Ghoul(1), 6, 50, 2);
        Stamp(c, Art.Ghoul(0), 86, 48, 2, flip: true);
    }

    private static void KnockAtTheDoor(PixelCanvas c)
    {
        c.Fill(0, 0, c.Width, c.Height, Rgba.Hex(0x2a1e28));
        c.Fill(30, 8, 52, 72, Palette.WoodDark);
        for (int x = 34; x < 80; x += 8) c.Fill(x, 10, 6, 70, Palette.Wood);
        c.Fill(30, 24, 52, 3, Palette.SteelDark);
        c.Fill(30, 58, 52, 3, Palette.SteelDark);
        c.Disc(72, 44, 3, Palette.Gold);
        // The blows: a starburst with speed lines.
        int bx = 50, by = 40;
        // Twelve rays stand 30 degrees apart, starting 8 pixels from the centre and reaching 20 or
        // 14 in turn. Ray 0 runs from (58,40) to (70,40), ray 3 from (50,48) to (50,54).
        for (int a = 0; a < 12; a++)
        {
            float ang = a * MathF.PI / 6;
            Line(c, bx + (int)(MathF.Cos(ang) * 8), by + (int)(MathF.Sin(ang) * 8), bx + (int)(MathF.Cos(ang) * (a % 2 == 0 ? 20 : 14)), by + (int)(MathF.Sin(ang) * (a % 2 == 0 ? 20 : 14)), Palette.Yellow);
        }
        c.Disc(bx, by, 6, Cream);
        c.Disc(bx, by, 3, Palette.Yellow);
    }

    private static void GrandfathersPistol(PixelCanvas c)
    {
        c.Fill(0, 0, c.Width, c.Height, Rgba.Hex(0x3a2a2a));
        // Bricks of 11 × 4 on a 12 × 5 grid leave one-pixel joints of the wall colour, with every
        // other course moved by half a brick.
        for (int y = 0; y < 60; y += 5) for (int x = (y / 5 % 2) * 6; x < c.Width; x += 12) c.Fill(x, y, 11, 4, Rgba.Hex(0x443232));
        c.Fill(0, 60, c.Width, 20, Palette.WoodDark);
        Glow(c, 92, 30, 22, Window);
        c.Fill(90, 32, 4, 12, Cream);
        c.Fill(91, 27, 2, 4, Palette.Yellow);
        Stamp(c, Art.PlayerIdle(0), 20, 14, 3);
        // The pistol held up, catching the candle light.
        Stamp(c, Art.WeaponLook(Weapon.GunVariant.Rifle, rare: false), 62, 12, 2);
        // The hand is painted over the weapon, so it seems to hold it.
        c.Fill(60, 46, 14, 4, Palette.Skin);
    }

    private static void HermitAtTheFire(PixelCanvas c)
    {
        c.Fill(0, 0, c.Width, c.Height, Rgba.Hex(0x120e1a));
        // The cave is the gap between two discs: the outer one tops out at row 0 and the inner at
        // row 18, leaving a vault of rock 18 pixels thick overhead.
        c.Disc(56, 70, 70, StoneDark);
        c.Disc(56, 76, 58, Rgba.Hex(0x241c2c));
        Flames(c, 56, 64, 5);
        Stamp(c, Art.Hermit, 14, 20, 3);
        Stamp(c, Art.PlayerIdle(0), 78, 24, 2, flip: true);
    }

    private static void MapOfRooms(PixelCanvas c)
    {
        c.Fill(0, 0, c.Width, c.Height, Rgba.Hex(0x2a2030));
        c.Fill(10, 8, 92, 64, Sepia);
        for (int k = 0; k < 60; k++) c.Set(10 + (int)(Hash.Unit(k, 7) * 92), 8 + (int)(Hash.Unit(k, 8) * 64), SepiaDark);
        (int x, int y, int w, int h)[] rooms = { (46, 34, 18, 14), (46, 12, 16, 12), (20, 34, 16, 12), (74, 36, 16, 12), (72, 14, 14, 12), (20, 54, 14, 10) };
        foreach (var (x, y, w, h) in rooms)
        {
            c.Fill(x, y, w, h, SepiaDark);
            c.Fill(x + 1, y + 1, w - 2, h - 2, Rgba.Hex(0xd8c090));
        }
        // The corridors are placed by hand to bridge the gaps between rooms: this first one fills
        // rows 24 to 33, from the bottom of the upper room to the top of the middle one. Moving a
        // room means moving its corridors too.
        c.Fill(54, 24, 2, 10, SepiaDark); c.Fill(36, 40, 10, 2, SepiaDark); c.Fill(64, 41, 10, 2, SepiaDark);
        c.Fill(79, 26, 2, 10, SepiaDark); c.Fill(26, 46, 2, 8, SepiaDark);
        // Each stroke of the cross is drawn twice, one pixel apart, because Line is only one pixel
        // wide.
        Line(c, 76, 16, 82, 22, Palette.RedDark); Line(c, 82, 16, 76, 22, Palette.RedDark);
        Line(c, 77, 16, 83, 22, Palette.RedDark); Line(c, 83, 16, 77, 22, Palette.RedDark);
    }

    private static void ThePortal(PixelCanvas c)
    {
        c.Fill(0, 0, c.Width, c.Height, Rgba.Hex(0x120e1a));
        Floor(c, 50, Palette.Floor, Palette.FloorDark);
        Glow(c, 60, 36, 34, Palette.Cyan);
        Stamp(c, Art.PortalLook(1), 40, 16, 1);
        Stamp(c, Art.PlayerRun(1), 14, 44, 2);
    }

    private static void ThreeMasters(PixelCanvas c)
    {
        Gradient(c, Rgba.Hex(0x0a0812), Rgba.Hex(0x2a0c18));
        c.Fill(0, 70, c.Width, 10, Ground);
        Master(c, 8, 72, 26, 30, Rgba.Hex(0x3a3010), Palette.Yellow);
        // The tallest of the three: its horns reach row 72 − 42 − 14 − 5 = 11, right below the
        // life bars in rows 8 to 10, so it has no room to grow.
        Master(c, 42, 72, 28, 42, Rgba.Hex(0x2a1436), Palette.Magenta);
        Master(c, 80, 72, 24, 34, Rgba.Hex(0x102a30), Palette.Cyan);
        // Three bars of life over each.
        foreach (int x in new[] { 10, 45, 81 })
            for (int k = 0; k < 3; k++) { c.Fill(x + k * 8, 8, 7, 3, Palette.Outline); c.Fill(x + k * 8 + 1, 9, 5, 1, Palette.Red); }
    }

    private static void DownTheStairs(PixelCanvas c)
    {
        c.Fill(0, 0, c.Width, c.Height, Rgba.Hex(0x0a0810));
        for (int k = 0; k < 10; k++)
        {
            int y = 20 + k * 6;
            // Each tread starts 9 pixels further right than the one above and is a full canvas
            // wide, relying on Fill to cut off what passes the right edge.
            c.Fill(10 + k * 9, y, c.Width, 6, k % 2 == 0 ? StoneDark : Rgba.Hex(0x2e2a3a));
            c.Fill(10 + k * 9, y, c.Width, 1, StoneLight);
        }
        Glow(c, 44, 30, 26, Palette.Orange);
        Stamp(c, Art.PlayerRun(2), 32, 8, 2);
        Stamp(c, Art.Torch(0), 52, 10, 2);
    }

    /// <summary>A faded photo in a white frame: memories from before.</summary>
    private static Picture Polaroid(int i)
    {
        var c = new PixelCanvas(72, 84);
        c.Fill(0, 0, 72, 84, Cream);
        // The scene gets its own canvas so that it can be aged without touching the cream frame.
        // Pasted at (4,4), it leaves 4 pixels at the sides and top and 20 at the bottom.
        var inner = new PixelCanvas(64, 60);
        if (i == 0)
        {
            Gradient(inner, Rgba.Hex(0x9ac0e0), Rgba.Hex(0xf0e0b0));
            // Bunting over the fair.
            for (int x = 0; x < 64; x += 8) { var col = x / 8 % 2 == 0 ? Palette.Red : Palette.Yellow; for (int k = 0; k < 4; k++) inner.Fill(x + k, 6 + k, 8 - 2 * k, 1, col); }
            inner.Fill(0, 44, 64, 16, Rgba.Hex(0x7a9a50));
            Stamp(inner, Art.PlayerIdle(0), 12, 22, 2);
            Stamp(inner, Sister, 36, 26, 2, flip: true);
            Stamp(inner, Rooster, 32, 34, 1);
        }
        else
        {
            Gradient(inner, Rgba.Hex(0x88b0d8), Rgba.Hex(0xe8d8b0));
            inner.Fill(0, 46, 64, 14, Rgba.Hex(0x6a8a48));
            Abbey(inner, 14, 48, Rgba.Hex(0xa89c88), Window, bell: true);
            House(inner, 2, 50, 9, 7, false, Rgba.Hex(0xb08060));
            House(inner, 50, 50, 10, 8, false, Rgba.Hex(0xb08060));
        }
        // Warm and faded, like an old print.
        for (int p = 0; p < inner.Pixels.Length; p++)
        {
            // The pixels are changed in place, after the whole scene is drawn, so figures and
            // background age alike.
            var px = inner.Pixels[p];
            if (px.A <= 0) continue;
            // Brightness is a weighted sum whose weights add up to 1, so black gives 0 and the
            // dark sepia, white gives 1 and the light one. The pixel then moves 45 percent of the
            // way to that tone and keeps some of its own colour.
            float l = 0.3f * px.R + 0.59f * px.G + 0.11f * px.B;
            inner.Pixels[p] = Rgba.Lerp(px, Rgba.Lerp(SepiaDark, Sepia, l), 0.45f) with { A = 1 };
        }
        c.Stamp(inner.ToPicture("photo_inner"), 4, 4);
        for (int x = 0; x < 72; x++) { c.Set(x, 0, Palette.DarkGrey); c.Set(x, 83, Palette.DarkGrey); }
        for (int y = 0; y < 84; y++) { c.Set(0, y, Palette.DarkGrey); c.Set(71, y, Palette.DarkGrey); }
        return c.ToPicture("comic_photo_" + i);
    }

    // ----- the outro -----

    private static void MasterFalls(PixelCanvas c)
    {
        Gradient(c, Rgba.Hex(0x1a0a18), Rgba.Hex(0x3a1420));
        Floor(c, 60, Rgba.Hex(0x2e2436), Palette.Outline);
        Master(c, 20, 62, 34, 26, Rgba.Hex(0x2a1436), Palette.DarkGrey);
        for (int k = 0; k < 14; k++) c.Set(12 + (int)(Hash.Unit(k, 3) * 50), 30 + (int)(Hash.Unit(k, 4) * 30), Palette.LightGrey);
        Heart(c, 86, 60, 4);
        for (int k = 0; k < 3; k++) c.Fill(66 + k * 5, 64, 3, 1, Cream);
    }

    private static void HeartInHand(PixelCanvas c)
    {
        c.Fill(0, 0, c.Width, c.Height, Rgba.Hex(0x140c18));
        Glow(c, 56, 36, 40, HeartRed);
        Stamp(c, Art.PlayerIdle(0), 38, 10, 3);
        Heart(c, 60, 46, 6);
    }

    private static void EmptyHoods(PixelCanvas c)
    {
        c.Fill(0, 0, c.Width, c.Height, Rgba.Hex(0x1c1824));
        Floor(c, 48, StoneDark, Palette.Outline);
        foreach (int x in new[] { 14, 46, 78 })
        {
            c.Fill(x, 58, 20, 6, Palette.PurpleDark);
            c.Fill(x + 3, 54, 14, 4, Palette.Purple);
            c.Disc(x + 10, 54, 4, Palette.PurpleDark);
        }
        // The flecks are scattered last, so they also fall on the hoods where rows 50 and 51
        // overlap.
        for (int k = 0; k < 60; k++) c.Set((int)(Hash.Unit(k, 11) * c.Width), 8 + (int)(Hash.Unit(k, 12) * 44), k % 2 == 0 ? Palette.LightGrey : Palette.DarkGrey);
    }

    private static void StairsToTheLight(PixelCanvas c)
    {
        c.Fill(0, 0, c.Width, c.Height, Rgba.Hex(0x0e0a14));
        Glow(c, 100, 6, 50, Window);
        for (int k = 0; k < 11; k++)
        {
            // The steps are laid from the bottom up: row 70 is 16 pixels wide, and the last, at
            // row 10, is 106. They cover the light painted before them.
            int y = 70 - k * 6;
            c.Fill(0, y, 16 + k * 9, 6, k % 2 == 0 ? StoneDark : Rgba.Hex(0x2e2a3a));
            c.Fill(0, y, 16 + k * 9, 1, StoneLight);
        }
        Stamp(c, Art.PlayerRun(0), 40, 28, 2);
        Heart(c, 62, 40, 2);
    }

    private static void BellRings(PixelCanvas c)
    {
        Gradient(c, DawnTop, DawnLow);
        c.Fill(34, 14, 44, 66, Stone);
        // Rings of sound about the swinging bell.
        for (int k = 0; k < 3; k++) c.Ring(56, 38, 26 + k * 8, 1, Cream.WithAlpha(1 - k * 0.25f));
        c.Fill(42, 24, 28, 30, Palette.Outline);
        c.Disc(56, 34, 8, Palette.Gold);
        c.Fill(48, 34, 17, 10, Palette.Gold);
        c.Fill(46, 43, 21, 2, Palette.Yellow);
    }

    private static void TownAlight(PixelCanvas c)
    {
        Gradient(c, DawnTop, DawnLow, 0, 62);
        // The sun is centred on row 60, where the ground begins, so the ground painted next hides
        // its lower half and leaves it rising.
        c.Disc(92, 60, 12, Palette.Yellow);
        Abbey(c, 66, 60, Rgba.Hex(0x4a3c50), Window, bell: true);
        c.Fill(0, 60, c.Width, 20, Rgba.Hex(0x3a4a30));
        House(c, 4, 62, 12, 9, true, Rgba.Hex(0x6a4a44));
        House(c, 20, 62, 10, 11, true, Rgba.Hex(0x5a3c40));
        c.Fill(0, 62, c.Width, 18, Rgba.Hex(0x3a4a30));
        Stamp(c, Art.PlayerIdle(0), 36, 42, 2);
        Stamp(c, Sister, 60, 46, 2, flip: true);
        Stamp(c, Rooster, 58, 52, 1);
        Heart(c, 46, 52, 2);
    }

    // ----- the menu and the ad card -----

    /// <summary>The menu's backdrop, 320 × 180: the ruined abbey at night over the glowing crypt door.</summary>
    public static Picture MenuBackdrop => Art.Get("menu_backdrop", () =>
    {
        var c = new PixelCanvas(320, 180);
        Gradient(c, NightTop, NightLow, 0, 130);
        Stars(c, 9, 120, 100);
        Moon(c, 256, 34, 14);
        // Hills and the abbey on them.
        for (int x = 0; x < 320; x++)
        {
            // Two sine waves of different length keep the skyline within 13 rows of 120 and make
            // it look uneven; each column is then filled down to the canvas bottom.
            int h = 120 + (int)(8 * MathF.Sin(x * 0.03f) + 5 * MathF.Sin(x * 0.11f + 1));
            c.Fill(x, h, 1, 180 - h, Rgba.Hex(0x1c1630));
        }
        // The abbey and the town stand on the hills, clear of the buttons below them.
        c.Disc(240, 140, 36, Rgba.Hex(0x1c1630));
        c.Disc(56, 140, 34, Rgba.Hex(0x1c1630));
        Abbey(c, 222, 108, Rgba.Hex(0x241e38), Window, bell: false);
        House(c, 40, 108, 12, 8, true, Rgba.Hex(0x2a2238));
        House(c, 60, 110, 10, 7, false, Rgba.Hex(0x2a2238));
        c.Fill(0, 140, 320, 40, Ground);
        // The crypt's arch in the middle, lit from below.
        Glow(c, 160, 146, 40, Palette.Purple);
        // The arch is a block with a disc of half its width on top, and the opening repeats this
        // 10 pixels further in, which gives stonework of even thickness.
        c.Fill(126, 104, 68, 40, Stone);
        c.Disc(160, 106, 34, Stone);
        c.Fill(136, 112, 48, 32, Palette.Outline);
        c.Disc(160, 112, 24, Palette.Outline);
        for (int k = 0; k < 5; k++) c.Fill(140 + k * 2, 126 + k * 4, 40 - k * 4, 3, k % 2 == 0 ? StoneDark : Rgba.Hex(0x2e2a3a));
        Glow(c, 160, 140, 20, Palette.Magenta);
        // Joints start only where the tested pixel is still exactly Stone, which skips the opening
        // and anything outside the arch. A light that tints the stone must therefore come after
        // this loop.
        for (int y = 100; y < 144; y += 6) for (int x = 126; x < 194; x += 10) if (c.Get(x, y) == Stone) c.Fill(x + (y / 6 % 2) * 5, y, 1, 5, StoneDark);
        Stamp(c, Art.Torch(0), 112, 116, 2);
        Stamp(c, Art.Torch(1), 196, 116, 2);
        Glow(c, 116, 118, 12, Palette.Orange);
        Glow(c, 200, 118, 12, Palette.Orange);
        return c.ToPicture("menu_backdrop");
    });

    /// <summary>The ad card's loop: the Wandering Merchant shows off a bottle of Revo, sparkles about it.</summary>
    public static IReadOnlyList<Picture> AdFrames => adFrames.Value;

    /// <summary>
    /// The four frames are built together on the first read of AdFrames and then kept, so later
    /// reads return the same array.
    /// </summary>
    private static readonly Lazy<Picture[]> adFrames = new(() =>
    {
        var frames = new Picture[4];
        for (int f = 0; f < frames.Length; f++)
        {
            var c = new PixelCanvas(96, 64);
            Gradient(c, Rgba.Hex(0x2a1f48), Rgba.Hex(0x4a2c5a));
            Floor(c, 50, Palette.WoodDark, Palette.Outline);
            c.Fill(54, 36, 40, 14, Palette.Wood);
            c.Fill(54, 36, 40, 2, Palette.Gold);
            Stamp(c, Art.Merchant, 10, 14, 2);
            // Odd frames lift the large bottle and its glow by two pixels; the merchant, the
            // counter and the small bottle stay still.
            int bob = f % 2 == 0 ? 0 : -2;
            Glow(c, 70, 24 + bob, 14, Palette.Green);
            Stamp(c, Art.BigPotion, 64, 16 + bob, 1);
            Stamp(c, Art.Potion, 82, 28, 1);
            for (int k = 0; k < 5; k++)
            {
                // The sparkles sit 1.3 radians apart and move on by 0.8 per frame, along an
                // ellipse 14 wide and 10 high to each side of (70,22). In frame 0 the first one is
                // at (84,22).
                float a = k * 1.3f + f * 0.8f;
                int sx = 70 + (int)(MathF.Cos(a) * 14), sy = 22 + (int)(MathF.Sin(a) * 10);
                c.Set(sx, sy, Cream); c.Set(sx + 1, sy, Palette.Yellow); c.Set(sx - 1, sy, Palette.Yellow); c.Set(sx, sy + 1, Palette.Yellow); c.Set(sx, sy - 1, Palette.Yellow);
            }
            frames[f] = c.ToPicture("ad_frame_" + f);
        }
        return frames;
    });
}
