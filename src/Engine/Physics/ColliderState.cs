using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using Vector2 = System.Numerics.Vector2;

namespace Undercroft.Engine;

/// <summary>What the physics world keeps for one active <see cref="Collider"/>.</summary>
internal sealed class ColliderState
{
    public ColliderState(Collider owner, int id) { Owner = owner; Id = id; }

    public readonly Collider Owner;
    public readonly int Id;
    public int Index; // position in the world's collider list, for O(1) removal
    public bool Active = true;

    /// <summary>The body it moves with; null means static (<see cref="Host"/> is then the shared static body, or its own).</summary>
    public BodyState? Body;
    public ABody? Host;
    /// <summary>A static collider that moved once after it was placed: it keeps a static body of its own.</summary>
    public bool OwnStatic;
    public readonly List<Fixture> Fixtures = new(3);
    /// <summary>Each fixture's shape as the exact overlap test reads it, built once with the fixture (Aether would build it per test).</summary>
    public DistanceProxy[] Proxies = Array.Empty<DistanceProxy>();
    /// <summary>A lone circle's proxy for the place it last left, and that place (see PhysicsWorld.MoveCircle).</summary>
    public DistanceProxy SpareProxy;
    public Vector2? SpareProxyAt;
    public readonly List<TriggerPair> Pairs = new(4); // sized here, where the collider is made, not at its first overlap

    public bool Queued, NeedsAttach, FieldsEdited;
    public ColliderFields Fields;
    public ShapeGeometry Geometry;
    /// <summary>What a collider on its body's own object last had its shape worked out from (see PhysicsWorld.Refresh).</summary>
    public ShapeKey ShapeKey;
    public int QueryStamp;
    /// <summary>A box on the shared static body, square to the world: its shape is <see cref="Geometry"/> as it stands.</summary>
    public bool SquareBox;
    /// <summary>The layer its fixtures were last filtered for.</summary>
    public int FilterLayer;
    /// <summary>The layer list it is filed in (-1: none) and its place there.</summary>
    public int IndexedLayer = -1, LayerSlot;
    /// <summary>A static trigger's first place in the trigger grid (-1: not filed).</summary>
    public int GridSlot = -1;
    /// <summary>A static collider's entries in the static cells, and whether it is waiting to be filed there again.</summary>
    public List<PhysicsWorld.StaticEntry>? CellEntries;
    public bool CellsPending;
    /// <summary>The last grid fill in which one of its slots met a carried fixture.</summary>
    public int GridFill;

    public bool IsTrigger => Fields.Trigger;

    public DistanceProxy ProxyOf(Fixture f)
    {
        for (int i = 0; i < Fixtures.Count && i < Proxies.Length; i++)
            if (Fixtures[i] == f) return Proxies[i];
        return new DistanceProxy(f.Shape, 0);
    }
    public int Layer => Owner.Object.Layer;
}

internal enum ShapeKind : byte { Box, Circle, Capsule }

/// <summary>
/// All a carried collider's shape in its body depends on when the body sits on the collider's own
/// object: its fields, the object's scale and, off centre, its turn and the world matrix's plane part
/// (which carries the offset). The default never matches a real key (Valid is false).
/// </summary>
internal readonly record struct ShapeKey(ColliderFields Fields, System.Numerics.Vector3 Scale, System.Numerics.Quaternion Turn, System.Numerics.Vector4 Plane, bool Valid)
{
    public static ShapeKey Of(SceneObject o, in ColliderFields f)
    {
        if (f.Offset == Vector2.Zero) return new(f, o.LossyScale, default, default, true);
        var m = o.WorldMatrix;
        return new(f, o.LossyScale, o.Rotation, new System.Numerics.Vector4(m.M11, m.M12, m.M21, m.M22), true);
    }
}

/// <summary>The collider's own fields, snapshotted to notice edits made by game code.</summary>
internal readonly record struct ColliderFields(ShapeKind Kind, bool Trigger, Vector2 Offset, Vector2 Size, bool Horizontal)
{
    public static ColliderFields Read(Collider c) => c switch
    {
        BoxCollider b => new(ShapeKind.Box, b.IsTrigger, b.Offset, b.Size, false),
        CircleCollider ci => new(ShapeKind.Circle, ci.IsTrigger, ci.Offset, new Vector2(ci.Radius, 0), false),
        CapsuleCollider k => new(ShapeKind.Capsule, k.IsTrigger, k.Offset, k.Size, k.Direction == CapsuleDirection.Horizontal),
        _ => throw new NotSupportedException($"unknown collider type {c.GetType().Name}"),
    };
}

/// <summary>A collider's shape in world units, placed in the frame of the Aether body that carries it.</summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vector2 Center, float Angle, Vector2 Dims, bool Horizontal, bool Trigger)
{
    private const float Eps = 1e-4f;
    // Keeps degenerate sizes from producing zero-area polygons, which Aether cannot mass or collide.
    public const float MinSize = 1e-3f;

    public bool SameAs(in ShapeGeometry o) =>
        Kind == o.Kind && Horizontal == o.Horizontal && Trigger == o.Trigger &&
        Vector2.DistanceSquared(Center, o.Center) < Eps * Eps &&
        Vector2.DistanceSquared(Dims, o.Dims) < Eps * Eps &&
        (Kind == ShapeKind.Circle || MathF.Abs(MathF.Sin(Angle - o.Angle)) < Eps && MathF.Cos(Angle - o.Angle) > 0); // a circle turned about its centre is the same circle

    public void CreateShapes(List<Shape> into)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                into.Add(Box(Dims.X * 0.5f, Dims.Y * 0.5f, Center, Angle));
                break;
            case ShapeKind.Circle:
                into.Add(Circle(Dims.X, Center));
                break;
            default:
            {
                // Aether has no capsule: a box between two end circles.
                float along = Horizontal ? Dims.X : Dims.Y, across = Horizontal ? Dims.Y : Dims.X;
                float r = MathF.Max(across * 0.5f, MinSize);
                float half = along * 0.5f - r;
                if (half <= MinSize) { into.Add(Circle(MathF.Max(along, across) * 0.5f, Center)); break; }
                var axis = Horizontal ? new Vector2(MathF.Cos(Angle), MathF.Sin(Angle)) : new Vector2(-MathF.Sin(Angle), MathF.Cos(Angle));
                into.Add(Horizontal ? Box(half, r, Center, Angle) : Box(r, half, Center, Angle));
                into.Add(Circle(r, Center + axis * half));
                into.Add(Circle(r, Center - axis * half));
                break;
            }
        }
    }

    private static PolygonShape Box(float hx, float hy, Vector2 center, float angle) =>
        new(PolygonTools.CreateRectangle(MathF.Max(hx, MinSize), MathF.Max(hy, MinSize), new AVec(center.X, center.Y), angle), 1f);

    private static CircleShape Circle(float r, Vector2 center) =>
        new(MathF.Max(r, MinSize), 1f) { Position = new AVec(center.X, center.Y) };
}
