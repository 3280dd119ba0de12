namespace Undercroft.Game.Content;

using Undercroft.Engine;

/// <summary>
/// The bosses' pictures, drawn from shapes. Each boss is several times the hero's size and reads
/// apart at a glance: Tarvel a wide, squat, horned brute in earth orange; Morrik a tall hooded wraith
/// in violet with cyan eyes and a ragged hem; Quillo a hunched grey-blue bird with a yellow beak and
/// a crest of quills. Minions, the spawner hive, falling rocks and the markers are drawn here too.
/// </summary>
public static class BossArt
{
    private static readonly Rgba TarvelSkin = Rgba.Hex(0xc8702c), TarvelShade = Rgba.Hex(0x8a4418), TarvelBelly = Rgba.Hex(0xf0b060);
    private static readonly Rgba QuilloBody = Rgba.Hex(0x4a6a9a), QuilloShade = Rgba.Hex(0x2c4068), QuilloWing = Rgba.Hex(0x7a9cc8);

    /// <summary>Tarvel: 60 × 50 px, a toad-like brute with two horns, a wide jaw and short thick legs.</summary>
    public static Picture Tarvel => Art.Get("boss_tarvel", () =>
    {
        var c = new PixelCanvas(60, 50);
        c.Disc(30, 30, 19, TarvelShade);           // body
        c.Disc(30, 28, 17.5f, TarvelSkin);
        c.Disc(30, 34, 10, TarvelBelly);           // belly
        c.Fill(14, 42, 9, 7, TarvelShade);         // legs
        c.Fill(37, 42, 9, 7, TarvelShade);
        c.Disc(9, 30, 6, TarvelShade);             // arms
        c.Disc(51, 30, 6, TarvelShade);
        for (int i = 0; i < 8; i++) { c.Fill(12 - i / 2, 14 - i, 3, 1, Palette.White); c.Fill(45 + i / 2, 14 - i, 3, 1, Palette.White); } // horns
        c.Disc(22, 20, 3.5f, Palette.Yellow);      // eyes
        c.Disc(38, 20, 3.5f, Palette.Yellow);
        c.Fill(21, 19, 2, 3, Palette.Outline);
        c.Fill(37, 19, 2, 3, Palette.Outline);
        c.Fill(19, 26, 22, 4, Palette.RedDark);    // jaw
        for (int x = 20; x < 40; x += 4) c.Fill(x, 26, 2, 2, Palette.White);
        c.Outline(Palette.Outline);
        return c.ToPicture("boss_tarvel");
    });

    /// <summary>Morrik: 40 × 66 px, a floating hooded wraith, its robe torn at the hem.</summary>
    public static Picture Morrik(int frame) => Art.Get("boss_morrik" + frame, () =>
    {
        var c = new PixelCanvas(40, 66);
        c.Disc(20, 14, 11, Palette.PurpleDark);    // hood
        c.Disc(20, 16, 7, Palette.Void);           // face in shadow
        c.Disc(16, 16, 1.8f, Palette.Cyan);        // eyes
        c.Disc(24, 16, 1.8f, Palette.Cyan);
        for (int y = 24; y < 60; y++)              // robe widening downwards
        {
            int half = 8 + (y - 24) / 3;
            c.Fill(20 - half, y, 2 * half, 1, y % 9 < 2 ? Palette.Purple : Palette.PurpleDark);
        }
        for (int x = 2; x < 38; x += 5)            // ragged hem, shifting between frames
            c.Fill(x + frame % 2 * 2, 60, 3, 3 + (x / 5 + frame) % 3, Palette.PurpleDark);
        c.Fill(4, 30, 6, 12, Palette.Purple);      // sleeves with pale hands
        c.Fill(30, 30, 6, 12, Palette.Purple);
        c.Disc(7, 44, 3, Palette.Ice);
        c.Disc(33, 44, 3, Palette.Ice);
        c.Disc(20, 36, 3, Palette.Cyan);           // amulet
        c.Outline(Palette.Outline);
        return c.ToPicture("boss_morrik" + frame);
    });

    /// <summary>Quillo: 52 × 54 px, a hunched bird with a yellow beak, folded wings and a crest of quills.</summary>
    public static Picture Quillo => Art.Get("boss_quillo", () =>
    {
        var c = new PixelCanvas(52, 54);
        for (int i = 0; i < 5; i++)                // crest of quills
            for (int k = 0; k < 12; k++) c.Set(16 + i * 5 + k / 4, 2 + k, i % 2 == 0 ? Palette.Yellow : Palette.White);
        c.Disc(26, 34, 17, QuilloShade);           // body
        c.Disc(26, 32, 15, QuilloBody);
        c.Disc(26, 18, 10, QuilloBody);            // head
        c.Disc(21, 17, 3, Palette.White);          // eyes
        c.Disc(31, 17, 3, Palette.White);
        c.Disc(21, 17, 1.5f, Palette.Red);
        c.Disc(31, 17, 1.5f, Palette.Red);
        for (int y = 0; y < 8; y++) c.Fill(24 - (7 - y) / 3, 21 + y, 4 + (7 - y) / 3 * 2 - 3, 1, Palette.Gold); // beak
        c.Disc(8, 34, 7, QuilloWing);              // wings
        c.Disc(44, 34, 7, QuilloWing);
        c.Fill(17, 48, 4, 5, Palette.Orange);      // talons
        c.Fill(31, 48, 4, 5, Palette.Orange);
        c.Outline(Palette.Outline);
        return c.ToPicture("boss_quillo");
    });

