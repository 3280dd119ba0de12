using System.Numerics;

namespace Undercroft.Engine;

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
