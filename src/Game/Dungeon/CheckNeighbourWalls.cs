namespace Undercroft.Game.Dungeon;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>Once its room is open, opens the doorway pieces its four rays meet.</summary>
public sealed class CheckNeighbourWalls : Component
{
    public float raycastDistance = 30f;
    public int layerMask;

    [NotCopied] private AddRoom? room;
    [NotCopied] private long? missedAt;
    [NotCopied] private (Vector2, float, int) missedWith;

    protected override void OnStart() => room = Object.Parent?.GetComponentInParent<AddRoom>();

    protected override void OnFrame()
    {
        // Rays change nothing before the room is open, so they are not cast until then.
        if (room is null || !room.wallsDestroyed) return;
        var origin = Object.Position2;
        // The rays met nothing last time and nothing on their layers changed since: they would meet nothing again.
        long version = Physics.LayerVersion(layerMask);
        var rays = (origin, raycastDistance, layerMask);
        if (version == missedAt && rays == missedWith) return;
        missedAt = version;
        missedWith = rays;
        for (int i = 0; i < 4; i++)
        {
            float theta = i * 2f * MathF.PI * 0.25f;
            var dir = new Vector2(MathF.Cos(theta), MathF.Sin(theta));
            if (!Physics.RayCast(origin, dir, raycastDistance, layerMask, out var hit)) continue;
            missedAt = null;
            var wall = hit.Object;
            if (wall.ChildCount > 0) wall.GetChild(0).SetActive(false);
            // Layer 0 is outside the rays' mask, so later rays reach past this piece.
            wall.Layer = GameLayers.Default;
        }
    }
}
