namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>
/// Room furniture that fights back: wooden crates that break, red barrels with a yellow warning band
/// that blow up and set their neighbours off, orange-banded fire crates that burst into a fire patch,
/// the fire patch itself (a glowing ground stain under rising flames) and pale ice sheets.
/// </summary>
public sealed class HazardContent
{
    /// <summary>What a barrel's blast reaches: the player, enemies and the other boxes.</summary>
    public static readonly int BlastMask = Layers.Mask(GameLayers.Player, GameLayers.Enemies, GameLayers.Boxes);

    public required SceneObject Fire, Splinters, FireBurst;
    private EffectContent fx = null!;
    private MixerGroup? sfx;

    public static HazardContent Build(EffectContent fx, MixerGroup? sfx) => new()
    {
        Splinters = EffectContent.Burst("FX_Splinters", 0.5f, 14, 4f, 0.2f, 0.05f, Palette.Wood, Palette.WoodDark, sound: Sounds.Hit),
        FireBurst = EffectContent.Burst("FX_FireBurst", 0.6f, 24, 6f, 0.4f, 0.08f, Palette.Yellow, Palette.Red, sound: Sounds.Explosion, drag: 4f),
        Fire = FireTemplate(), fx = fx, sfx = sfx,
    };

    /// <summary>Boxes are built in place, as children of a room (or as free templates with no parent).</summary>
    private static SceneObject BoxRoot(string name, string tag, Picture look, SceneObject? parent, float x, float y)
    {
        var o = Kit.Obj(name, parent, x, y, tag: tag, layer: GameLayers.Boxes);
        Kit.Sprite(o, look, Sorting.Character - 1);
        Kit.Box(o, 0.9f, 0.9f);
        return o;
    }

    public SceneObject Crate(SceneObject? parent = null, float x = 0, float y = 0)
    {
        var o = BoxRoot("Crate", Tags.DestroyingBox, HazardArt.Crate, parent, x, y);
        o.Add(new DestroyingBox { destroyEffect = Splinters, hp = 3 });
        return o;
    }

    public SceneObject Barrel(SceneObject? parent = null, float x = 0, float y = 0)
    {
        var o = BoxRoot("Barrel", Tags.ExplosingBox, HazardArt.Barrel, parent, x, y);
        o.Add(new ExplosingBox
        {
            explosionEffect = fx.Explosion, explosionPostEffect = fx.Scorch, circleLayer = BlastMask, audioMixerGroupSFX = sfx,
            damage = 12, radius = 2.6f, exlposionSound = Sounds.Explosion,
        });
        var sound = Kit.Obj("BlastSound", o);                                 // last child: the bang
        sound.Add(new SoundSource { Group = sfx });
        return o;
    }

    public SceneObject FireCrate(SceneObject? parent = null, float x = 0, float y = 0)
    {
        var o = BoxRoot("FireCrate", Tags.FireBox, HazardArt.FireCrate, parent, x, y);
        o.Add(new FireBox { fire = Fire, explosionEffect = FireBurst });
        return o;
    }

    /// <summary>
    /// The fire patch: the ground stain with the burning area, and child 0 the flame holder whose
    /// children are the flames, the sparks and the smoke; the smoke lives longest, so it goes last.
    /// </summary>
    private static SceneObject FireTemplate()
    {
        var o = Kit.Obj("Fire", layer: GameLayers.Hazards);
        Kit.Sprite(o, HazardArt.FireStain, Sorting.FloorDecor + 2, Rgba.White.WithAlpha(0.9f));
        Kit.Circle(o, 1.5f, trigger: true);
        o.Add(new Fire { damagePerSec = 7, timeToBurn = 9f });

        var holder = Kit.Obj("Flames", o);                                    // child 0
        holder.Add(Flames(Palette.OrangeDark, Palette.RedDark, rate: 10, life: 0.5f, speed: 0.6f, size: 0.5f, spread: 360));
        Kit.Obj("Fire", holder).Add(Flames(Palette.Yellow, Palette.Red, rate: 60, life: 0.7f, speed: 1.8f, size: 0.6f, spread: 60));
        Kit.Obj("Sparks", holder).Add(Flames(Palette.White, Palette.Orange, rate: 12, life: 0.6f, speed: 3f, size: 0.08f, spread: 70));
        Kit.Obj("Smoke", holder).Add(Flames(Palette.DarkGrey.WithAlpha(0.6f), Palette.Outline, rate: 6, life: 1.6f, speed: 1.2f, size: 0.5f, spread: 30));
        return o;
    }

    private static Particles Flames(Rgba from, Rgba to, float rate, float life, float speed, float size, float spread) => new()
    {
        Looping = true, Rate = rate, Burst = (int)(rate / 3), Lifetime = life, Speed = speed, SpeedJitter = 0.6f,
        StartSize = size, EndSize = size * 0.15f, StartColor = from, EndColor = to.WithAlpha(0), Spread = spread, Drag = 0.5f,
        SortingOrder = Sorting.Effect - 2,
    };

    /// <summary>An ice sheet of w × h units: slippery, and slows whoever steps on it.</summary>
    public static SceneObject Ice(SceneObject? parent, float x, float y, int w, int h)
    {
        var o = Kit.Obj("IceFloor", parent, x, y, tag: Tags.Ice, layer: GameLayers.Hazards);
        Kit.Sprite(o, HazardArt.IceSheet(w, h), Sorting.FloorDecor + 1);
        Kit.Box(o, w, h, trigger: true);
        o.Add(new Ice_Floor());
        return o;
    }
}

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
        var c = new PixelCanvas(48, 48);
        for (int y = 0; y < 48; y++)
            for (int x = 0; x < 48; x++)
            {
                float dx = x + 0.5f - 24, dy = y + 0.5f - 24;
                float d = MathF.Sqrt(dx * dx + dy * dy) / 24f + 0.2f * (Hash.Unit(x, y, 11) - 0.5f);
                if (d >= 0.98f) continue;
                var core = Rgba.Lerp(Palette.Yellow, Palette.Orange, Math.Clamp(d * 2, 0, 1));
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
