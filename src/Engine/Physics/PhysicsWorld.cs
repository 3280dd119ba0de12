using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Category = nkast.Aether.Physics2D.Dynamics.Category;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using FixtureProxy = nkast.Aether.Physics2D.Dynamics.FixtureProxy;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Undercroft.Engine;

/// <summary>
/// The scene's 2D physics over Aether.Physics2D: bodies, colliders, trigger and contact events, queries.
/// </summary>
/// <remarks>
/// Scene placement is the truth for everything the game moves by hand: the scene reports every
/// placement change, the affected bodies and colliders are marked, and they are brought up to date
/// in one pass before each physics step or query. After a step the bodies' poses are written back
/// with those reports switched off, so a body never "teleports" to where it already is.
/// Static colliders share one Aether static body at the origin, their shapes placed in world
/// units: Aether's step walks every body several times over, and a level's walls would each be one.
/// A static collider that moves after it was placed is given a static body of its own from then on,
/// so moving it again is a cheap re-place.
/// </remarks>
public sealed partial class PhysicsWorld
{
    private readonly Scene scene;
    private readonly bool[,] ignore = new bool[32, 32];
    private readonly int[] collideMask = new int[32];
    private readonly AWorld world = new(AVec.Zero);

    private readonly List<BodyState> bodies = new();
    private readonly List<ColliderState> colliders = new();
    private readonly List<BodyState> dirtyBodies = new();
    private readonly List<ColliderState> dirtyColliders = new();
    // Objects moved since the last sync, in the order they first moved. Marking is idempotent, so one
    // listed twice is marked as once; only a move right after its own is left out, and a full list is
    // marked at once (it never grows). A set's clear wiped all it had ever grown to at every sync.
    private const int MaxMoved = 256;
    private readonly List<SceneObject> movedObjects = new(MaxMoved);
    private readonly List<Shape> shapeBuffer = new(3);
    private bool writingBack, bodiesSorted = true, anyMassDirty;
    private float solverStep = 0.02f; // the damping of every body is set for this solver step
    private int nextColliderId;
    private readonly long[] layerVersions = new long[32];
    // Whether Aether's broad phase may hold a moved solid fixture whose new contacts are not found yet.
    // While it holds only triggers (which make no contacts), moving a trigger-only body needs no search.
    private bool solidPending = true;

    // Aether moves a body at most this far in one solver step; faster bodies get sub-steps.
    private const float MaxTravelPerStep = 1.8f;
    private const int MaxSubSteps = 8;

    internal PhysicsWorld(Scene scene)
    {
        this.scene = scene;
        Array.Fill(collideMask, ~0);
        world.ContactManager.BeginContact += OnBeginContact;
        triggerQuery = TriggerCandidate;
        rayProxyQuery = RayProxy;
        sweepProxyQuery = SweepProxy;
        overlapQuery = OverlapCandidate;
        nearQuery = NearCandidate;
        treeOrder = TreeOrder.Of(world.ContactManager.BroadPhase);
        treeBroadPhase = world.ContactManager.BroadPhase as DynamicTreeBroadPhase;
        moveBuffer = MoveBuffer.Of(world.ContactManager.BroadPhase);
    }

    private readonly MoveBuffer? moveBuffer;

    /// <summary>Moved triggers stay on the broad phase's moved list, as Aether alone has it (tests compare the two ways).</summary>
    internal bool KeepMovedTriggers;

    /// <summary>Whether a moved proxy may make contacts: a trigger's never do.</summary>
    private readonly struct SolidProxy : MoveBuffer.IProxyTest
    {
        private readonly PhysicsWorld world;
        public SolidProxy(PhysicsWorld world) { this.world = world; }
        public bool Keep(int proxyId) => !world.Proxy(proxyId).Fixture.IsSensor;
    }

