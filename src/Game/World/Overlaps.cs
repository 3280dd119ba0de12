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
        if (found.Count == previous.Length)
        {
            int i = 0;
            while (i < previous.Length && ReferenceEquals(found[i], previous[i])) i++;
            if (i == previous.Length) return previous;
        }
        return found.Count == 0 ? Array.Empty<Collider>() : found.ToArray();
    }
}
