using System.Numerics;

namespace Undercroft.Engine;

/// <summary>
/// Runs an animation graph on its object with named trigger, bool, int and float parameters.
/// Frames drive the object's sprite; tracks act on a child "look" object when present so they never
/// fight the code that moves the object itself.
/// </summary>
public sealed class AnimationController : Component
{
    public AnimationGraph? Graph;
    /// <summary>Where tracks and frames act; defaults to the object itself.</summary>
    public SceneObject? Look;
    public float Speed = 1f;

    private Dictionary<string, float> numbers = new();
    private HashSet<string> triggers = new();
    [NotCopied] private string? state;
    [NotCopied] private float stateTime;
    [NotCopied] private int loopsDone;

    // What the current state resolves to in the graph, worked out when the state (or the graph) changes
    // rather than looked up by name each frame; and the picture the frames go to.
    [NotCopied] private AnimationGraph? resolvedGraph;
    [NotCopied] private int resolvedVersion;
    [NotCopied] private string? resolvedState;
    [NotCopied] private AnimationClip? resolvedClip;
    [NotCopied] private Transition[] leaving = Array.Empty<Transition>();
    [NotCopied] private SpriteView? view;
    [NotCopied] private SceneObject? viewOf;

    /// <summary>The clip of the current state (null when the graph has none of that name), and the transitions that may leave it.</summary>
    private AnimationClip? Resolve()
    {
        var g = Graph!;
        if (ReferenceEquals(g, resolvedGraph) && g.Version == resolvedVersion && ReferenceEquals(state, resolvedState)) return resolvedClip;
        (resolvedGraph, resolvedVersion, resolvedState) = (g, g.Version, state);
        resolvedClip = state is not null && g.States.TryGetValue(state, out var clip) ? clip : null;
        leaving = state is null ? Array.Empty<Transition>() : g.Leaving(state);
        return resolvedClip;
    }

    private KeyNotFoundException NoState() => new($"animation on '{Object?.Name}' has no state '{state}'");

    private SpriteView? ViewOn(SceneObject target)
    {
        if (view is not null && ReferenceEquals(viewOf, target) && !view.Removed && ReferenceEquals(view.Object, target)) return view;
        (view, viewOf) = (target.GetComponent<SpriteView>(), target);
        return view;
    }

    public string? CurrentState => state ?? Graph?.Entry;
    public float StateTime => stateTime;

    public void SetTrigger(string name) => triggers.Add(name);
    public void ResetTrigger(string name) => triggers.Remove(name);
    public bool IsTriggerSet(string name) => triggers.Contains(name);
    public void SetBool(string name, bool v) => numbers[name] = v ? 1 : 0;
    public bool GetBool(string name) => numbers.TryGetValue(name, out var v) && v != 0;
    public void SetInt(string name, int v) => numbers[name] = v;
    public int GetInt(string name) => numbers.TryGetValue(name, out var v) ? (int)v : 0;
    public void SetFloat(string name, float v) => numbers[name] = v;
    public float GetFloat(string name) => numbers.TryGetValue(name, out var v) ? v : 0;

    public void Play(string stateName)
    {
        if (Graph is null || !Graph.States.ContainsKey(stateName))
            throw new ArgumentException($"animation on '{Object?.Name}' has no state '{stateName}'", nameof(stateName));
        state = stateName; stateTime = 0; loopsDone = 0; Apply(0);
    }

    // A copy's trigger set starts empty: room for a few now, in the frame that makes it, so the
    // first trigger of a fight does not grow it.
    protected internal override void OnCreate() => triggers.EnsureCapacity(4);

    protected internal override void OnStart()
    {
        if (Graph?.Entry is { } e && state is null) Play(e);
    }

    protected internal override void OnFrame() => Advance(Time.Delta * Speed);

