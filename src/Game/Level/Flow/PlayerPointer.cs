namespace Undercroft.Game.Level.Flow;

using System.Numerics;
using Undercroft.Engine;

/// <summary>The arrow that circles the player and points at the portal.</summary>
public sealed class PlayerPointer : Component
{
    public SceneObject? player;
    public SceneObject? portal;
    public float pointerDistance = 2f;

    protected override void OnFrame()
    {
        if (!SceneObject.Exists(portal) || player is null) return;
        // Placed along last frame's heading, so the arrow settles one frame after it turns.
        var up = Object.Up;
        var p = player.Position + new Vector3(up.X, up.Y, 0) * pointerDistance;
        Object.Position = p;
        Object.Rotation = Angles.LookUp(portal!.Position2 - new Vector2(p.X, p.Y));
    }
}
