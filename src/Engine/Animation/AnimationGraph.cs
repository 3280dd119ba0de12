namespace Undercroft.Engine;

/// <summary>The shared definition of a controller: states with clips and the transitions between them.</summary>
public sealed class AnimationGraph
{
    public Dictionary<string, AnimationClip> States { get; } = new();
    public List<Transition> Transitions { get; } = new();
    public string? Entry { get; private set; }

    public AnimationGraph State(string name, AnimationClip clip) { States[name] = clip; Entry ??= name; return this; }
    public AnimationGraph Go(string? from, string to, params Condition[] when) { Transitions.Add(new Transition { From = from, To = to, Conditions = when }); return this; }
    public AnimationGraph After(string from, string to, params Condition[] when) { Transitions.Add(new Transition { From = from, To = to, Conditions = when, AtEnd = true }); return this; }
}
