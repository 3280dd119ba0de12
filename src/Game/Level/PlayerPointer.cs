using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The arrow that circles the player and points at the portal.</summary>
public sealed class PlayerPointer : Component
{
    public SceneObject? player;
    public SceneObject? portal;
    public float pointerDistance = 2f;
}
