namespace Undercroft.Engine;

/// <summary>
/// The scene's objects by tag, each list in the order a depth-first walk over the roots meets them,
/// so a tag look-up reads a short list instead of walking every object. Activity and a pending
/// destruction are checked at look-up time; only membership of the tree and tags are tracked here.
/// Untagged objects are not listed. Anything unusual (an object leaving the tree by a move) drops
/// the lists, and the next look-up rebuilds them with one walk.
/// </summary>
internal sealed class TagIndex
{
    private readonly List<SceneObject> roots;
    private readonly Dictionary<string, List<SceneObject>> byTag = new();
    private bool stale = true; // built on the first look-up, so a scene under construction pays nothing

    public TagIndex(List<SceneObject> roots) { this.roots = roots; }

    public static bool Listed(string? tag) => tag is not null && tag != "Untagged";

    /// <summary>The objects carrying the tag in tree order; null when the tag is not listed (walk instead).</summary>
    public List<SceneObject>? Of(string tag)
    {
        if (!Listed(tag)) return null;
        if (stale) Rebuild();
        return ListOf(tag);
    }

    public void Invalidate() => stale = true;

    /// <summary>A tree has joined the scene's tree (it is already linked under its parent or among the roots).</summary>
    public void AddTree(SceneObject o)
    {
        if (stale) return;
        Unlist(o); // one that left a tree being destroyed may still be listed
        if (Listed(o.Tag)) Insert(o);
        for (int i = 0; i < o.ChildCount; i++) AddTree(o.GetChild(i));
    }

    /// <summary>A tree has left the scene's tree.</summary>
    public void RemoveTree(SceneObject o)
    {
        if (stale) return;
        Unlist(o);
        for (int i = 0; i < o.ChildCount; i++) RemoveTree(o.GetChild(i));
    }

    public void Retag(SceneObject o)
    {
        if (stale) return;
        Unlist(o);
        if (Listed(o.Tag) && InTree(o)) Insert(o);
    }

    private bool InTree(SceneObject o)
    {
        var root = o.Root;
        return roots.Contains(root);
    }

    private void Unlist(SceneObject o)
    {
        if (o.IndexedTag is null) return;
        if (byTag.TryGetValue(o.IndexedTag, out var list)) list.Remove(o);
        o.IndexedTag = null;
    }

    private List<SceneObject> ListOf(string tag)
    {
        if (!byTag.TryGetValue(tag, out var list)) byTag[tag] = list = new List<SceneObject>();
        return list;
    }

    private void Insert(SceneObject o)
    {
        var list = ListOf(o.Tag);
        o.IndexedTag = o.Tag;
        int n = list.Count;
        // New objects mostly join at the end of the tree.
        if (n == 0 || Before(list[n - 1], o)) { list.Add(o); return; }
        int lo = 0, hi = n - 1; // the first entry that comes after o
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (Before(o, list[mid])) hi = mid; else lo = mid + 1;
        }
        list.Insert(lo, o);
    }

    private void Rebuild()
    {
        foreach (var list in byTag.Values) list.Clear();
        stale = false;
        foreach (var r in roots) Collect(r);
    }

    private void Collect(SceneObject o)
    {
        if (Listed(o.Tag))
        {
            ListOf(o.Tag).Add(o);
            o.IndexedTag = o.Tag;
        }
        else o.IndexedTag = null;
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    /// <summary>True when a depth-first walk over the roots meets a before b.</summary>
    private bool Before(SceneObject a, SceneObject b)
    {
        int da = Depth(a), db = Depth(b);
        SceneObject x = a, y = b;
        for (int d = da; d > db; d--) x = x.Parent!;
        for (int d = db; d > da; d--) y = y.Parent!;
        if (x == y) return da < db; // one holds the other: the holder comes first
        while (x.Parent != y.Parent) { x = x.Parent!; y = y.Parent!; }
        IReadOnlyList<SceneObject> siblings = x.Parent is null ? roots : x.Parent.Children;
        for (int i = 0; i < siblings.Count; i++)
        {
            var s = siblings[i];
            if (s == x) return true;
            if (s == y) return false;
        }
        return false;
    }

    private static int Depth(SceneObject o)
    {
        int d = 0;
        for (var p = o.Parent; p is not null; p = p.Parent) d++;
        return d;
    }
}
