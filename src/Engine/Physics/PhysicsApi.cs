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

/// <summary>A collider shape on its object. It belongs to the body on its object or nearest ancestor.</summary>
public abstract class Collider : Component
{
    // The shape fields tell the physics world when they are set, so it compares only those colliders
    // at its next step instead of every collider every step.
    public bool IsTrigger { get => isTrigger; set { isTrigger = value; Edited(); } }
    public Vector2 Offset { get => offset; set { offset = value; Edited(); } }
    private bool isTrigger;
    private Vector2 offset;

    [NotCopied] internal object? Handle;

    protected void Edited()
    {
        if (Handle is not null) Object.Scene?.Physics.OnFieldsEdited(this);
    }

    /// <summary>The body this collider moves with (the nearest enabled one on its object or an ancestor), or null for a static collider.</summary>
    public Body? AttachedBody => PhysicsWorld.FindBody(Object);

    protected internal override void OnEnabled() => Object.Scene?.Physics.AddCollider(this);
    protected internal override void OnDisabled() => Object.Scene?.Physics.RemoveCollider(this);
}

public sealed class BoxCollider : Collider
{
    public Vector2 Size { get => size; set { size = value; Edited(); } }
    private Vector2 size = Vector2.One;
}

public sealed class CircleCollider : Collider
{
    public float Radius { get => radius; set { radius = value; Edited(); } }
    private float radius = 0.5f;
}

public enum CapsuleDirection { Vertical, Horizontal }

public sealed class CapsuleCollider : Collider
{
    public Vector2 Size { get => size; set { size = value; Edited(); } }
    public CapsuleDirection Direction { get => direction; set { direction = value; Edited(); } }
    private Vector2 size = new(1, 2);
    private CapsuleDirection direction = CapsuleDirection.Vertical;
}

/// <summary>The first hit of a ray.</summary>
public readonly record struct RayHit(Collider Collider, Vector2 Point, Vector2 Normal, float Distance)
{
    public SceneObject Object => Collider.Object;
}

/// <summary>A solid collision that began this step, seen from one side.</summary>
public readonly record struct Contact(Collider Own, Collider Other, Vector2 Normal, Vector2 Point)
{
    public SceneObject OtherObject => Other.Object;
}

/// <summary>Layer masks: bit n set means layer n is seen.</summary>
public static class Layers
{
    public const int All = ~0;
    public static int Mask(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
