using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Common;
using AContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using Vector2 = System.Numerics.Vector2;

namespace Undercroft.Engine;

// Trigger and contact events.
//
// Triggers: Aether never sees them as contacts (their fixtures collide with nothing); each physics
// step every trigger asks the broad phase for fixtures near it and tests the exact shapes. A pair
// counts when the layers collide, the two are not on the same body and at least one side has a body.
// The first step of an overlap reports enter, each later step stay, the first step apart exit.
// A collider that is disabled, deactivated or destroyed ends its pairs at once: the other side gets
// exit (on the next dispatch), and nothing is reported about it afterwards.
//
// Events go to the enabled components of the object that owns the collider, not to the object of
// the body it moves with: a carried object's hits are its own, never its carrier's.
//
// Contacts: reported when a solid collision begins, once per pair of colliders and step, to both
// sides. Contact.Normal points from the other collider towards the receiving one (out of a wall, for
// a projectile that hit it), so v - 2(v·n)n reflects.
//
// Events are collected first and delivered after the step, so handlers may create, destroy and
// deactivate freely. An object waiting for end-of-frame destruction is treated as gone.
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { Enter, Stay, Exit, Contact }
    private static readonly string[] EventNames = { "trigger enter", "trigger stay", "trigger exit", "contact" };

    private readonly record struct PhysicsEvent(EventKind Kind, TriggerPair? Pair, ColliderState? A, ColliderState? B, Vector2 Normal, Vector2 Point);

    private readonly record struct PendingContact(ColliderState A, ColliderState B, Vector2 Normal, Vector2 Point);

    // Sized for a busy room up front, so the first fights of a level do not grow them step by step.
    private readonly Dictionary<long, TriggerPair> pairs = new(256);
    private readonly List<TriggerPair> stalePairs = new(32);
    private readonly Stack<TriggerPair> sparePairs = new(32);
    private readonly List<PhysicsEvent> events = new(256);
    private readonly List<PendingContact> contacts = new(32);
    private readonly HashSet<long> contactKeys = new(32);
    private readonly QueryReportFixtureDelegate triggerQuery;
    // The trigger colliders whose layer meets some layer, in the order of the collider list, rebuilt
    // when that order or those layers may have changed.
    private readonly List<ColliderState> triggers = new();
    private bool triggersStale = true;
    private int stamp;

    // State of the running trigger query (the broad phase reports through a delegate).
    private ColliderState? queryTrigger;
    private Fixture? queryFixture;

    private static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private bool OnBeginContact(AContact contact)
    {
        var fa = contact.FixtureA; var fb = contact.FixtureB;
        if (fa.IsSensor || fb.IsSensor || fa.Tag is not ColliderState a || fb.Tag is not ColliderState b) return true;
        if (!contactKeys.Add(Key(a.Id, b.Id))) return true; // one report per collider pair (capsules are three fixtures)
        contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
        contacts.Add(new PendingContact(a, b, ToV(normal), ToV(points[0])));
        return true;
    }

    private void UpdateTriggers()
    {
        stamp++;
        if (triggersStale)
        {
            triggers.Clear();
            // A trigger on a layer that meets nothing (the floor pieces) never pairs: it is left out.
            foreach (var c in colliders) if (c.IsTrigger && collideMask[c.Layer] != 0) triggers.Add(c);
            triggersStale = false;
            // The grid still holds every static trigger: one that came, went or changed bumped the trigger epoch.
        }
        bool useGrid = FillGrid();
        foreach (var st in triggers)
        {
            if (!st.IsTrigger || st.Fixtures.Count == 0) continue;
            // Most static triggers (rooms, doors, hazards) have nothing of a body over them this step.
            if (useGrid && st.Body is null && NoGridCandidates(st)) continue;
            int mask = collideMask[st.Layer];
            // Nothing may meet this layer (the floor pieces): no query to run, and no walk up its parents.
            if (mask == 0 || Gone(st.Owner)) continue;
            queryTrigger = st;
            for (int fi = 0; fi < st.Fixtures.Count; fi++)
            {
                var f = st.Fixtures[fi];
                queryFixture = f;
                if (useGrid && st.Body is null && GridCandidates(st, fi))
                {
                    for (int i = 0; i < foundCount; i++) TriggerCandidate(found[i].Fixture);
                    continue;
                }
                // The box comes from the shape where the body stands now: the fixture's own stored
                // box keeps the place it was created at, so a moving trigger would search there.
                f.Body.GetTransform(out Transform xf);
                f.Shape.ComputeAABB(out AABB box, ref xf, 0);
                if (st.Body is null ? Gather(mask, ref box, ordered: true, Kinds.Carried) : GatherNear(mask, ref box))
                    for (int i = 0; i < foundCount; i++) TriggerCandidate(found[i].Fixture);
                else world.QueryAABB(triggerQuery, ref box);
            }
        }
        queryTrigger = null; queryFixture = null;

        foreach (var p in pairs.Values) if (p.Stamp != stamp) stalePairs.Add(p);
        foreach (var p in stalePairs) EndPair(p);
        stalePairs.Clear();
    }

    private bool TriggerCandidate(Fixture g)
    {
        var t = queryTrigger!;
        if (g.Tag is not ColliderState o || o == t || !o.Active) return true;
        if (t.Body == o.Body) return true; // one body's colliders, or two static ones
        if (!LayersCollide(t.Layer, o.Layer)) return true;
        long key = Key(t.Id, o.Id);
        pairs.TryGetValue(key, out var pair);
        if (pair is not null && pair.Stamp == stamp) return true;
        if (Gone(o.Owner)) return true;
        var f = queryFixture!;
        f.Body.GetTransform(out Transform xa);
        g.Body.GetTransform(out Transform xb);
        if (!Touches(t, f, xa, o, g, xb)) return true;
        if (pair is null)
        {
            pair = sparePairs.TryPop(out var spare) ? spare.Reuse(t, o) : new TriggerPair(t, o);
            pairs.Add(key, pair);
            t.Pairs.Add(pair); o.Pairs.Add(pair);
            events.Add(new PhysicsEvent(EventKind.Enter, pair, t, o, default, default));
        }
        else events.Add(new PhysicsEvent(EventKind.Stay, pair, pair.A, pair.B, default, default));
        pair.Stamp = stamp;
        return true;
    }

    /// <summary>
    /// Whether two fixtures of a trigger pair touch. A room's trigger around a hero is the most asked
    /// pair: against a static box square to the world, a fixture whose bounds (where it stands now)
    /// lie wholly inside the box, or wholly clear of it, is settled by those bounds; only the rest
    /// need the distance between the shapes worked out.
    /// </summary>
    private static bool Touches(ColliderState a, Fixture fa, in Transform xa, ColliderState b, Fixture fb, in Transform xb)
    {
        if (a.SquareBox && Settle(a, fa, fb, xb, out bool touch)) return touch;
        if (b.SquareBox && Settle(b, fb, fa, xa, out touch)) return touch;
        return Touching(a.ProxyOf(fa), xa, b.ProxyOf(fb), xb);
    }

    private static bool Settle(ColliderState box, Fixture boxFixture, Fixture other, Transform at, out bool touch)
    {
        // Far beyond rounding either way: what is left near the edges goes to the exact test.
        const float Margin = 1e-3f;
        touch = false;
        if (other.Shape.ChildCount != 1) return false;
        other.Shape.ComputeAABB(out AABB bounds, ref at, 0);
        var g = box.Geometry;
        float hx = MathF.Max(g.Dims.X * 0.5f, ShapeGeometry.MinSize), hy = MathF.Max(g.Dims.Y * 0.5f, ShapeGeometry.MinSize);
        float lx = g.Center.X - hx, ux = g.Center.X + hx, ly = g.Center.Y - hy, uy = g.Center.Y + hy;
        if (bounds.LowerBound.X > lx + Margin && bounds.UpperBound.X < ux - Margin && bounds.LowerBound.Y > ly + Margin && bounds.UpperBound.Y < uy - Margin)
        {
            touch = true;
            return true;
        }
        float skin = boxFixture.Shape.Radius + Margin;
        if (bounds.LowerBound.X > ux + skin || bounds.UpperBound.X < lx - skin || bounds.LowerBound.Y > uy + skin || bounds.UpperBound.Y < ly - skin)
            return true;
        return false;
    }

    private void EndPair(TriggerPair p)
    {
        if (!p.Live) return;
        p.Live = false;
        pairs.Remove(Key(p.A.Id, p.B.Id));
        p.A.Pairs.Remove(p);
        p.B.Pairs.Remove(p);
        events.Add(new PhysicsEvent(EventKind.Exit, p, p.A, p.B, default, default));
    }

    private void EndPairs(ColliderState st)
    {
        while (st.Pairs.Count > 0) EndPair(st.Pairs[^1]);
    }

    private void Dispatch()
    {
        foreach (var c in contacts)
            events.Add(new PhysicsEvent(EventKind.Contact, null, c.A, c.B, c.Normal, c.Point));
        contacts.Clear();
        contactKeys.Clear();
        try
        {
            // Exits raised by handlers (an object deactivated mid-dispatch) join the end of this run.
            for (int i = 0; i < events.Count; i++) Deliver(events[i]);
        }
        finally
        {
            // An ended pair has left the table and both colliders' lists: once its exit is out,
            // nothing refers to it and it serves the next overlap.
            foreach (var e in events) if (e.Kind == EventKind.Exit && !e.Pair!.Live) sparePairs.Push(e.Pair);
            events.Clear();
        }
    }

    private void Deliver(in PhysicsEvent e)
    {
        var a = e.A!; var b = e.B!;
        switch (e.Kind)
        {
            case EventKind.Exit:
            {
                var p = e.Pair!;
                if (p.InA) { p.InA = false; Send(a, b, e); }
                if (p.InB) { p.InB = false; Send(b, a, e); }
                break;
            }
            case EventKind.Enter:
            case EventKind.Stay:
            {
                var p = e.Pair!;
                if (!p.Live || Gone(a.Owner) || Gone(b.Owner)) return;
                bool enter = e.Kind == EventKind.Enter;
                if (enter || p.InA) { if (enter) p.InA = true; Send(a, b, e); }
                if (p.Live && (enter || p.InB)) { if (enter) p.InB = true; Send(b, a, e); }
                break;
            }
            default:
                if (Gone(a.Owner) || Gone(b.Owner)) return;
                Send(a, b, e with { Normal = -e.Normal });
                Send(b, a, e);
                break;
        }
    }

    private void Send(ColliderState receiver, ColliderState other, in PhysicsEvent e)
    {
        var obj = receiver.Owner.Object;
        var list = obj.components;
        int n = list.Count; // components added by a handler wait for the next event
        for (int i = 0; i < n; i++)
        {
            if (!CanReceive(obj)) return;
            var c = list[i];
            if (c.Removed || !c.Enabled || !c.Awoken) continue;
            var probe = scene.Probe;
            probe?.Begin();
            switch (e.Kind)
            {
                case EventKind.Enter: c.OnTriggerEnter(other.Owner); break;
                case EventKind.Stay: c.OnTriggerStay(other.Owner); break;
                case EventKind.Exit: c.OnTriggerExit(other.Owner); break;
                default: c.OnContact(new Contact(receiver.Owner, other.Owner, e.Normal, e.Point)); break;
            }
            probe?.End(EventNames[(int)e.Kind], c.GetType());
        }
    }

    private bool CanReceive(SceneObject o) => o.Scene == scene && o.ActiveInHierarchy && !Gone(o);
}