    /// <summary>Whether two layers collide and trigger each other (the layer-collision matrix).</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        ignore[a, b] = !collide; ignore[b, a] = !collide;
        SetBit(ref collideMask[a], b, collide);
        SetBit(ref collideMask[b], a, collide);
        triggerEpoch++; // the static triggers' grid files each one with the layers it meets
        triggersStale = true; // the triggers whose layer meets nothing are left out of the list
        foreach (var c in colliders) ApplyFilter(c);
    }

    public bool LayersCollide(int a, int b) => !ignore[a, b];

    private static void CheckLayer(int l)
    {
        if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(l), "layer must be 0..31");
    }

    // Aether's own broad phase, when it is one (as it always is here): its calls then need no
    // interface dispatch and inline into the per-leaf loops of queries, rays and the trigger grid.
    private readonly DynamicTreeBroadPhase? treeBroadPhase;

    private void FatBox(int proxyId, out AABB box)
    {
        if (treeBroadPhase is { } t) t.GetFatAABB(proxyId, out box);
        else world.ContactManager.BroadPhase.GetFatAABB(proxyId, out box);
    }

    private FixtureProxy Proxy(int proxyId) => treeBroadPhase is { } t ? t.GetProxy(proxyId) : world.ContactManager.BroadPhase.GetProxy(proxyId);

    private static void SetBit(ref int mask, int bit, bool on) => mask = on ? mask | (1 << bit) : mask & ~(1 << bit);

    /// <summary>Number of active bodies and colliders (for tests and diagnostics).</summary>
    public int BodyCount => bodies.Count;
    public int ColliderCount => colliders.Count;

    // ----- hooks from the scene -----

    internal void Unregister(Component c)
    {
        if (c is Collider col) RemoveCollider(col);
        else if (c is Body b) RemoveBody(b);
    }

    internal void OnMoved(SceneObject o)
    {
        if (writingBack || (colliders.Count == 0 && bodies.Count == 0)) return;
        if (movedObjects.Count > 0 && ReferenceEquals(movedObjects[^1], o)) return; // its place, then its turn
        movedObjects.Add(o);
        if (movedObjects.Count == MaxMoved) MarkMoved();
    }

    internal void OnReparented(SceneObject o)
    {
        bodiesSorted = false;
        MarkTree(o, attach: true);
    }

    /// <summary>
    /// A number that changes whenever anything a query on these layers could see may have changed:
    /// a collider added, removed, moved, reshaped or relayered, or its object about to be destroyed.
    /// While it stands still, a query with the same inputs finds the same colliders, so a caller may
    /// keep the last answer instead of asking again.
    /// </summary>
    public long LayerVersion(int layerMask)
    {
        Sync();
        // Every wall and barrel asks each frame with one of a few masks, mostly with nothing touched since.
        if (layerMask == versionMask && touches == versionTouches) return versionSum;
        long v = 0;
        for (uint m = (uint)layerMask; m != 0; m &= m - 1) v += layerVersions[System.Numerics.BitOperations.TrailingZeroCount(m)];
        (versionMask, versionTouches, versionSum) = (layerMask, touches, v);
        return v;
    }

    private long touches, versionTouches = -1, versionSum;
    private int versionMask;

    private void Touch(int layer)
    {
        layerVersions[layer & 31]++;
        touches++;
    }

    private void Touch(BodyState b)
    {
        foreach (var c in b.Colliders) Touch(c.Layer);
    }

    /// <summary>The object's colliders count as gone from now on (see <see cref="Gone(SceneObject)"/>).</summary>
    internal void OnGone(SceneObject o)
    {
        foreach (var c in o.components)
            if (c is Collider { Handle: ColliderState st }) Touch(st.Layer);
        for (int i = 0; i < o.ChildCount; i++) OnGone(o.GetChild(i));
    }

    internal void OnGone(Component c)
    {
        if (c is Collider { Handle: ColliderState st }) Touch(st.Layer);
    }

    internal void OnLayerChanged(SceneObject o)
    {
        foreach (var c in o.components)
            if (c is Collider { Handle: ColliderState s }) ApplyFilter(s);
    }

    internal void Clear()
    {
        foreach (var b in bodies) b.Owner.Handle = null;
        foreach (var c in colliders) c.Owner.Handle = null;
        bodies.Clear(); colliders.Clear(); dirtyBodies.Clear(); dirtyColliders.Clear(); movedObjects.Clear(); editedColliders.Clear();
        pairs.Clear(); events.Clear(); contacts.Clear(); contactKeys.Clear();
        foreach (var list in onLayer) list.Clear();
        triggers.Clear(); triggersStale = true; triggerEpoch++;
        world.Clear();
        sharedStatic = null;
        staticCellsFiled = false; // filed whole again from the lists, which are empty now
    }

    /// <summary>The nearest enabled body on the object or an ancestor: the body its colliders move with.</summary>
    internal static Body? FindBody(SceneObject? o)
    {
        for (var x = o; x is not null; x = x.Parent)
            foreach (var c in x.components)
                if (c is Body b && !b.Removed && b.Enabled) return b;
        return null;
    }

    // ----- bodies -----

    internal void AddBody(Body b)
    {
        if (b.Handle is not null || b.Object.Scene != scene) return;
        var o = b.Object;
        Placement(o, out var pos, out float angle, out _);
        var native = world.CreateBody(ToA(pos), angle, ABodyType.Dynamic);
        var st = new BodyState(b, native) { WrittenPos = ToA(pos), WrittenAngle = angle, Depth = DepthOf(o) };
        native.Tag = st;
        native.SleepingAllowed = true;
        b.Handle = st;
        ApplySettings(st);
        native.LinearVelocity = ToA(b.pendingVelocity);
        bodies.Add(st);
        bodiesSorted = false;
        MarkTree(o, attach: true); // colliders below now move with this body
    }

    internal void RemoveBody(Body b)
    {
        if (b.Handle is not BodyState st) return;
        b.Handle = null;
        b.pendingVelocity = ToV(st.Native.LinearVelocity);
        Touch(st);
        foreach (var c in st.Colliders)
        {
            c.Fixtures.Clear(); // they leave with the Aether body
            Unindex(c);
            c.Body = null; c.Host = null;
            Queue(c, attach: true);
        }
        st.Colliders.Clear();
        world.Remove(st.Native);
        bodies.Remove(st);
    }

    private void ApplySettings(BodyState st)
    {
        var b = st.Owner; var n = st.Native;
        if (st.Kind != b.Kind || st.Mass != b.Mass) // the first call always lands here (Mass starts NaN)
        {
            st.Kind = b.Kind;
            n.BodyType = b.Kind == BodyKind.Kinematic ? ABodyType.Kinematic : ABodyType.Dynamic;
            solidPending = true; // a new type touches the body's fixtures
            st.Mass = b.Mass;
            st.MassDirty = true;
        }
        if (st.Drag != b.LinearDrag) { st.Drag = b.LinearDrag; n.LinearDamping = Damping(b.LinearDrag, solverStep); }
        if (st.Bullet != b.Bullet || n.IsBullet != b.Bullet) { st.Bullet = b.Bullet; n.IsBullet = b.Bullet; }
        if (st.FixedRotation != b.FixedRotation || n.FixedRotation != b.FixedRotation) { st.FixedRotation = b.FixedRotation; n.FixedRotation = b.FixedRotation; }
        if (st.MassDirty)
        {
            st.MassDirty = false;
            if (b.Kind == BodyKind.Dynamic && b.Mass > 0f)
            {
                // Shapes carry density 1 for a sensible inertia; the game states the mass outright.
                float m0 = n.Mass, i0 = n.Inertia;
                n.Mass = b.Mass;
                if (!b.FixedRotation && m0 > 0f && i0 > 0f) n.Inertia = i0 * b.Mass / m0;
            }
        }
    }

    /// <summary>
    /// Aether damps by v·(1 − h·k), which stops a body dead once h·k reaches 1. Drag here means
    /// v / (1 + h·drag) per step; this k gives exactly that for the solver step h.
    /// </summary>
    private static float Damping(float drag, float h) => drag <= 0f ? 0f : drag / (1f + h * drag);

    internal Vector2 GetVelocity(Body b) => b.Handle is BodyState st ? ToV(st.Native.LinearVelocity) : b.pendingVelocity;

    internal void SetVelocity(Body b, Vector2 v)
    {
        if (b.Handle is not BodyState st) return;
        st.Native.LinearVelocity = ToA(v);
        if (v != Vector2.Zero) st.Native.Awake = true;
    }

    internal void AddForce(Body b, Vector2 f) => b.pendingForce += f;

    internal void AddImpulse(Body b, Vector2 i)
    {
        if (b.Kind != BodyKind.Dynamic) return;
        if (b.Handle is BodyState st) st.Native.ApplyLinearImpulse(ToA(i));
        else b.pendingVelocity += i / (b.Mass > 0f ? b.Mass : 1f);
    }

    // ----- colliders -----

    internal void AddCollider(Collider c)
    {
        if (c.Handle is not null || c.Object.Scene != scene) return;
        var st = new ColliderState(c, ++nextColliderId) { Index = colliders.Count, Fields = ColliderFields.Read(c) };
        c.Handle = st;
        colliders.Add(st);
        if (st.IsTrigger) triggersStale = true;
        Queue(st, attach: true);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Handle is not ColliderState st) return;
        c.Handle = null;
        st.Active = false;
        Detach(st);
        int last = colliders.Count - 1;
        if (st.IsTrigger || colliders[last].IsTrigger) triggersStale = true; // the last one takes its place
        colliders[st.Index] = colliders[last];
        colliders[st.Index].Index = st.Index;
        colliders.RemoveAt(last);
        EndPairs(st);
    }

    private void Detach(ColliderState st)
    {
        if (st.Fixtures.Count > 0) Touch(st.FilterLayer);
        if (st.Body is { } b)
        {
            foreach (var f in st.Fixtures) b.Native.Remove(f);
            b.Colliders.Remove(st);
            { b.MassDirty = true; anyMassDirty = true; }
        }
        else if (st.Host == sharedStatic && st.Host is not null)
            foreach (var f in st.Fixtures) st.Host.Remove(f);
        else if (st.Host is not null) world.Remove(st.Host);
        st.Fixtures.Clear();
        Unindex(st);
        st.Body = null;
        st.Host = null;
    }

    // The static body that carries every static collider not yet moved (null until the first one).
    private ABody? sharedStatic;

    /// <summary>Puts the collider on the body it now belongs to (or on a static body).</summary>
    private void Attach(ColliderState st)
    {
        var body = FindBody(st.Owner.Object)?.Handle as BodyState;
        if (st.Host is not null && body == st.Body) { Refresh(st); return; }
        Detach(st);
        st.Body = body;
        var g = Desired(st, out var pos, out float angle);
        if (body is null && st.OwnStatic)
        {
            st.Host = world.CreateBody(ToA(pos), angle, ABodyType.Static);
            st.Host.Tag = st;
        }
        else if (body is null)
            st.Host = sharedStatic ??= world.CreateBody(AVec.Zero, 0f, ABodyType.Static);
        else
        {
            st.Host = body.Native;
            body.Colliders.Add(st);
        }
        Build(st, g);
    }

    /// <summary>Brings placement and shape up to date; fixtures are rebuilt only when the shape changed.</summary>
    private void Refresh(ColliderState st)
    {
        // On its own body's object, a collider keeps its shape in the body however the object moves
        // (the body carries it): only its fields, the object's scale and, for an off-centre one, how
        // the object is turned can change it. Their last values are kept, so a shot or a foe that
        // only moved needs no new shape worked out.
        bool own = st.Body is { } carrier && carrier.Owner.Object == st.Owner.Object;
        ShapeKey key = default;
        if (own)
        {
            key = ShapeKey.Of(st.Owner.Object, st.Fields);
            if (key == st.ShapeKey) return;
        }
        var g = Desired(st, out var pos, out float angle);
        if (st.Body is null && st.Host is { } shared && shared == sharedStatic)
        {
            // In world units a move shows as another centre or angle: from now on it moves by its own body.
            if (!Bitwise.Same(g.Center, st.Geometry.Center) || !Bitwise.Same(g.Angle, st.Geometry.Angle))
            {
                st.OwnStatic = true;
                Detach(st);
                Attach(st);
                return;
            }
        }
        else if (st.Body is null && st.Host is { } host)
        {
            var p = ToA(pos);
            if (host.Position != p || host.Rotation != angle) { Place(host, p, angle, st.IsTrigger); Touch(st.Layer); StaticChanged(st, st.FilterLayer); }
        }
        if (!g.SameAs(st.Geometry)) Build(st, g);
        if (own) st.ShapeKey = key;
    }

    private void Build(ColliderState st, in ShapeGeometry g)
    {
        var host = st.Host!;
        if (MoveCircle(st, host, g)) return;
        foreach (var f in st.Fixtures) host.Remove(f);
        st.Fixtures.Clear();
        st.SpareProxyAt = null;
        st.Geometry = g;
        st.SquareBox = st.Body is null && !st.OwnStatic && g.Kind == ShapeKind.Box && g.Angle == 0f;
        st.ShapeKey = default; // a new shape: worked out again at the next refresh
        shapeBuffer.Clear();
        g.CreateShapes(shapeBuffer);
        var proxies = st.Proxies.Length == shapeBuffer.Count ? st.Proxies : new DistanceProxy[shapeBuffer.Count];
        for (int i = 0; i < shapeBuffer.Count; i++)
        {
            var shape = shapeBuffer[i];
            var f = new Fixture(shape) { IsSensor = g.Trigger, Friction = 0f, Restitution = 0f, Tag = st };
            host.Add(f);
            if (!g.Trigger) solidPending = true;
            st.Fixtures.Add(f);
            proxies[i] = new DistanceProxy(shape, 0);
        }
        st.Proxies = proxies;
        ApplyFilter(st);
        Index(st);
        if (st.Body is null) StaticChanged(st, st.FilterLayer);
        Touch(st.Layer);
        if (st.Body is { } b) { b.MassDirty = true; anyMassDirty = true; }
    }

    /// <summary>
    /// A lone circle that only moved within its body (an object turned to face the other way) keeps
    /// its fixture: taken off and put back with its shape moved, the steps Aether takes for a new one
    /// (the broad phase gives it a fresh proxy; pairs are found sorted, so its filter needs no new
    /// touch), and the same mass data, so nothing is allocated. The overlap proxy of the place it
    /// left is kept for the turn back.
    /// </summary>
    private bool MoveCircle(ColliderState st, ABody host, in ShapeGeometry g)
    {
        var old = st.Geometry;
        if (g.Kind != ShapeKind.Circle || old.Kind != ShapeKind.Circle || g.Trigger != old.Trigger
            || st.Fixtures.Count != 1 || st.Proxies.Length != 1 || st.Fixtures[0].Shape is not CircleShape circle
            || circle.Radius != MathF.Max(g.Dims.X, ShapeGeometry.MinSize)) return false;
        var f = st.Fixtures[0];
        host.Remove(f);
        st.Geometry = g;
        st.ShapeKey = default;
        circle.Position = new AVec(g.Center.X, g.Center.Y);
        host.Add(f);
        if (!g.Trigger) solidPending = true;
        var left = st.Proxies[0];
        st.Proxies[0] = st.SpareProxyAt is { } at && Bitwise.Same(at, g.Center) ? st.SpareProxy : new DistanceProxy(circle, 0);
        st.SpareProxy = left; st.SpareProxyAt = old.Center;
        ApplyFilter(st);
        Touch(st.Layer);
        if (st.Body is { } b) { b.MassDirty = true; anyMassDirty = true; }
        else StaticChanged(st, st.FilterLayer); // kept static hits and the trigger grid saw it where it was
        return true;
    }

    /// <summary>
    /// Moves an Aether body by hand. Aether then looks for the new contacts of everything moved since
    /// its last look; when that can only be triggers, which never make contacts, the look is skipped.
    /// </summary>
    private void Place(ABody body, AVec p, float angle, bool triggersOnly)
    {
        if (triggersOnly && !solidPending) { body.SetTransformIgnoreContacts(ref p, angle); return; }
        body.SetTransform(p, angle);
        solidPending = false;
    }

    /// <summary>The longest hand move whose direction the broad phase's boxes are stretched along.</summary>
    private const float MaxLead = MaxTravelPerStep;
    /// <summary>How many moves ahead of the last one a stretched box is told to expect (Aether doubles it).</summary>
    private const float LeadMoves = 4f;

    /// <summary>
    /// A body the game moves by hand, as every shot is each frame, leaves its broad-phase box at each
    /// move: Aether places a body with no travel, so its box is taken out of the tree and put back
    /// every frame. Moved first as Aether moves a body it steps, with the travel told, the box is
    /// stretched along the move and holds a steady flight for several frames; placing the body then
    /// finds it inside. The boxes only pick candidates: what touches is still decided by the shapes.
    /// </summary>
    private void Lead(ABody body, AVec p, float angle)
    {
        if (treeBroadPhase is not { } tree) return;
        var travel = p - body.Position;
        if (!(travel.LengthSquared() <= MaxLead * MaxLead)) return; // a jump is placed where it lands
        var xf = new Transform(p, angle);
        foreach (var f in body.FixtureList)
            for (int k = 0; k < f.ProxyCount; k++)
            {
                ref var proxy = ref f.Proxies[k];
                f.Shape.ComputeAABB(out AABB box, ref xf, proxy.ChildIndex);
                tree.MoveProxy(proxy.ProxyId, ref box, travel * LeadMoves);
            }
    }

    private static bool TriggersOnly(BodyState b)
    {
        foreach (var c in b.Colliders) if (!c.IsTrigger) return false;
        return true;
    }

    private void ApplyFilter(ColliderState st)
    {
        int layer = st.Layer;
        if (st.FilterLayer != layer)
        {
            if (st.Fixtures.Count > 0) { Touch(st.FilterLayer); Touch(layer); }
            if (st.IsTrigger) triggersStale = true; // its layer may meet something now, or nothing
            st.FilterLayer = layer;
            Index(st);
        }
        var cat = (Category)(1 << layer);
        // Triggers take no part in Aether's contacts at all: their overlaps are tracked here.
        var with = st.IsTrigger ? Category.None : (Category)collideMask[layer];
        foreach (var f in st.Fixtures)
        {
            // A refiltered fixture is touched in the broad phase; only a solid one can make contacts there.
            if (f.CollisionCategories != cat) { f.CollisionCategories = cat; solidPending |= !st.IsTrigger; }
            if (f.CollidesWith != with) { f.CollidesWith = with; solidPending |= !st.IsTrigger; }
        }
    }

    /// <summary>The shape in its host body's frame, and the collider object's own world pose.</summary>
    private static ShapeGeometry Desired(ColliderState st, out Vector2 pos, out float angle)
    {
        var f = st.Fields;
        Placement(st.Owner.Object, out pos, out angle, out var scale);
        // The offset goes through the whole world matrix, so a mirrored object (negative scale, or
        // a half turn about y to face the other way) carries its off-centre colliders to the mirrored side.
        var world = pos;
        if (f.Offset != Vector2.Zero)
        {
            var w3 = Vector3.Transform(new Vector3(f.Offset, 0), st.Owner.Object.WorldMatrix);
            world = new Vector2(w3.X, w3.Y);
        }
        Vector2 center;
        float localAngle = 0f;
        if (st.Body is { } b)
        {
            // Mostly the body sits on the collider's own object: its placement is the one just read.
            Vector2 bp = pos; float ba = angle;
            if (b.Owner.Object != st.Owner.Object) Placement(b.Owner.Object, out bp, out ba, out _);
            center = Rotate(world - bp, -ba);
            localAngle = angle - ba;
        }
        else if (st.OwnStatic) center = Rotate(world - pos, -angle);
        else { center = world; localAngle = angle; } // on the shared static body at the origin
        var dims = f.Kind == ShapeKind.Circle ? new Vector2(f.Size.X * MathF.Max(scale.X, scale.Y), 0) : f.Size * scale;
        return new ShapeGeometry(f.Kind, center, localAngle, new Vector2(MathF.Abs(dims.X), MathF.Abs(dims.Y)), f.Horizontal, f.Trigger);
    }

    // ----- keeping Aether in step with the scene -----

    private void Queue(ColliderState st, bool attach)
    {
        if (attach) st.NeedsAttach = true; // otherwise only the geometry is refreshed
        if (st.Queued) return;
        st.Queued = true;
        dirtyColliders.Add(st);
    }

    private void MarkTree(SceneObject o, bool attach)
    {
        if (o.HadPhysics)
            MarkComponents(o, attach);
        for (int i = 0; i < o.ChildCount; i++) MarkTree(o.GetChild(i), attach);
    }

    private void MarkComponents(SceneObject o, bool attach)
    {
        foreach (var c in o.components)
        {
            if (c is Collider { Handle: ColliderState cs })
            {
                Queue(cs, attach);
                if (attach) Touch(cs.Layer); // a new parent may carry it, or be on its way out
            }
            else if (c is Body { Handle: BodyState bs })
            {
                if (attach) bs.Depth = DepthOf(o);
                else if (!bs.PoseQueued) { bs.PoseQueued = true; dirtyBodies.Add(bs); }
            }
        }
    }

    /// <summary>
    /// Applies every change the game made since the last step: moves, new parents, and (when
    /// <paramref name="fields"/>) edits of collider and body fields, which are plain fields and so are
    /// compared once per physics step rather than on every query.
    /// </summary>
    internal void Sync(bool fields = false)
    {
        // Every query syncs first; between steps there is mostly nothing to bring up to date.
        if (!fields && movedObjects.Count == 0 && dirtyBodies.Count == 0 && dirtyColliders.Count == 0 && !anyMassDirty) return;
        if (fields) PollFields();
        if (movedObjects.Count > 0) MarkMoved();

        foreach (var b in dirtyBodies)
        {
            b.PoseQueued = false;
            if (b.Owner.Handle != b) continue;
            Placement(b.Owner.Object, out var pos, out float angle, out _);
            var p = ToA(pos);
            b.WrittenPos = p; b.WrittenAngle = angle;
            if (b.Native.Position == p && b.Native.Rotation == angle) continue;
            Lead(b.Native, p, angle);
            Place(b.Native, p, angle, TriggersOnly(b));
            b.Native.Awake = true;
            Touch(b);
        }
        dirtyBodies.Clear();

        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var st = dirtyColliders[i];
            bool attach = st.NeedsAttach;
            st.Queued = st.NeedsAttach = false;
            if (!st.Active) continue;
            if (attach || st.Host is null) Attach(st); else Refresh(st);
        }
        dirtyColliders.Clear();

        if (anyMassDirty)
        {
            anyMassDirty = false;
            foreach (var b in bodies) if (b.MassDirty) ApplySettings(b);
        }
    }

    /// <summary>Marks what the listed moves carried, in the order the objects first moved.</summary>
    private void MarkMoved()
    {
        foreach (var o in CollectionsMarshal.AsSpan(movedObjects))
            if (o.Scene == scene && !o.IsDestroyed) MarkTree(o, attach: false);
        movedObjects.Clear();
    }

    private readonly List<ColliderState> editedColliders = new();

    internal void OnFieldsEdited(Collider c)
    {
        if (c.Handle is ColliderState { FieldsEdited: false } st) { st.FieldsEdited = true; editedColliders.Add(st); }
    }

    private void PollFields()
    {
        // Only colliders whose fields were set since the last step can differ; they are taken in
        // the order of the collider list, as a pass over every collider would meet them.
        if (editedColliders.Count > 1) editedColliders.Sort(static (a, b) => a.Index.CompareTo(b.Index));
        foreach (var st in editedColliders)
        {
            st.FieldsEdited = false;
            if (!st.Active) continue;
            var f = ColliderFields.Read(st.Owner);
            if (f == st.Fields) continue;
            bool filter = f.Trigger != st.Fields.Trigger;
            triggersStale |= filter;
            if (filter) triggerEpoch++; // in or out of the static triggers' grid
            st.Fields = f;
            Queue(st, attach: false);
            if (filter) ApplyFilter(st);
        }
        editedColliders.Clear();
        foreach (var b in bodies) ApplySettings(b);
    }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        Sync(fields: true);

        int steps = SubSteps(dt);
        float h = dt / steps;
        if (h != solverStep)
        {
            solverStep = h;
            foreach (var b in bodies) b.Native.LinearDamping = Damping(b.Drag, h);
        }
        for (int s = 0; s < steps; s++)
        {
            // Aether clears forces after every solver step, so a continuous force is re-applied per sub-step.
            foreach (var b in bodies)
                if (b.Owner.pendingForce != Vector2.Zero && b.Kind == BodyKind.Dynamic) b.Native.ApplyForce(ToA(b.Owner.pendingForce));
            var probe = scene.Probe;
            probe?.Begin();
            // The triggers moved by hand since the last step would each ask the tree for pairs it turns away.
            if (!KeepMovedTriggers) moveBuffer?.Filter(new SolidProxy(this));
            world.Step(h);
            probe?.End("Aether step");
            solidPending = false; // the step ends by finding the contacts of everything it moved
        }
        foreach (var b in bodies) b.Owner.pendingForce = Vector2.Zero;

        WriteBack();
        UpdateTriggers();
        Dispatch();
    }

    private int SubSteps(float dt)
    {
        float max2 = 0f;
        foreach (var b in bodies)
        {
            if (!b.Native.Awake) continue;
            float v2 = b.Native.LinearVelocity.LengthSquared();
            if (v2 > max2) max2 = v2;
        }
        float travel = MathF.Sqrt(max2) * dt;
        return travel <= MaxTravelPerStep ? 1 : Math.Min(MaxSubSteps, (int)MathF.Ceiling(travel / MaxTravelPerStep));
    }

    private void WriteBack()
    {
        if (!bodiesSorted)
        {
            // Parents first, so a body nested under another lands where its own body says.
            bodies.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            bodiesSorted = true;
        }
        writingBack = true;
        try
        {
            foreach (var b in bodies)
            {
                var n = b.Native;
                var p = n.Position; float a = n.Rotation;
                if (p != b.WrittenPos || a != b.WrittenAngle) Touch(b); // carried colliders moved with it
                if (!n.Awake) continue;
                bool turned = !b.FixedRotation && a != b.WrittenAngle;
                if (p == b.WrittenPos && !turned) continue;
                var o = b.Owner.Object;
                o.Position = new Vector3(p.X, p.Y, o.Position.Z);
                if (turned) o.RotationZ = a * Angles.Rad2Deg;
                b.WrittenPos = p; b.WrittenAngle = a;
            }
        }
        finally { writingBack = false; }
    }

    // ----- small helpers -----

    private static void Placement(SceneObject o, out Vector2 pos, out float angleRad, out Vector2 scale)
    {
        var p = o.Position;
        pos = new Vector2(p.X, p.Y);
        angleRad = Angles.ZDegrees(o.Rotation) * Angles.Deg2Rad;
        var s = o.LossyScale;
        scale = new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    private static int DepthOf(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }

    private static Vector2 Rotate(Vector2 v, float rad)
    {
        float c = MathF.Cos(rad), s = MathF.Sin(rad);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    /// <summary>A collider or body asked to be removed counts as gone at once, like its object would.</summary>
    private static bool Gone(Component c) => c.RemovePending || Gone(c.Object);

    /// <summary>True once the object or an ancestor is destroyed or waiting for end-of-frame destruction.</summary>
    private static bool Gone(SceneObject o)
    {
        for (var x = o; x is not null; x = x.Parent)
            if (x.DestroyPending || x.IsDestroyed) return true;
        return false;
    }

    /// <summary>
    /// Whether two placed shapes overlap or touch, as Aether's own overlap test decides it (the same
    /// distance test and tolerance), but over proxies built once instead of on every call.
    /// </summary>
    private static bool Touching(in DistanceProxy a, in Transform xa, in DistanceProxy b, in Transform xb)
    {
        var input = new DistanceInput { ProxyA = a, ProxyB = b, TransformA = xa, TransformB = xb, UseRadii = true };
        Distance.ComputeDistance(out DistanceOutput output, out _, input);
        return output.Distance < 10f * nkast.Aether.Physics2D.Settings.Epsilon;
    }

    internal static AVec ToA(Vector2 v) => new(v.X, v.Y);
    internal static Vector2 ToV(AVec v) => new(v.X, v.Y);
}
