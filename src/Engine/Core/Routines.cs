/*
 * Lets components spread work over several frames: an iterator body yields a wait and is resumed
 * once that wait is over, and named calls can be set to run after a delay. Start runs a body's
 * first segment at once; from then on Tick, called once per frame, steps the routines and after
 * them the delayed calls. Advance turns each yielded value into the state that Tick tests.
 * Stopping and cancelling only set flags, and entries leave their list after its pass in Tick, so
 * indices hold while callbacks start or stop others.
 */
using System.Collections;

namespace Undercroft.Engine;

/// <summary>What a routine yields to wait. Yielding null waits one frame.</summary>
public abstract class Wait
{
    public static Wait Seconds(float s) => new WaitSeconds(s);
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    /// <summary>
    /// Holds no state, so one shared instance serves all routines; Advance treats it just like
    /// null.
    /// </summary>
    public static readonly Wait Frame = new WaitFrame();
}

public sealed class WaitSeconds(float seconds) : Wait { public float Duration { get; } = seconds; }
public sealed class WaitUntil(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }
internal sealed class WaitFrame : Wait { }

public sealed class Routine
{
    internal Component Owner = null!;
    internal IEnumerator Body = null!;
    internal float Remaining;
    internal Func<bool>? Until;
    /// <summary>
    /// Set when Start was nested too deep to run the first segment; Tick runs it instead.
    /// </summary>
    internal bool Deferred;
    internal int SetFrame = -1;
    public string? Name { get; internal set; }
    public bool Stopped { get; internal set; }
    public bool Finished { get; internal set; }
    public bool Running => !Stopped && !Finished;
}

/// <summary>
/// A struct, so a change to a copy taken from the list is lost unless it is written back or made
/// through a span.
/// </summary>
internal struct DelayedCall
{
    public Component Owner;
    public MethodCache.CallTarget Target;
    public float Remaining;
    public int AddedFrame;
    public bool Cancelled;
}

/// <summary>Runs the routines and delayed calls of one scene once per frame, on scaled time.</summary>
public sealed class RoutineRunner
{
    private readonly Scene scene;
    private readonly List<Routine> routines = new();
    private readonly List<DelayedCall> calls = new();
    private int depth;

    internal RoutineRunner(Scene scene) { this.scene = scene; }

    public int RoutineCount => routines.Count;
    public int PendingCallCount => calls.Count;

    /// <summary>
    /// The returned routine may already be finished, when its body ends without yielding.
    /// </summary>
    internal Routine Start(Component owner, IEnumerator body, string? name)
    {
        if (!SceneObject.Exists(owner.Object) || !owner.Object.ActiveInHierarchy)
            throw new InvalidOperationException($"cannot start routine '{name}' on inactive '{owner.Object.Name}' ({owner.GetType().Name})");
        var r = new Routine { Owner = owner, Body = body, Name = name };
        // Listed before its first segment runs, so a body that calls StopAll for its owner also
        // stops itself.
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
        // Stamps the frame so Tick does not charge this frame's time to a new wait. With frames of
        // 0.25 s, a 0.5 s wait set in frame 10 has 0.25 left after frame 11 and ends in frame 12.
        r.SetFrame = scene.FrameCount;
        switch (r.Body.Current)
        {
            case null: case WaitFrame: r.Remaining = 0; r.Until = null; break;
            case WaitSeconds ws: r.Remaining = ws.Duration; r.Until = null; break;
            case WaitUntil wu: r.Until = wu.Condition; r.Remaining = 0; break;
            case Routine: r.Remaining = 0; r.Until = null; break;
            default: throw new InvalidOperationException($"routine '{r.Name}' of {r.Owner.GetType().Name} yielded an unknown wait: {r.Body.Current}");
        }
        // Stopped or finished, the inner routine releases the waiter. One started by the waiter
        // stands after it in the list, so an end reached in Tick is seen a frame later.
        if (r.Body.Current is Routine inner) r.Until = () => !inner.Running;
    }

    /// <summary>
    /// A delay of zero still waits for the next frame's Tick, because Tick skips calls added in the
    /// current frame.
    /// </summary>
    internal void CallLater(Component owner, MethodCache.CallTarget target, float delay) =>
        calls.Add(new DelayedCall { Owner = owner, Target = target, Remaining = delay, AddedFrame = scene.FrameCount });

    /// <summary>
    /// False while the named call itself is running, unless it has been queued again, since Tick
    /// flags it before invoking it.
    /// </summary>
    internal bool IsCallPending(Component owner, string name)
    {
        foreach (var c in calls) if (c.Owner == owner && !c.Cancelled && c.Target.Name == name) return true;
        return false;
    }

    internal void CancelCalls(Component owner, string? name)
    {
        // The span reaches the stored structs, so the flag lands in the list itself; nothing may
        // add to the list while it is in use.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        for (int i = 0; i < span.Length; i++)
            if (span[i].Owner == owner && (name is null || span[i].Target.Name == name)) span[i].Cancelled = true;
    }

    internal void StopAll(Component owner)
    {
        // A body that stops itself here still runs on to its next yield, and is not resumed after
        // that.
        foreach (var r in routines) if (r.Owner == owner) r.Stopped = true;
    }

    /// <summary>Ends routines and calls of components on this object (destroyed or deactivated).</summary>
    internal void StopFor(SceneObject obj)
    {
        // Matches this one object, not its children; the scene calls this for each object of a
        // tree.
        foreach (var r in routines) if (r.Owner.Object == obj) r.Stopped = true;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(calls);
        for (int i = 0; i < span.Length; i++) if (span[i].Owner.Object == obj) span[i].Cancelled = true;
    }

    /// <summary>
    /// A scaled dt of zero freezes waits in seconds, while conditions and one-frame waits still
    /// proceed.
    /// </summary>
    internal void Tick(float dt)
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (!r.Running) continue;
            // Deactivation ends a routine rather than pausing it: switching the object on again
            // does not resume it.
            if (!SceneObject.Exists(r.Owner.Object) || !r.Owner.Object.ActiveInHierarchy) { r.Stopped = true; continue; }
            if (r.Deferred) { r.Deferred = false; Advance(r); continue; }
            if (r.SetFrame == scene.FrameCount) continue; // a wait set in this frame counts from the next
            if (r.Until is not null)
            {
                if (!r.Until()) continue;
                r.Until = null;
                Advance(r);
                continue;
            }
            if (r.Remaining > 0)
            {
                r.Remaining -= dt;
                if (r.Remaining > 0) continue;
            }
            Advance(r);
        }
        // Deferred starts made during this pass get their first segment now.
        for (int i = n; i < routines.Count; i++)
        {
            var r = routines[i];
            if (r.Deferred && r.Running) { r.Deferred = false; depth = 0; Advance(r); }
        }
        routines.RemoveAll(static r => !r.Running);

        int cn = calls.Count;
        for (int i = 0; i < cn; i++)
        {
            var c = calls[i];
            if (c.Cancelled) continue;
            if (!SceneObject.Exists(c.Owner.Object) || !c.Owner.Object.ActiveInHierarchy) { c.Cancelled = true; calls[i] = c; continue; }
            if (c.AddedFrame == scene.FrameCount) continue;
            c.Remaining -= dt;
            if (c.Remaining <= 0)
            {
                // Flagged and stored before the call, so the target can queue itself again, and
                // one that throws is not run a second time.
                c.Cancelled = true;
                calls[i] = c;
                c.Target.Invoke(c.Owner);
            }
            else calls[i] = c;
        }
        calls.RemoveAll(static c => c.Cancelled);
    }
}
