namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;

/// <summary>
/// The three stages' looks, told apart at a glance: stage 1 the abbey's violet stone by torchlight,
/// stage 2 a drowned crypt of teal stone, puddles and glowing mushrooms under a cold green light,
/// stage 3 the ember depths, red basalt with glowing cracks and braziers under a hot red light.
/// Every look is an object whose children 0, 1, 2 are the stages' versions, switched by
/// <see cref="ChangeColorOfLocation"/>; stage 1 is the scene data's own state.
/// </summary>
public static class StageLooks
{
    /// <summary>
    /// A stage's palette: greyish stone (floors, walls) takes the stage's own hue; strong colours
    /// (moss, rugs, banners) turn round the wheel by a shift; then saturation and brightness scale.
    /// </summary>
    public sealed record StagePalette(string Name, float StoneHue, float HueShift, float Saturation, float Value, Rgba Light, float LightAlpha);

    public static readonly StagePalette[] Stages =
    {
        new("abbey", float.NaN, 0f, 1f, 1f, Palette.Orange, 0.05f),
        new("drowned", 186f, -80f, 1.3f, 0.95f, Rgba.Hex(0x40f0c0), 0.09f),
        new("embers", 8f, 115f, 1.6f, 1.0f, Rgba.Hex(0xff4020), 0.11f),
    };

    /// <summary>Below this saturation a colour counts as stone.</summary>
    private const float StoneSaturation = 0.5f;

    /// <summary>A picture in a stage's palette (stage 1 is the picture itself).</summary>
    /// <remarks>Recoloured when first drawn: every look holds all three stages' versions and shows one.</remarks>
    public static Picture InStage(Picture p, int stage) => stage == 1 ? p : Art.Get($"stage{stage}_{p.Id}", () =>
        new Picture(p.Name + "_stage" + stage, p.Width, p.Height, () =>
        {
            var pal = Stages[stage - 1];
            var px = new Rgba[p.Pixels.Length];
            for (int i = 0; i < px.Length; i++) px[i] = Shift(p.Pixels[i], pal);
            return px;
        }, p.PixelsPerUnit, p.PivotX, p.PivotY));

