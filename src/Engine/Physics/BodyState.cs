using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Undercroft.Engine;

/// <summary>What the physics world keeps for one active <see cref="Body"/>.</summary>
internal sealed class BodyState
{
    public BodyState(Body owner, ABody native) { Owner = owner; Native = native; }

    public readonly Body Owner;
    public readonly ABody Native;
    public readonly List<ColliderState> Colliders = new();
    public bool PoseQueued, MassDirty = true;
    public int Depth;

    // Settings as last handed to Aether; compared each step because they are plain fields.
    public BodyKind Kind;
    public float Mass = float.NaN, Drag = float.NaN;
    public bool Bullet, FixedRotation;

    // The pose last written to (or read from) the scene object, so an unmoved body costs nothing.
    public AVec WrittenPos;
    public float WrittenAngle;
}
