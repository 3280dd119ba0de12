using System.Numerics;

namespace Undercroft.Engine;

/// <summary>
/// The scene's 2D physics: bodies, colliders, trigger and contact events, queries.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly Scene scene;
    private readonly bool[,] ignore = new bool[32, 32];

    internal PhysicsWorld(Scene scene) { this.scene = scene; }

    /// <summary>Whether two layers collide and trigger each other (the layer-collision matrix).</summary>
    public void SetLayerCollision(int a, int b, bool collide) { ignore[a, b] = !collide; ignore[b, a] = !collide; }
    public bool LayersCollide(int a, int b) => !ignore[a, b];

    internal void Register(Component c) { }
    internal void Unregister(Component c) { }
    internal void OnMoved(SceneObject o) { }
    internal void OnReparented(SceneObject o) { }
    internal void OnLayerChanged(SceneObject o) { }
    internal void Clear() { }
    internal void Step(float dt) { }

    internal Vector2 GetVelocity(Body b) => b.pendingVelocity;
    internal void SetVelocity(Body b, Vector2 v) { }
    internal void AddForce(Body b, Vector2 f) { }
    internal void AddImpulse(Body b, Vector2 i) { }

    /// <summary>First collider hit along the ray (triggers included) on the masked layers.</summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RayHit hit)
    {
        hit = default;
        return false;
    }

    /// <summary>Every collider overlapping the circle; results are appended to the list.</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider> results) => 0;

    /// <summary>Every collider overlapping the box turned by angle degrees; results are appended.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Collider> results) => 0;
}
