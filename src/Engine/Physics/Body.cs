using System.Numerics;

namespace Undercroft.Engine;

public enum BodyKind { Dynamic, Kinematic }

/// <summary>A 2D physics body on its object. Objects with colliders and no body are static.</summary>
public sealed class Body : Component
{
    public BodyKind Kind = BodyKind.Dynamic;
    public float Mass = 1f;
    public float LinearDrag;
    /// <summary>Treats the body as fast-moving so it never passes through thin walls.</summary>
    public bool Bullet;
    public bool FixedRotation = true;

    [NotCopied] internal object? Handle;
    [NotCopied] internal Vector2 pendingVelocity;
    [NotCopied] internal Vector2 pendingForce;

    public Vector2 Velocity
    {
        get => Object?.Scene?.Physics.GetVelocity(this) ?? pendingVelocity;
        set { pendingVelocity = value; Object?.Scene?.Physics.SetVelocity(this, value); }
    }

    /// <summary>Continuous force, applied over the next physics step.</summary>
    public void AddForce(Vector2 force) => Scene.Physics.AddForce(this, force);

    /// <summary>Instant change of momentum.</summary>
    public void AddImpulse(Vector2 impulse) => Scene.Physics.AddImpulse(this, impulse);

    protected internal override void OnEnabled() => Object.Scene?.Physics.AddBody(this);
    protected internal override void OnDisabled() => Object.Scene?.Physics.RemoveBody(this);
}