    /// <summary>Turns a colour round the hue wheel and scales its saturation and brightness.</summary>
    public static Rgba Shift(Rgba c, StagePalette pal)
    {
        if (c.A <= 0) return c;
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B)), min = MathF.Min(c.R, MathF.Min(c.G, c.B));
        float v = max, d = max - min, s = max > 0 ? d / max : 0, h = 0;
        if (d > 0)
        {
            if (max == c.R) h = 60 * (((c.G - c.B) / d) % 6);
            else if (max == c.G) h = 60 * ((c.B - c.R) / d + 2);
            else h = 60 * ((c.R - c.G) / d + 4);
        }
        bool stone = s < StoneSaturation && !float.IsNaN(pal.StoneHue);
        h = stone ? pal.StoneHue : ((h + pal.HueShift) % 360 + 360) % 360;
        if (stone) s = MathF.Max(s, 0.12f);
        s = Math.Clamp(s * pal.Saturation, 0, 1);
        v = Math.Clamp(v * pal.Value, 0, 1);
        float cc = v * s, x = cc * (1 - MathF.Abs(h / 60 % 2 - 1)), m = v - cc;
        var (r, g, b) = (h / 60) switch
        {
            < 1 => (cc, x, 0f),
            < 2 => (x, cc, 0f),
            < 3 => (0f, cc, x),
            < 4 => (0f, x, cc),
            < 5 => (x, 0f, cc),
            _ => (cc, 0f, x),
        };
        return new Rgba(r + m, g + m, b + m, c.A);
    }

    /// <summary>Gives an object its picture in the three stage palettes, as children 0 to 2.</summary>
    public static void Dress(SceneObject o, Picture picture, int order)
    {
        for (int stage = 1; stage <= RunRules.LastStage; stage++)
        {
            var look = o.AddChild("Stage" + stage);
            look.Add(new SpriteView { Picture = InStage(picture, stage), SortingOrder = order });
            look.SetActive(stage == 1);
        }
        o.Add(new ChangeColorOfLocation());
    }

    /// <summary>
    /// A room's props: child 0 the abbey's (the room builds it first), child 1 the drowned crypt's,
    /// child 2 the ember depths'.
    /// </summary>
    public static void Props(SceneObject decor, int halfW, int halfH, int seed)
    {
        var drowned = decor.AddChild("Stage2");
        var embers = decor.AddChild("Stage3");
        float top = halfH + 0.5f;
        for (int i = 0; i < 4; i++)
        {
            float x = (Hash.Unit(i, seed, 61) * 2 - 1) * (halfW - 3), y = (Hash.Unit(i, seed, 62) * 2 - 1) * (halfH - 3);
            Put(drowned, "Puddle", Puddle, x, y, Sorting.FloorDecor);
            Put(embers, "Crack", EmberCrack, y * 0.8f, x * 0.6f, Sorting.FloorDecor);
        }
        foreach (float x in new[] { -halfW + 1.5f, halfW - 1.5f })
        {
            Put(drowned, "Mushrooms", Mushrooms, x, -halfH + 1.5f, Sorting.FloorDecor + 1);
            Put(embers, "Brazier", Brazier, x, top - 1.2f, Sorting.Door + 1);
            Glow(embers, x, top - 1.0f, Palette.Orange);
            Glow(drowned, x, -halfH + 1.6f, Palette.Cyan);
        }
        foreach (float x in new[] { -4f, 4f }) Glow(drowned, x, top, Rgba.Hex(0x40f0c0));
        drowned.SetActive(false);
        embers.SetActive(false);
        decor.Add(new ChangeColorOfLocation());
    }

    private static void Put(SceneObject parent, string name, Picture p, float x, float y, int order)
    {
        var o = parent.AddChild(name, x, y);
        o.Add(new SpriteView { Picture = p, SortingOrder = order });
    }

    private static void Glow(SceneObject parent, float x, float y, Rgba colour)
    {
        var o = parent.AddChild("Glow", x, y);
        o.Add(new Particles
        {
            Looping = true, Rate = 5, Burst = 2, Lifetime = 0.9f, Speed = 0.5f, StartSize = 0.16f, EndSize = 0.02f,
            StartColor = colour, EndColor = colour.WithAlpha(0), Spread = 60, Drag = 0, SortingOrder = Sorting.Effect - 1,
        });
    }

    /// <summary>Dark pieces in the void around the rooms, one picked per spot by <see cref="BackgroundTiles"/>.</summary>
    public static SceneObject[] BackgroundPieces() => new[]
    {
        Piece("BG_Rubble", Rubble), Piece("BG_Roots", Roots), Piece("BG_Stalagmites", Stalagmites), Piece("BG_Bones", DarkBones),
    };

    private static SceneObject Piece(string name, Picture p)
    {
        var o = new SceneObject(name);
        o.Add(new SpriteView { Picture = p, SortingOrder = Sorting.Room - 2 });
        return o;
    }

    /// <summary>Four background spots per room, off its corners, where no corridor runs.</summary>
    public static void Background(SceneObject room, int halfW, int halfH, SceneObject[] pieces)
    {
        foreach (var (sx, sy) in new[] { (1, 1), (-1, 1), (1, -1), (-1, -1) })
        {
            var spot = room.AddChild("Background", sx * (halfW + 3.5f), sy * (halfH + 3.5f));
            spot.Add(new BackgroundTiles { backgroundSprites = pieces });
        }
    }

    /// <summary>The stage's light over the whole view, under the heads-up display.</summary>
    public static SceneObject Lighting(Scene s)
    {
        var light = s.CreateObject("StageLight");
        for (int stage = 1; stage <= RunRules.LastStage; stage++)
        {
            var pal = Stages[stage - 1];
            var look = light.AddChild("Stage" + stage);
            Kit.Backdrop(look, "Tint", pal.Light.WithAlpha(pal.LightAlpha), -50);
            look.SetActive(stage == 1);
        }
        light.Add(new ChangeColorOfLocation());
        return light;
    }

    // ----- pictures -----

    private static Picture Puddle => Art.Get("stage_puddle", () =>
    {
        var c = new PixelCanvas(40, 24);
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 40; x++)
            {
                float dx = (x + 0.5f - 20) / 20f, dy = (y + 0.5f - 12) / 12f, d = dx * dx + dy * dy + 0.15f * (Hash.Unit(x, y, 5) - 0.5f);
                if (d < 1) c.Set(x, y, d > 0.75f ? Rgba.Hex(0x2a6a70) : Rgba.Hex(0x1c4a5a).WithAlpha(0.9f));
            }
        c.Fill(12, 8, 6, 1, Rgba.Hex(0x80e0e0));
        c.Fill(24, 14, 4, 1, Rgba.Hex(0x60c0d0));
        return c.ToPicture("stage_puddle");
    });

    private static Picture Mushrooms => Art.Get("stage_mushrooms", () => Palette.Pic("stage_mushrooms",
        "...kkk.......", "..kcccC..kk..", ".kcicccC.kcck.", ".kkkkkkk.kkkk.", "...kwk....kwk.", "...kwk....kwk.", "..kkkkk..kkkk."));

    private static Picture EmberCrack => Art.Get("stage_ember_crack", () =>
    {
        var c = new PixelCanvas(36, 20);
        int x = 2, y = 10;
        for (int i = 0; i < 32; i++)
        {
            c.Set(x, y, Palette.Orange); c.Set(x, y + 1, Palette.OrangeDark);
            if (i % 5 == 2) { c.Set(x, y - 1, Palette.Yellow); }
            x++;
            y += (int)(Hash.Unit(i, 17) * 3) - 1;
            y = Math.Clamp(y, 3, 16);
            if (i == 14) for (int k = 0; k < 6; k++) c.Set(x + k / 2, y - k, Palette.Orange);
        }
        return c.ToPicture("stage_ember_crack");
    });

    private static Picture Brazier => Art.Get("stage_brazier", () => Palette.Pic("stage_brazier",
        "...y.y...", "..yoyoy..", ".yooroooy", "kTTTTTTTk", ".kTtttTk.", "..kTtTk..", "...kTk...", "..kTTTk..", ".kkkkkkk."));

    private static Picture Rubble => Art.Get("stage_rubble", () =>
    {
        var c = new PixelCanvas(32, 24);
        for (int i = 0; i < 7; i++) c.Disc(6 + Hash.Unit(i, 1) * 20, 8 + Hash.Unit(i, 2) * 10, 2 + Hash.Unit(i, 3) * 3, Rgba.Hex(0x2a2636));
        for (int i = 0; i < 5; i++) c.Set((int)(4 + Hash.Unit(i, 4) * 24), (int)(6 + Hash.Unit(i, 5) * 12), Rgba.Hex(0x3a3648));
        return c.ToPicture("stage_rubble");
    });

    private static Picture Roots => Art.Get("stage_roots", () =>
    {
        var c = new PixelCanvas(32, 32);
        for (int r = 0; r < 3; r++)
        {
            float x = 8 + r * 8, y = 0;
            for (int i = 0; i < 30; i++) { c.Set((int)x, (int)y, Rgba.Hex(0x2e2218)); c.Set((int)x + 1, (int)y, Rgba.Hex(0x22180e)); y++; x += Hash.Unit(i, r) - 0.5f; }
        }
        return c.ToPicture("stage_roots");
    });

    private static Picture Stalagmites => Art.Get("stage_stalagmites", () =>
    {
        var c = new PixelCanvas(32, 24);
        foreach (var (x, h) in new[] { (6, 18), (14, 12), (22, 20), (27, 9) })
            for (int k = 0; k < h; k++) c.Fill(x - (h - k) / 6, 23 - k, 1 + 2 * ((h - k) / 6), 1, k % 4 == 0 ? Rgba.Hex(0x34304a) : Rgba.Hex(0x26223a));
        return c.ToPicture("stage_stalagmites");
    });

    private static Picture DarkBones => Art.Get("stage_dark_bones", () => Art.Recolour(Art.Bones, "stage_dark_bones", new Dictionary<Rgba, Rgba>
    {
        [Palette.White] = Rgba.Hex(0x4a4658), [Palette.LightGrey] = Rgba.Hex(0x34304a),
    }));
}
