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
