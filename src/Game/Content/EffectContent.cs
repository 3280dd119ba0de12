namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.World;

/// <summary>
/// Short-lived effects: a particle burst (and sometimes a sound or a mark) that removes itself
/// once its particles are gone. Colours follow what caused them: red for the player's blood,
/// the enemy's own colour for its hits, orange for fire, cyan for ice.
/// </summary>
public sealed class EffectContent
{
    public required SceneObject PlayerHit, PlayerDeath, GhoulHit, CultistHit, GhoulRemains, CultistRemains,
        Explosion, Scorch, WallDust, Pickup, Freeze, ChestSpawn, ChestOpen, Spark, PortalBurst;

    public static EffectContent Build() => new()
    {
        // seconds, burst, speed, sizes, colours
        PlayerHit = Burst("FX_PlayerHit", 0.35f, 10, 4f, 0.22f, 0.05f, Palette.Red, Palette.RedDark, sound: Sounds.Hurt),
        PlayerDeath = Burst("FX_PlayerDeath", 1.2f, 40, 6f, 0.35f, 0.05f, Palette.Red, Palette.Blue, sound: Sounds.DeathCries[0]),
        GhoulHit = Burst("FX_GhoulHit", 0.3f, 8, 4.5f, 0.2f, 0.04f, Palette.Green, Palette.GreenDark, sound: Sounds.Hit),
        CultistHit = Burst("FX_CultistHit", 0.3f, 8, 4.5f, 0.2f, 0.04f, Palette.Magenta, Palette.PurpleDark, sound: Sounds.Hit),
        GhoulRemains = Remains("FX_GhoulRemains", Palette.GreenDark, Palette.Green),
        CultistRemains = Remains("FX_CultistRemains", Palette.PurpleDark, Palette.Magenta),
        Explosion = Burst("FX_Explosion", 0.7f, 36, 9f, 0.6f, 0.1f, Palette.Yellow, Palette.OrangeDark, drag: 4f),
        Scorch = Mark("FX_Scorch", Art.Scorch, 10f),
        WallDust = Burst("FX_WallDust", 0.6f, 14, 3f, 0.4f, 0.1f, Palette.LightGrey, Palette.DarkGrey),
        Pickup = Burst("FX_Pickup", 0.5f, 14, 3.5f, 0.18f, 0.02f, Palette.Yellow, Palette.Green, sound: Sounds.Pickup),
        Freeze = Burst("FX_Freeze", 0.5f, 12, 3f, 0.22f, 0.04f, Palette.Ice, Palette.Cyan, sound: Sounds.Freeze),
        ChestSpawn = Burst("FX_ChestSpawn", 0.6f, 16, 3f, 0.2f, 0.03f, Palette.Yellow, Palette.Gold),
        ChestOpen = Burst("FX_ChestOpen", 0.6f, 20, 5f, 0.22f, 0.03f, Palette.Yellow, Palette.White, sound: Sounds.ChestOpen),
        Spark = Burst("FX_Spark", 0.2f, 6, 5f, 0.12f, 0.02f, Palette.White, Palette.Yellow),
        PortalBurst = Burst("FX_PortalBurst", 1.0f, 30, 5f, 0.3f, 0.05f, Palette.Cyan, Palette.Purple, sound: Sounds.Portal),
    };

    public static SceneObject Burst(string name, float life, int count, float speed, float startSize, float endSize,
        Rgba from, Rgba to, SoundClip? sound = null, float drag = 2f)
    {
        var o = Kit.Obj(name);
        o.Add(new Particles
        {
            Burst = count, Lifetime = life, Speed = speed, SpeedJitter = 0.5f, StartSize = startSize, EndSize = endSize,
            StartColor = from, EndColor = to.WithAlpha(0), Drag = drag, SortingOrder = Sorting.Effect,
        });
        if (sound is not null)
        {
            o.Add(new SoundSource());
            o.Add(new PlayOnStart { clip = sound });
        }
        // The effect lives as long as its slowest particle or its sound, whichever is longer.
        o.Add(new ExpireAfter { seconds = MathF.Max(life, sound?.Length ?? 0) + 0.1f });
        return o;
    }

    /// <summary>A mark on the floor that fades away after a while.</summary>
    public static SceneObject Mark(string name, Picture picture, float seconds)
    {
        var o = Kit.Obj(name);
        Kit.Sprite(o, picture, Sorting.FloorDecor + 1);
        o.Add(new ExpireAfter { seconds = seconds });
        return o;
    }

    /// <summary>What a dead enemy leaves: a burst in its colour and a splat that stays a while.</summary>
    private static SceneObject Remains(string name, Rgba dark, Rgba light)
    {
        var o = Mark(name, Art.Splat(dark), 12f);
        o.Add(new Particles
        {
            Burst = 24, Lifetime = 0.7f, Speed = 6f, StartSize = 0.3f, EndSize = 0.05f,
            StartColor = light, EndColor = dark.WithAlpha(0), SortingOrder = Sorting.Effect,
        });
        o.Add(new SoundSource());
        o.Add(new PlayOnStart { clip = Sounds.DeathCries[0], volume = 0.7f });
        return o;
    }
}
