namespace Undercroft.Game.Autoplay;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Weapons;

/// <summary>
/// A wand's ring flies at fixed angles whatever the aim, so with a wand in hand the bot, instead
/// of standing still in reach of its target, steps sideways until the target lies on a spoke.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>How far off a spoke the target may stand and still be hit (a shard's reach).</summary>
    private const float SpokeSlack = 0.2f;
    private const float SpokeDegrees = 45f;

    private bool HoldsWand => player!.WeaponInHand?.GetComponent<Weapon>() is { gunVariant: Weapon.GunVariant.Magic };

    /// <summary>Closer in with a wand: the same step off a spoke is a smaller angle from farther away.</summary>
    private float EngageReach() => HoldsWand ? EngageDistance * 0.6f : EngageDistance;

    /// <summary>The step that puts the target on the nearest spoke of the held wand's ring; zero for other weapons.</summary>
    private Vector2 LineUp(SceneObject target)
    {
        if (!HoldsWand) return Vector2.Zero;
        var r = target.Position2 - player!.Object.Position2;
        if (r.LengthSquared() < 1e-6f) return Vector2.Zero;
        float deg = MathF.Atan2(r.Y, r.X) * Angles.Rad2Deg;
        float spoke = MathF.Round(deg / SpokeDegrees) * SpokeDegrees * Angles.Deg2Rad;
        var s = new Vector2(MathF.Cos(spoke), MathF.Sin(spoke));
        var off = r - Vector2.Dot(r, s) * s;
        return off.Length() < SpokeSlack ? Vector2.Zero : off;
    }
}
