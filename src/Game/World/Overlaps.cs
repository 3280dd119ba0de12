using Undercroft.Engine;

namespace Undercroft.Game;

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
    /// its last: the one before that is filled again when its length fits, so a set that goes back
    /// and forth between two sizes (something stepping in and out) allocates nothing either.
    /// </summary>
    public static Collider[] Keep(List<Collider> found, Collider[] previous, ref Collider[]? spare)
    {
        if (Same(found, previous)) return previous;
        var next = found.Count == 0 ? Array.Empty<Collider>()
            : spare is { } s && s.Length == found.Count && !ReferenceEquals(s, previous) ? s : new Collider[found.Count];
        found.CopyTo(next);
        spare = previous.Length > 0 ? previous : ReferenceEquals(next, spare) ? null : spare;
        return next;
    }
}