    /// <summary>Moves the controller on by dt seconds: transitions, events, then the pose.</summary>
    public void Advance(float dt)
    {
        if (Graph is null) { triggers.Clear(); return; }
        state ??= Graph.Entry;
        if (state is null) return;
        TakeTransition();
        var clip = Resolve() ?? throw NoState();
        float before = stateTime;
        stateTime += dt;
        FireEvents(clip, before, stateTime);
        if (!clip.Loop && stateTime >= clip.Duration) loopsDone = Math.Max(loopsDone, 1);
        if (clip.Loop) loopsDone = (int)(stateTime / clip.Duration);
        Apply(stateTime);
    }

    private void TakeTransition()
    {
        var clip = Resolve();
        foreach (var t in leaving)
        {
            if (t.AtEnd && loopsDone < 1 && stateTime < (clip ?? throw NoState()).Duration) continue;
            if (!Holds(t.Conditions)) continue;
            foreach (var c in t.Conditions) if (c.Kind == ConditionKind.Trigger) triggers.Remove(c.Parameter);
            state = t.To; stateTime = 0; loopsDone = 0;
            return;
        }
    }

    private bool Holds(Condition[] conds)
    {
        foreach (var c in conds)
        {
            bool ok = c.Kind switch
            {
                ConditionKind.Trigger => triggers.Contains(c.Parameter),
                ConditionKind.BoolTrue => GetBool(c.Parameter),
                ConditionKind.BoolFalse => !GetBool(c.Parameter),
                ConditionKind.IntEquals => GetInt(c.Parameter) == (int)c.Value,
                ConditionKind.IntGreater => GetInt(c.Parameter) > (int)c.Value,
                ConditionKind.IntLess => GetInt(c.Parameter) < (int)c.Value,
                ConditionKind.FloatGreater => GetFloat(c.Parameter) > c.Value,
                ConditionKind.FloatLess => GetFloat(c.Parameter) < c.Value,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void FireEvents(AnimationClip clip, float from, float to)
    {
        if (clip.Events.Count == 0 || to <= from) return;
        foreach (var e in clip.Events)
        {
            if (clip.Loop)
            {
                // An event fires once each time its moment is crossed in a loop.
                float d = clip.Duration;
                for (float k = MathF.Floor(from / d); k * d + e.Time < to; k++)
                    if (k * d + e.Time >= from && k * d + e.Time < to) Scene.SendMessage(Object, e.Method);
            }
            else if (e.Time >= from && e.Time < to) Scene.SendMessage(Object, e.Method);
        }
    }

    private void Apply(float t)
    {
        if (Graph is null || state is null || Resolve() is not { } clip) return;
        float n = clip.Loop ? (t % clip.Duration) / clip.Duration : MathF.Min(1f, t / clip.Duration);
        var target = Look ?? Object;
        var sv = ViewOn(target);
        if (clip.Frames.Count > 0 && sv is not null)
            sv.Picture = clip.Frames[Math.Min(clip.Frames.Count - 1, (int)(n * clip.Frames.Count))];
        // Tinting never fights movement code, so it applies with or without a look object.
        if (clip.Color is not null && sv is not null) sv.Color = clip.Color(n);
        if (Look is null) return; // placement tracks act only on a separate look object
        // A track that holds still (a camera at rest, a pose held) writes nothing: the look and all
        // under it then count as not moved, and the physics world has nothing of it to bring up to date.
        if (clip.Offset is not null && new Vector3(clip.Offset(n), 0) is var at && !Bitwise.Same(at, Look.LocalPosition)) Look.LocalPosition = at;
        if (clip.Scale is not null && clip.Scale(n) is var s && new Vector3(s.X, s.Y, 1) is var size && !Bitwise.Same(size, Look.LocalScale)) Look.LocalScale = size;
        if (clip.Rotation is not null && Angles.FromZ(clip.Rotation(n)) is var turn && !Bitwise.Same(Quaternion.Normalize(turn), Look.LocalRotation)) Look.LocalRotation = turn;
    }
}
