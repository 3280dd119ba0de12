namespace Undercroft.Game.World;

using Undercroft.Engine;

internal static class Overlaps
{
    /// <summary>
    /// The colliders found this frame as an array; the previous array when it holds the same ones,
    /// so a box or wall that overlaps the same things frame after frame allocates nothing.
    /// </summary>
    public static Collider[] Keep(List<Collider> found, Collider[] previous)
    {
        if (Same(found, previous)) return previous;
        return found.Count == 0 ? Array.Empty<Collider>() : found.ToArray();
    }

    private static bool Same(List<Collider> found, Collider[] previous)
    {
        if (found.Count != previous.Length) return false;
        int i = 0;
        while (i < previous.Length && ReferenceEquals(found[i], previous[i])) i++;
        return i == previous.Length;
    }

    /// <summary>
    /// As <see cref="Keep(List{Collider}, Collider[])"/> for a caller that holds no array older than
    /// its last: arrays it held before wait in <paramref name="spares"/> and are filled again when
    /// their length fits, so a set that changes size as things step in and out soon allocates nothing.
    /// </summary>
    public static Collider[] Keep(List<Collider> found, Collider[] previous, Collider[]?[] spares)
    {
        if (Same(found, previous)) return previous;
        int slot = -1;
        for (int i = 0; i < spares.Length && slot < 0; i++)
            if (spares[i] is { } s && s.Length == found.Count && !ReferenceEquals(s, previous)) slot = i;
        var next = found.Count == 0 ? Array.Empty<Collider>() : slot >= 0 ? spares[slot]! : new Collider[found.Count];
        found.CopyTo(next);
        if (slot >= 0) spares[slot] = null;
        if (previous.Length > 0)
        {
            if (slot < 0) { Array.Copy(spares, 0, spares, 1, spares.Length - 1); slot = 0; } // the oldest goes
            spares[slot] = previous;
        }
        return next;
    }
}
