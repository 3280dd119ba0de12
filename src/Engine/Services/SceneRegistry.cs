/*
 * Maps scene indices to a name and build callback; Register must come first, since IndexOf and Get
 * throw ArgumentException on a miss.
 */
namespace Undercroft.Engine;

/// <summary>Scenes by index and name; each entry builds its scene's objects from content code.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<int, (string name, Action<Scene> build)> byIndex = new();

    /// <summary>
    /// Registering an index again silently replaces its entry; duplicate names are not rejected.
    /// </summary>
    public void Register(int index, string name, Action<Scene> build) => byIndex[index] = (name, build);

    public bool Has(int index) => byIndex.ContainsKey(index);

    public int IndexOf(string name)
    {
        // Linear, case-sensitive scan; if two indices share a name, the first enumerated wins.
        foreach (var (i, e) in byIndex) if (e.name == name) return i;
        throw new ArgumentException($"no scene named '{name}'", nameof(name));
    }

    public (string name, Action<Scene> build) Get(int index) =>
        byIndex.TryGetValue(index, out var e) ? e : throw new ArgumentException($"no scene with index {index}", nameof(index));

    public IEnumerable<int> Indices => byIndex.Keys;
}
