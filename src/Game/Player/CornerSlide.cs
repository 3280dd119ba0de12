namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// Corner correction: a hero walking straight at a wall whose body's centre lies within an opening
/// beside it (a doorway it is slightly off) steps sideways into the opening instead of pressing
/// against the corner, as a player of the genre expects. Only a straight press is corrected: a
/// diagonal one already steers.
/// </summary>
internal static class CornerSlide
{
    /// <summary>How far ahead the body's box is tried: a little more than one physics step of walking.</summary>
    private const float Probe = 0.2f;
    /// <summary>The tried sideways offsets go up in steps of this.</summary>
    private const float ShiftStep = 0.07f;
    /// <summary>
    /// The box tried is this much wider across the walk than the body, so the body is never led to
    /// an opening it would only just fit (where its flat sides catch on the corner), and this much
    /// shorter along it, so the floor behind it never counts.
    /// </summary>
    private const float Margin = 0.02f, Skin = 0.03f;

    /// <summary>
    /// The direction to walk in: <paramref name="direction"/> itself, or sideways towards the nearest
    /// offset of at most half the body's width across where the way ahead is clear, shortened so that
    /// one step of <paramref name="stepLength"/> ends on it.
    /// </summary>
    /// <param name="velocity">The body's velocity after the last step: walking at speed, it was not stopped.</param>
    public static Vector2 Steer(PhysicsWorld physics, SceneObject hero, Collider? body, Vector2 direction, Vector2 velocity, float speed, float stepLength)
    {
        if (body is null || direction == Vector2.Zero) return direction;
        bool alongX = MathF.Abs(direction.X) >= MathF.Abs(direction.Y);
        if (MathF.Abs(alongX ? direction.Y : direction.X) > 1e-3f) return direction;
        var ahead = alongX ? new Vector2(MathF.Sign(direction.X), 0) : new Vector2(0, MathF.Sign(direction.Y));
        // It walked on freely at the last step: nothing stands in its way that needs a look.
        if (Vector2.Dot(velocity, ahead) > 0.5f * speed) return direction;
        if (!Bounds(hero, body, out var centre, out var half)) return direction;
        var across = new Vector2(-ahead.Y, ahead.X);
        half = alongX ? new Vector2(half.X - Skin, half.Y + Margin) : new Vector2(half.X + Margin, half.Y - Skin);
        if (!Blocked(physics, centre + ahead * Probe, half)) return direction;
        // One box per offset, from where the body would stand to a probe's length ahead of it.
        var reachBox = half + (alongX ? new Vector2(Probe / 2, 0) : new Vector2(0, Probe / 2));
        float reach = (alongX ? half.Y : half.X) - Margin;
        // The last offset tried is the whole reach, however the steps fall.
        for (int k = 1; k * ShiftStep < reach + ShiftStep; k++)
        {
            float s = MathF.Min(k * ShiftStep, reach);
            foreach (float side in Sides)
            {
                var to = centre + across * (s * side);
                if (!Blocked(physics, to + ahead * (Probe / 2), reachBox))
                    return across * (side * (stepLength > s ? s / stepLength : 1f));
            }
        }
        return direction;
    }

    private static readonly float[] Sides = { 1f, -1f };

    private static bool Blocked(PhysicsWorld physics, Vector2 centre, Vector2 half) =>
        physics.AnyInBox(centre, 2 * half, FloorTest.Blocking);

    /// <summary>The body's box in the world (its shape's extent, scaled, around its offset).</summary>
    private static bool Bounds(SceneObject hero, Collider body, out Vector2 centre, out Vector2 half)
    {
        var s = hero.LossyScale;
        var scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        var size = body switch
        {
            CapsuleCollider c => c.Size,
            BoxCollider b => b.Size,
            CircleCollider r => new Vector2(2 * r.Radius),
            _ => Vector2.Zero,
        };
        centre = hero.Position2 + body.Offset * scale;
        half = size * scale / 2;
        return half.X > 2 * Skin && half.Y > 2 * Skin;
    }
}
