using System.Collections;

namespace Undercroft.Engine;

internal struct DelayedCall
{
    public Component Owner;
    public MethodCache.CallTarget Target;
    public double Remaining;
    public int AddedFrame;
    public bool Cancelled;
}

/// <summary>Runs the routines and delayed calls of one scene once per frame, on scaled time.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    // Sized for a busy room, so the first fights of a scene do not grow them.
    private readonly List<Routine> routines = new(128);
    private readonly List<DelayedCall> calls = new(32);
    private int depth;

    internal RoutineRunner(Scene scene) { this.scene = scene; }

    public int RoutineCount => routines.Count;
    public int PendingCallCount => calls.Count;

    /// <summary>
    /// Waits end within this much of their length, so that a float sum of frame times that falls a
    /// hair short (ten frames of 0.1 s against a 1 s wait) does not cost an extra frame.
    /// </summary>
    internal const float TimeEpsilon = 1e-5f;

    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        if (owner.Removed || !SceneObject.Exists(owner.Object) || !owner.Object.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start routine '{name}' of {owner.GetType().Name}: '{owner.Object?.Name}' is inactive or destroyed");
        var r = new Routine { Owner = owner, Body = body, Name = name };
        routines.Add(r);
        // The first segment runs at once, as callers expect; a routine that restarts itself without
        // waiting is deferred past a small depth so an endless cycle never grows the stack.
        if (depth < 8) { depth++; try { Advance(r); } finally { depth--; } }
        else r.Deferred = true;
        return r;
    }

    private void Advance(Routine r)
    {
        if (!r.Running) return;
        if (!r.Body.MoveNext()) { r.Finished = true; return; }
        r.SetFrame = scene.FrameCount;
        r.Remaining = 0; r.Until = null; r.Inner = null;
        // No lambdas here: this runs for every routine every frame and must not allocate.
        switch (r.Body.Current)
        {
            case null: case WaitFrame: break;
            case WaitSeconds ws: r.Remaining = ws.Duration; break;
            case WaitUntil wu: r.Until = wu.Condition; break;
            case Routine inner: r.Inner = inner; break;
            default: throw new InvalidOperationException($"routine '{r.Name}' of {r.Owner.GetType().Name} on '{r.Owner.Object.Name}' yielded an unknown wait: {r.Body.Current}");
        }
    }

    internal void CallLater(Component owner, MethodCache.CallTarget target, float delay) =>
        calls.Add(new DelayedCall { Owner = owner, Target = target, Remaining = delay, AddedFrame = scene.FrameCount });

    internal bool IsCallPending(Component owner, string name)
    {
        foreach (var c in calls) if (c.Owner == owner && !c.Cancelled && c.Target.Name == name) return true;
        return false;
    }

    internal void CancelCalls(Component owner, string? name)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && (name is null || span[i].Target.Name == name)) span[i].Cancelled = true;
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (r.Owner == owner) r.Stopped = true;
    }

    internal void StopNamed(Component owner, string name)
    {
        foreach (var r in routines) if (r.Owner == owner && r.Name == name) r.Stopped = true;
    }

    /// <summary>Ends the routines and calls of one component (it was removed from its object).</summary>
    internal void StopForComponent(Component owner)
    {
        StopAll(owner);
        CancelCalls(owner, null);
    }

    /// <summary>Ends routines and calls of components on this object (destroyed or deactivated).</summary>
    internal void StopFor(SceneObject obj)
    {
        foreach (var r in routines) if (r.Owner.Object == obj) r.Stopped = true;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        for (int i = 0; i < span.Length; i++) if (span[i].Owner.Object == obj) span[i].Cancelled = true;
    }

    private static bool OwnerLive(Component c) => !c.Removed && SceneObject.Exists(c.Object) && c.Object.ActiveInHierarchy;

    internal void Tick(float dt)
    {
        var probe = scene.Probe;
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.Running) continue;
            if (!OwnerLive(r.Owner)) { r.Stopped = true; continue; }
            probe?.Begin();
            Step(r, dt);
            probe?.End("routine", r.Owner.GetType(), r.Name);
        }
        // Routines started during this pass that hit the depth limit get their first segment now;
        // those they defer in turn wait for the next frame, so a routine that restarts itself
        // without ever waiting cannot hold the frame forever.
        int m = routines.Count;
        for (int i = n; i < m; i++)
        {
            var r = routines[i];
            if (r.Deferred && r.Running) { r.Deferred = false; Advance(r); }
        }
        routines.RemoveAll(static r => !r.Running);

        int cn = calls.Count;
        for (int i = 0; i < cn; i++)
        {
            var c = calls[i];
            if (c.Cancelled) continue;
            if (!OwnerLive(c.Owner)) { c.Cancelled = true; calls[i] = c; continue; }
            if (c.AddedFrame == scene.FrameCount) continue;
            c.Remaining -= dt;
            if (c.Remaining <= TimeEpsilon)
            {
                c.Cancelled = true;
                calls[i] = c;
                probe?.Begin();
                c.Target.Invoke(c.Owner);
                probe?.End("delayed call", c.Owner.GetType(), c.Target.Name);
            }
            else calls[i] = c;
        }
        calls.RemoveAll(static c => c.Cancelled);
    }

    /// <summary>One frame of a running routine: its wait counts down, or it moves on to the next.</summary>
    private void Step(Routine r, float dt)
    {
        if (r.Deferred) { r.Deferred = false; Advance(r); return; }
        if (r.SetFrame == scene.FrameCount) return; // a wait set in this frame counts from the next
        if (r.Inner is not null)
        {
            if (r.Inner.Running) return;
            Advance(r);
            return;
        }
        if (r.Until is not null)
        {
            if (!r.Until()) return;
            Advance(r);
            return;
        }
        if (r.Remaining > 0)
        {
            r.Remaining -= dt;
            if (r.Remaining > TimeEpsilon) return;
        }
        Advance(r);
    }
}
