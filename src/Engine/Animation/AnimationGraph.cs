namespace Undercroft.Engine;

/// <summary>The shared definition of a controller: states with clips and the transitions between them.</summary>
public sealed class AnimationGraph
{
    private readonly Dictionary<string, AnimationClip> states = new();
    private readonly List<Transition> transitions = new();

    public IReadOnlyDictionary<string, AnimationClip> States => states;
    public IReadOnlyList<Transition> Transitions => transitions;
    public string? Entry { get; private set; }

    /// <summary>Counts the graph's changes: controllers keep what they worked out from it until it moves.</summary>
    internal int Version { get; private set; }

    public AnimationGraph State(string name, AnimationClip clip) { states[name] = clip; Entry ??= name; Version++; return this; }
    public AnimationGraph Go(string? from, string to, params Condition[] when) => Add(new Transition { From = from, To = to, Conditions = when });
    public AnimationGraph After(string from, string to, params Condition[] when) => Add(new Transition { From = from, To = to, Conditions = when, AtEnd = true });

    private AnimationGraph Add(Transition t) { transitions.Add(t); Version++; return this; }

    /// <summary>The transitions that may leave a state, in the graph's order: its own and those from any state but into another.</summary>
    internal Transition[] Leaving(string state)
    {
        // Worked out once per state (a state change is frequent, and asked for again it allocated each
        // time); a graph may be shared by hosts on several threads, hence the concurrent table.
        var cache = leavingCache;
        if (cache is null || cache.Version != Version) leavingCache = cache = new LeavingCache(Version);
        return cache.ByState.GetOrAdd(state, static (s, g) => g.Compute(s), this);
    }

    private Transition[] Compute(string state)
    {
        var leaving = new List<Transition>();
        foreach (var t in transitions)
            if (t.From is null ? t.To != state : t.From == state) leaving.Add(t);
        return leaving.ToArray();
    }

    private volatile LeavingCache? leavingCache;

    private sealed class LeavingCache(int version)
    {
        public readonly int Version = version;
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, Transition[]> ByState = new();
    }
}
