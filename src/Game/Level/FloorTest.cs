namespace Undercroft.Game.Level;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// What lies under a point: the floor of a room or of an open corridor, and whether anything that
/// blocks stands over it. Asked by overlap, not by ray: a ray does not see the collider it starts
/// in, so a probe from a point over a rock would pass the rock and meet the floor.
/// </summary>
public static class FloorTest
{
    /// <summary>What a body cannot stand in: walls, pillars, seals, fallen rocks and boxes.</summary>
    public static readonly int Blocking = Layers.Mask(GameLayers.Walls, GameLayers.Boxes);

    private static readonly int FloorMask = Layers.Mask(GameLayers.Floor);

    /// <summary>Whether the point lies over a room's floor or an open corridor's.</summary>
    public static bool OnFloor(PhysicsWorld physics, Vector2 point) => physics.AnyInBox(point, Vector2.Zero, FloorMask);

    /// <summary>
    /// Whether a body whose footprint is a square of <paramref name="halfSize"/> half sides could
    /// stand at the point: the point over floor, nothing on <paramref name="blocking"/> in the square.
    /// </summary>
    public static bool IsFree(PhysicsWorld physics, Vector2 point, float halfSize, int blocking) =>
        OnFloor(physics, point) && (blocking == 0 || !physics.AnyInBox(point, new Vector2(2 * halfSize), blocking));
}