    /// <summary>The minion: a small red imp with a yellow grin.</summary>
    public static Picture Flink(int frame) => Art.Get("flink" + frame, () => Palette.Pic("flink" + frame, frame == 0
        ? new[] { "k......k", "rk....kr", "krrrrrrk", "kwkrrwkk", "krrrrrrk", "kryyyyrk", ".krrrrk.", ".kk..kk." }
        : new[] { "........", "k......k", "rk....kr", "krrrrrrk", "kwkrrwkk", "kryyyyrk", ".krrrrk.", "kk....kk" }));

    /// <summary>The spawner hive: a domed yellow-brown building with dark openings.</summary>
    public static Picture Hive => Art.Get("hive", () =>
    {
        var c = new PixelCanvas(34, 32);
        c.Disc(17, 18, 14, Palette.WoodDark);
        c.Disc(17, 17, 12.5f, Palette.Gold);
        for (int y = 8; y < 30; y += 5) c.Fill(5, y, 24, 1, Palette.WoodDark);
        c.Disc(17, 22, 3.5f, Palette.Outline);
        c.Disc(10, 14, 2, Palette.Outline);
        c.Disc(24, 14, 2, Palette.Outline);
        c.Fill(4, 29, 26, 3, Palette.WoodDark);
        c.Outline(Palette.Outline);
        return c.ToPicture("hive");
    });

    public static Picture Rock => Art.Get("falling_rock", () =>
    {
        var c = new PixelCanvas(30, 26);
        c.Disc(15, 14, 12, Palette.SteelDark);
        c.Disc(13, 12, 10, Palette.Steel);
        c.Disc(10, 9, 3, Palette.LightGrey);
        c.Fill(18, 16, 6, 1, Palette.SteelDark);
        c.Outline(Palette.Outline);
        return c.ToPicture("falling_rock");
    });

    /// <summary>A ring on the floor in a warning colour (falling rocks, charges).</summary>
    public static Picture WarningRing(Rgba colour) => Art.Get($"warning_{colour}", () =>
    {
        var c = new PixelCanvas(36, 36);
        c.Disc(18, 18, 17, colour.WithAlpha(0.22f));
        c.Ring(18, 18, 17, 2, colour.WithAlpha(0.9f));
        c.Ring(18, 18, 9, 1.5f, colour.WithAlpha(0.6f));
        return c.ToPicture("warning");
    });

    /// <summary>A volley orb in a boss's colour, with a white core.</summary>
    public static Picture Orb(Rgba colour) => Art.Get($"boss_orb_{colour}", () =>
    {
        var c = new PixelCanvas(8, 8);
        c.Disc(4, 4, 3.6f, colour);
        c.Disc(4, 3.5f, 1.6f, Palette.White);
        c.Outline(Palette.Outline);
        return c.ToPicture("boss_orb");
    });

    /// <summary>The sniper's crosshair: a red reticle.</summary>
    public static Picture Crosshair => Art.Get("crosshair", () =>
    {
        var c = new PixelCanvas(28, 28);
        c.Ring(14, 14, 11, 1.6f, Palette.Red);
        c.Fill(13, 0, 2, 9, Palette.Red); c.Fill(13, 19, 2, 9, Palette.Red);
        c.Fill(0, 13, 9, 2, Palette.Red); c.Fill(19, 13, 9, 2, Palette.Red);
        c.Disc(14, 14, 1.5f, Palette.Yellow);
        return c.ToPicture("crosshair");
    });

    /// <summary>The teleport marker: a violet X in a ring, where the boss will reappear.</summary>
    public static Picture TeleportMark => Art.Get("teleport_mark", () =>
    {
        var c = new PixelCanvas(40, 40);
        c.Disc(20, 20, 19, Palette.Purple.WithAlpha(0.25f));
        c.Ring(20, 20, 19, 2, Palette.Magenta);
        for (int i = 6; i < 34; i++) { c.Fill(i, i, 2, 2, Palette.Magenta); c.Fill(38 - i, i, 2, 2, Palette.Magenta); }
        return c.ToPicture("teleport_mark");
    });

    /// <summary>The boss's rifle: a long dark barrel with a red scope.</summary>
    public static Picture Rifle => Art.Get("boss_rifle", () => Palette.Pic("boss_rifle",
        "..k..", ".kTk.", ".kTk.", ".kTk.", ".kTk.", ".kTk.", ".kTk.", ".kTk.", "kkTkk", "krTrk", "kkTkk", "kTTTk", "kTNTk",
        "kNNNk", ".kNk.", ".kNk.", ".kk..", ".....", ".....", ".....", ".....", ".....", ".....", ".....", ".....", ".....", "....."));

    /// <summary>The aim line: one pixel column, red above the middle and empty below, so it starts at its object.</summary>
    public static Picture AimLine => Art.Get("boss_aim_line", () =>
    {
        var c = new PixelCanvas(1, 2);
        c.Set(0, 0, Palette.Red.WithAlpha(0.7f));
        return c.ToPicture("boss_aim_line");
    });

    /// <summary>The arena's blocking runes over the sealed doorways: red bars of light.</summary>
    public static Picture Barrier(bool vertical) => Art.Get("barrier" + vertical, () =>
    {
        int w = vertical ? 16 : 64, h = vertical ? 64 : 16;
        var c = new PixelCanvas(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int along = vertical ? y : x, across = vertical ? x : y;
                if (along % 8 < 3 && across > 3 && across < 12) c.Set(x, y, Palette.Red.WithAlpha(0.85f));
                else if (across > 6 && across < 9) c.Set(x, y, Palette.Orange.WithAlpha(0.7f));
            }
        return c.ToPicture("barrier");
    });
}
