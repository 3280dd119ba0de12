using System.Numerics;
using System.Runtime.InteropServices;
using nkast.Aether.Physics2D.Collision;
using Fixture = nkast.Aether.Physics2D.Dynamics.Fixture;

namespace Undercroft.Engine;

// Box queries by layer. Most queries see a few sparse layers (the hero, the enemies, the boxes) while
// the broad-phase tree holds every wall and floor piece, so walking the tree visits mostly leaves the
// layer test then throws away. A query on sparse layers instead tests the tree boxes of just those
// layers' fixtures (the test the tree itself makes at a leaf) and puts the ones found in the tree's own
// report order, so callers see exactly what the tree's query would have shown them.
public sealed partial class PhysicsWorld
{
    /// <summary>Beyond this many colliders on the asked layers, the tree's own query is cheaper.</summary>
    private const int ScanLimit = 16;

    // Per layer, static colliders at [2·layer] and those carried by a body at [2·layer + 1]:
    // a static trigger meets only the carried ones.
    private readonly List<ColliderState>[] onLayer = NewLayerLists();
    private readonly TreeOrder? treeOrder;
    private Candidate[] found = new Candidate[16];
    private int foundCount;

    /// <summary>Every box query walks the tree, as Aether alone would (tests compare the two ways).</summary>
    internal bool TreeQueriesOnly;

    /// <summary>Whether a query may take its candidates from the lists: the tree's order can be read, and no test asks for the tree alone.</summary>
    private bool ListsUsable => treeOrder is not null && !TreeQueriesOnly;

    private struct Candidate
    {
        public Fixture Fixture;
        public int ProxyId;
        public ulong Key;
        /// <summary>Known to pass the exact test (a static hit kept from an earlier query).</summary>
        public bool Touches;
    }

    /// <summary>Which of a layer's two lists a scan reads.</summary>
    [Flags]
    private enum Kinds { Static = 1, Carried = 2, Both = 3 }

    // Bumped whenever a static collider on the layer comes, goes, moves or changes shape.
    private readonly long[] staticVersions = new long[32];

    private static List<ColliderState>[] NewLayerLists()
    {
        var lists = new List<ColliderState>[64];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<ColliderState>();
        return lists;
    }

    /// <summary>Files the collider under the layer its fixtures are filtered for, or nowhere while it has none.</summary>
    private void Index(ColliderState st)
    {
        int layer = st.Fixtures.Count > 0 && st.Active ? 2 * st.FilterLayer + (st.Body is null ? 0 : 1) : -1;
        if (st.IndexedLayer == layer) return;
        Unindex(st);
        if (layer < 0) return;
        if ((layer & 1) == 0) StaticChanged(st, layer >> 1);
        var list = onLayer[layer];
        st.IndexedLayer = layer;
        st.LayerSlot = list.Count;
        list.Add(st);
    }

    private void Unindex(ColliderState st)
    {
        if (st.IndexedLayer < 0) return;
        if ((st.IndexedLayer & 1) == 0) StaticChanged(st, st.IndexedLayer >> 1);
        var list = onLayer[st.IndexedLayer];
        int last = list.Count - 1;
        list[st.LayerSlot] = list[last];
        list[st.LayerSlot].LayerSlot = st.LayerSlot;
        list.RemoveAt(last);
        st.IndexedLayer = -1;
    }

    /// <summary>
    /// The fixtures on the masked layers whose broad-phase box meets <paramref name="box"/>, in
    /// <see cref="found"/>; when <paramref name="ordered"/>, in the order the tree's query reports them.
    /// False means the layers are too full (or the order unknown): ask the tree instead.
    /// </summary>
    private bool Gather(int layerMask, ref AABB box, bool ordered, Kinds kinds = Kinds.Both)
    {
        foundCount = 0;
        return Scan(layerMask, ref box, kinds, ScanLimit) && (!ordered || Order());
    }

    /// <summary>Whether the masked layers hold more than <paramref name="limit"/> colliders in the lists of these kinds.</summary>
    private bool Exceeds(int layerMask, Kinds kinds, int limit)
    {
        // Counted only as far as the limit: a ray on every layer meets the walls' list first.
        int n = 0;
        for (uint m = (uint)layerMask; m != 0; m &= m - 1)
        {
            int at = 2 * BitOperations.TrailingZeroCount(m);
            if ((kinds & Kinds.Static) != 0) n += onLayer[at].Count;
            if ((kinds & Kinds.Carried) != 0) n += onLayer[at + 1].Count;
            if (n > limit) return true;
        }
        return false;
    }

    /// <summary>Appends to <see cref="found"/> the fixtures of these kinds whose tree box meets the box.</summary>
    private bool Scan(int layerMask, ref AABB box, Kinds kinds, int limit)
    {
        if (!ListsUsable || Exceeds(layerMask, kinds, limit)) return false;
        for (uint m = (uint)layerMask; m != 0; m &= m - 1)
        {
            int at = 2 * BitOperations.TrailingZeroCount(m);
            if ((kinds & Kinds.Static) != 0) ScanList(onLayer[at], ref box);
            if ((kinds & Kinds.Carried) != 0) ScanList(onLayer[at + 1], ref box);
        }
        return true;
    }

    private void ScanList(List<ColliderState> list, ref AABB box)
    {
        // Straight from the fixtures: only the few whose box meets are copied out.
        foreach (var st in CollectionsMarshal.AsSpan(list))
            foreach (var f in CollectionsMarshal.AsSpan(st.Fixtures))
            {
                var proxies = f.Proxies;
                for (int k = 0; k < f.ProxyCount; k++)
                {
                    int id = proxies[k].ProxyId;
                    FatBox(id, out AABB fat);
                    if (!AABB.TestOverlap(ref fat, ref box)) continue;
                    if (foundCount == found.Length) Array.Resize(ref found, found.Length * 2);
                    found[foundCount++] = new Candidate { Fixture = f, ProxyId = id };
                }
            }
    }

    /// <summary>Puts <see cref="found"/> in the order the tree's query reports them; false if unknown.</summary>
    private bool Order()
    {
        if (foundCount < 2) return true;
        for (int i = 0; i < foundCount; i++) found[i].Key = treeOrder!.Key(found[i].ProxyId);
        // Insertion sort: a handful of candidates, and no comparer to allocate.
        for (int i = 0; i < foundCount; i++)
        {
            var c = found[i];
            if (c.Key == TreeOrder.None) { foundCount = 0; return false; }
            int j = i - 1;
            while (j >= 0 && found[j].Key > c.Key) { found[j + 1] = found[j]; j--; }
            found[j + 1] = c;
        }
        return true;
    }
}
