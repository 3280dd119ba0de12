using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;
using QueryReportFixtureDelegate = nkast.Aether.Physics2D.Dynamics.QueryReportFixtureDelegate;
using Vector2 = System.Numerics.Vector2;

namespace Undercroft.Engine;

// Queries see solid and trigger colliders alike, filtered by a layer mask; colliders of objects
// waiting for destruction are not seen.
public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut short (an "endless" ray still needs an end for the broad phase).</summary>
    public const float MaxRayDistance = 100_000f;

    private readonly BroadPhaseRayCastCallback rayProxyQuery;
    private readonly QueryReportFixtureDelegate overlapQuery;
    private int rayMask;
    private ColliderState? rayBest;
    private float rayFraction;
    private AVec rayPoint, rayNormal;

    private DistanceProxy overlapProxy;
    private Transform overlapXf;
    private int overlapMask, overlapCount, queryStamp;
    private List<Collider>? overlapResults;

    /// <summary>
    /// First collider hit along the ray (triggers included) on the masked layers. A collider that
    /// contains the origin is not hit from inside: the ray reports the first surface it enters. The
    /// game's probes (obstacle rays, neighbour checks) rely on that; <see cref="Sweep"/> is the query
    /// that may report what contains its start.
    /// </summary>
    public bool RayCast(Vector2 origin, Vector2 direction, float distance, int layerMask, out RayHit hit)
    {
        hit = default;
        float len = direction.Length();
        if (!(distance > 0f) || !(len > 1e-9f) || !float.IsFinite(len) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return false;
        var dir = direction / len;
        float d = MathF.Min(distance, MaxRayDistance);
        Sync();
        rayMask = layerMask; rayBest = null; rayFraction = float.MaxValue;
        var input = new RayCastInput { MaxFraction = 1f, Point1 = ToA(origin), Point2 = ToA(origin + dir * d) };
        // The box of the whole segment, as the tree's ray walk starts with it.
        var p1 = input.Point1; var p2 = input.Point1 + 1f * (input.Point2 - input.Point1);
        AVec.Min(ref p1, ref p2, out var lower);
        AVec.Max(ref p1, ref p2, out var upper);
        var box = new AABB(lower, upper);
        if (GatherNear(layerMask, ref box))
        {
            // What the tree's ray walk does with the leaves it reaches, in its order: each is cast
            // against up to the nearest hit so far; a hit at the very start ends the walk.
            float max = 1f;
            for (int i = 0; i < foundCount; i++)
            {
                var leaf = new RayCastInput { Point1 = input.Point1, Point2 = input.Point2, MaxFraction = max };
                float v = RayProxy(ref leaf, found[i].ProxyId);
                if (v == 0f) break;
                if (v > 0f) max = v;
            }
        }
        else world.ContactManager.BroadPhase.RayCast(rayProxyQuery, ref input);
        if (rayBest is null) return false;
        hit = new RayHit(rayBest.Owner, ToV(rayPoint), ToV(rayNormal), rayFraction * d);
        rayBest = null;
        return true;
    }

    /// <summary>
    /// Every collider the segment from <paramref name="origin"/> along <paramref name="direction"/>
    /// meets on the masked layers (triggers included), nearest first, once each, appended to
    /// <paramref name="results"/>; returns how many were added. With <paramref name="fromInside"/>,
    /// a collider that contains the origin is met too, first, at distance 0 (its point the origin,
    /// its normal against the direction): what a moving thing needs that must not miss what it
    /// starts in. Without it, as <see cref="RayCast"/>, only surfaces the segment enters count.
    /// </summary>
    public int Sweep(Vector2 origin, Vector2 direction, float distance, int layerMask, List<RayHit> results, bool fromInside = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        float len = direction.Length();
        if (!(distance >= 0f) || !(len > 1e-9f) || !float.IsFinite(len) || !float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) return 0;
        var dir = direction / len;
        float d = MathF.Max(MathF.Min(distance, MaxRayDistance), 1e-6f);
        Sync();
        sweepMask = layerMask; sweepResults = results; sweepFirst = results.Count; sweepInside = fromInside;
        sweepLength = d; sweepOrigin = ToA(origin); sweepDir = ToA(dir);
        try
        {
            var input = new RayCastInput { MaxFraction = 1f, Point1 = ToA(origin), Point2 = ToA(origin + dir * d) };
            var p1 = input.Point1; var p2 = input.Point2;
            AVec.Min(ref p1, ref p2, out var lower);
            AVec.Max(ref p1, ref p2, out var upper);
            var box = new AABB(lower, upper);
            if (GatherNear(layerMask, ref box))
                for (int i = 0; i < foundCount; i++)
                {
                    var leaf = input;
                    SweepProxy(ref leaf, found[i].ProxyId);
                }
            else world.ContactManager.BroadPhase.RayCast(sweepProxyQuery, ref input);
            // Nearest first; the few hits of one segment need no comparer (nor its allocation).
            for (int i = sweepFirst + 1; i < results.Count; i++)
            {
                var h = results[i];
                int j = i - 1;
                while (j >= sweepFirst && results[j].Distance > h.Distance) { results[j + 1] = results[j]; j--; }
                results[j + 1] = h;
            }
            return results.Count - sweepFirst;
        }
        finally { sweepResults = null; }
    }

    private readonly BroadPhaseRayCastCallback sweepProxyQuery;
    private List<RayHit>? sweepResults;
    private int sweepMask, sweepFirst;
    private bool sweepInside;
    private float sweepLength;
    private AVec sweepOrigin, sweepDir;

    /// <summary>One fixture near the segment: met from inside, entered, or missed. The walk is never cut short.</summary>
    private float SweepProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = Proxy(proxyId);
        var f = proxy.Fixture;
        if (f.Tag is not ColliderState s || (sweepMask != Layers.All && !Layers.Contains(sweepMask, s.Layer))) return input.MaxFraction;
        float fraction;
        AVec point, normal;
        if (sweepInside && f.TestPoint(ref sweepOrigin))
        {
            fraction = 0f; point = sweepOrigin; normal = -sweepDir;
        }
        else
        {
            if (!f.RayCast(out RayCastOutput output, ref input, proxy.ChildIndex)) return input.MaxFraction;
            fraction = output.Fraction;
            point = (1f - fraction) * input.Point1 + fraction * input.Point2;
            normal = output.Normal;
        }
        if (Gone(s.Owner)) return input.MaxFraction;
        var hit = new RayHit(s.Owner, ToV(point), ToV(normal), fraction * sweepLength);
        // A capsule's three fixtures are one collider: it is met where it is met first.
        var results = sweepResults!;
        for (int i = sweepFirst; i < results.Count; i++)
        {
            if (!ReferenceEquals(results[i].Collider, s.Owner)) continue;
            if (hit.Distance < results[i].Distance) results[i] = hit;
            return input.MaxFraction;
        }
        results.Add(hit);
        return input.MaxFraction;
    }

    /// <summary>
    /// What Aether's own ray cast does per fixture near the ray, with the layer test first: most of
    /// what a ray passes near is on layers it does not see, and then no exact test is made.
    /// </summary>
    /// <remarks>
    /// Skipping a fixture (-1) and missing it (the ray's current end) leave the walk the same, so
    /// whether the collider's object is gone is asked only of a hit: a miss never reads the object.
    /// A ray on every layer needs no layer either.
    /// </remarks>
    private float RayProxy(ref RayCastInput input, int proxyId)
    {
        var proxy = Proxy(proxyId);
        var f = proxy.Fixture;
        if (f.Tag is not ColliderState s || (rayMask != Layers.All && !Layers.Contains(rayMask, s.Layer))) return -1f; // skip, go on
        if (!f.RayCast(out RayCastOutput output, ref input, proxy.ChildIndex)) return input.MaxFraction;
        if (Gone(s.Owner)) return -1f;
        float fraction = output.Fraction;
        return RayHitAt(s, (1f - fraction) * input.Point1 + fraction * input.Point2, output.Normal, fraction);
    }

    private float RayHitAt(ColliderState s, AVec point, AVec normal, float fraction)
    {
        if (fraction < rayFraction) { rayFraction = fraction; rayBest = s; rayPoint = point; rayNormal = normal; }
        return fraction; // clip the ray here: only nearer fixtures are reported from now on
    }

    /// <summary>
    /// A cheap, conservative test before a batch of rays or overlaps around one point: false means no
    /// collider on the masked layers comes near the circle, so no ray or overlap inside it can find one.
    /// True means one might (its bounds reach the square around the circle); ask the exact query.
    /// </summary>
    public bool MayFindWithin(Vector2 center, float radius, int layerMask)
    {
        if (!(radius > 0f)) return false;
        if (!float.IsFinite(center.X) || !float.IsFinite(center.Y) || !float.IsFinite(radius)) return true;
        Sync();
        float r = radius * 1.001f + 1e-3f; // a ray's end may land a rounding step past its length
        var box = new AABB(ToA(center - new Vector2(r)), ToA(center + new Vector2(r)));
        nearMask = layerMask; nearFound = false;
        // The walls' layer is too full for the lists; their cells hold the few near the circle.
        if (GatherNear(layerMask, ref box, ordered: false))
        {
            for (int i = 0; i < foundCount; i++)
                if (!NearCandidate(found[i].Fixture)) break;
        }
        else world.QueryAABB(nearQuery, ref box);
        return nearFound;
    }

    private readonly QueryReportFixtureDelegate nearQuery;
    private int nearMask;
    private bool nearFound;

    private bool NearCandidate(Fixture f)
    {
        if (f.Tag is not ColliderState s || !Layers.Contains(nearMask, s.Layer) || Gone(s.Owner)) return true;
        nearFound = true;
        return false; // one is enough: the query stops here
    }

    /// <summary>Every collider overlapping the circle; results are appended to the list.</summary>
    public int OverlapCircle(Vector2 center, float radius, int layerMask, List<Collider> results)
    {
        // One shape serves every circle query: exploding boxes search their circle every frame.
        float r = MathF.Max(radius, ShapeGeometry.MinSize);
        if (!queryCircles.TryGetValue(r, out var circle))
        {
            if (queryCircles.Count >= 64) queryCircles.Clear();
            var shape = new CircleShape(r, 0f);
            queryCircles[r] = circle = (shape, new DistanceProxy(shape, 0));
        }
        return Overlap(circle.Shape, circle.Proxy, new Transform(ToA(center), 0f), layerMask, results, r, -1f);
    }

    /// <summary>Every collider overlapping the box turned by angle degrees; results are appended.</summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, int layerMask, List<Collider> results)
    {
        float hx = MathF.Max(MathF.Abs(size.X) * 0.5f, ShapeGeometry.MinSize), hy = MathF.Max(MathF.Abs(size.Y) * 0.5f, ShapeGeometry.MinSize);
        if (!queryBoxes.TryGetValue((hx, hy), out var box))
        {
            if (queryBoxes.Count >= 64) queryBoxes.Clear();
            var shape = new PolygonShape(PolygonTools.CreateRectangle(hx, hy), 0f);
            queryBoxes[(hx, hy)] = box = (shape, new DistanceProxy(shape, 0));
        }
        return Overlap(box.Shape, box.Proxy, new Transform(ToA(center), angleDegrees * Angles.Deg2Rad), layerMask, results, hx, hy);
    }

    /// <summary>
    /// Whether any collider on the masked layers (triggers included) overlaps the unturned box; a
    /// box of no size asks what lies under a point. Unlike a ray, it sees a collider that contains
    /// the place asked about.
    /// </summary>
    public bool AnyInBox(Vector2 center, Vector2 size, int layerMask)
    {
        var list = anyResults ??= new List<Collider>();
        list.Clear();
        bool any = OverlapBox(center, size, 0f, layerMask, list) > 0;
        list.Clear();
        return any;
    }

    private List<Collider>? anyResults;

    // Query shapes are kept by size: the same few boxes and circles are asked for every frame.
    private readonly Dictionary<(float, float), (PolygonShape Shape, DistanceProxy Proxy)> queryBoxes = new();
    private readonly Dictionary<float, (CircleShape Shape, DistanceProxy Proxy)> queryCircles = new();

    /// <param name="sizeA">With <paramref name="sizeB"/>, what makes the shape: a radius and -1, or a box's half sizes.</param>
    private int Overlap(Shape shape, in DistanceProxy proxy, Transform xf, int layerMask, List<Collider> results, float sizeA, float sizeB)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!float.IsFinite(xf.p.X) || !float.IsFinite(xf.p.Y)) return 0;
        Sync();
        shape.ComputeAABB(out AABB box, ref xf, 0);
        overlapProxy = proxy; overlapXf = xf; overlapMask = layerMask; overlapResults = results; overlapCount = 0;
        queryStamp++;
        try
        {
            if (GatherWithStaticHits(QueryKey.Of(sizeA, sizeB, xf, layerMask), layerMask, ref box) || Gather(layerMask, ref box, ordered: true))
                for (int i = 0; i < foundCount; i++) OverlapCandidate(found[i].Fixture, found[i].Touches);
            else world.QueryAABB(overlapQuery, ref box);
        }
        finally { overlapResults = null; }
        return overlapCount;
    }

    private bool OverlapCandidate(Fixture g) => OverlapCandidate(g, touches: false);

    private bool OverlapCandidate(Fixture g, bool touches)
    {
        if (g.Tag is not ColliderState s || s.QueryStamp == queryStamp || !Layers.Contains(overlapMask, s.Layer) || Gone(s.Owner)) return true;
        if (!touches)
        {
            g.Body.GetTransform(out Transform xb);
            if (!Touching(overlapProxy, overlapXf, s.ProxyOf(g), xb)) return true;
        }
        s.QueryStamp = queryStamp; // a capsule's three fixtures count once
        overlapResults!.Add(s.Owner);
        overlapCount++;
        return true;
    }

    // ----- the same query asked again -----
    //
    // A box asks for its blast circle every frame, from where it stands. The static colliders such a
    // query meets stay the same until a static collider on its layers comes, goes, moves or changes
    // shape, so they are kept per query (shape, place, mask) and only the carried colliders are tested
    // anew. The kept and the new hits are then put in the tree's order as any listed query is.

    private readonly record struct QueryKey(int A, int B, int X, int Y, int R, int I, int Mask)
    {
        public static QueryKey Of(float a, float b, in Transform xf, int mask) => new(
            BitConverter.SingleToInt32Bits(a), BitConverter.SingleToInt32Bits(b),
            BitConverter.SingleToInt32Bits(xf.p.X), BitConverter.SingleToInt32Bits(xf.p.Y),
            BitConverter.SingleToInt32Bits(xf.q.R), BitConverter.SingleToInt32Bits(xf.q.i), mask);
    }

    private sealed class StaticHits
    {
        public long Version = -1;
        public Fixture[] Fixtures = new Fixture[4];
        public int[] Proxies = new int[4];
        public int Count;
    }

    private const int KeptQueries = 128;
    // Sized for the most they hold, and the entries made with the world, so filling them allocates
    // nothing in the middle of a fight (a hero pressing at walls asks from a new place each step).
    private readonly Dictionary<QueryKey, StaticHits> keptHits = new(KeptQueries);
    private readonly List<StaticHits> spareHits = Enumerable.Range(0, KeptQueries).Select(_ => new StaticHits()).ToList();

    private long StaticVersion(int layerMask)
    {
        long v = 0;
        for (uint m = (uint)layerMask; m != 0; m &= m - 1) v += staticVersions[BitOperations.TrailingZeroCount(m)];
        return v;
    }

    /// <summary>
    /// The kept static hits of this query plus the carried colliders near it, in tree order, in
    /// <see cref="found"/>. False when the query has no static colliders to keep, or too many carried
    /// ones to list: then the plain ways apply.
    /// </summary>
    private bool GatherWithStaticHits(in QueryKey key, int layerMask, ref AABB box)
    {
        foundCount = 0;
        if (!ListsUsable || !Exceeds(layerMask, Kinds.Static, 0) || Exceeds(layerMask, Kinds.Carried, ScanLimit)) return false;
        long version = StaticVersion(layerMask);
        if (!keptHits.TryGetValue(key, out var hits))
        {
            if (keptHits.Count >= KeptQueries)
            {
                spareHits.AddRange(keptHits.Values);
                keptHits.Clear();
            }
            hits = TakeSpare(spareHits);
            hits.Version = -1;
            keptHits.Add(key, hits);
        }
        if (hits.Version != version) FindStaticHits(hits, layerMask, ref box, version);
        Scan(layerMask, ref box, Kinds.Carried, ScanLimit);
        for (int i = 0; i < hits.Count; i++)
        {
            if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
            found[foundCount++] = new Candidate { Fixture = hits.Fixtures[i], ProxyId = hits.Proxies[i], Touches = true };
        }
        if (Order()) return true;
        foundCount = 0;
        return false;
    }

    /// <summary>The static fixtures in the tree box that pass the exact test (liveness is checked per query).</summary>
    private void FindStaticHits(StaticHits hits, int layerMask, ref AABB box, long version)
    {
        Scan(layerMask, ref box, Kinds.Static, int.MaxValue);
        hits.Count = 0;
        for (int i = 0; i < foundCount; i++)
        {
            var g = found[i].Fixture;
            if (g.Tag is not ColliderState s) continue;
            g.Body.GetTransform(out Transform xb);
            if (!Touching(overlapProxy, overlapXf, s.ProxyOf(g), xb)) continue;
            if (hits.Count == hits.Fixtures.Length)
            {
                Array.Resize(ref hits.Fixtures, hits.Count * 2);
                Array.Resize(ref hits.Proxies, hits.Count * 2);
            }
            hits.Fixtures[hits.Count] = g;
            hits.Proxies[hits.Count++] = found[i].ProxyId;
        }
        hits.Version = version;
        foundCount = 0;
    }
}
