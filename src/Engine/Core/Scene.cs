using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Undercroft.Engine;

/// <summary>
/// One loaded scene: its objects, the step lists of their components, routines, physics and the
/// end-of-frame destruction. A scene is driven one frame at a time by its <see cref="Host"/>.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = new();
    private readonly List<Component> all = new();
    // Look-ups by type are asked every frame (widgets, the camera); each asked type keeps its own
    // list, in the same order as the full list and kept up to date as components come and go.
    private readonly Dictionary<Type, List<Component>> byType = new();
    // The asked-type lists each component type joins, worked out once per type (and again when a
    // new type is asked for) instead of testing every asked type on every new component.
    private readonly Dictionary<Type, List<Component>[]> listsOfType = new();
    private readonly List<Component> frameList = new(), physicsList = new(), lateList = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBuffer = new();
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<(SceneObject obj, double remaining)> delayedDestroy = new();
    private readonly List<Component> pendingCreate = new();
    private bool loading;
    private readonly TagIndex tags;
    private int teardown; // objects are being destroyed: tag look-ups walk the tree as it stands

    public Scene(Host host, string name, int index)
    {
        tags = new TagIndex(roots);
        Host = host;
        Name = name;
        Index = index;
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
    }

    public Host Host { get; }
    public string Name { get; }
    public int Index { get; }
    public RoutineRunner Routines { get; }
    public PhysicsWorld Physics { get; }
    public int FrameCount { get; private set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Live objects in the scene, active or not.</summary>
    public int ObjectCount { get; private set; }

    /// <summary>Templates copied into this scene so far (benchmarks tell frames that create objects from those that do not).</summary>
    public long CopiesMade { get; private set; }

    // ----- building -----

    /// <summary>While loading, creation steps wait until the whole scene is built.</summary>
    internal void BeginLoad() => loading = true;

    internal void EndLoad()
    {
        loading = false;
        // Every creation step of the loaded scene runs before any start step.
        for (int i = 0; i < pendingCreate.Count; i++) RunCreate(pendingCreate[i]);
        pendingCreate.Clear();
    }

    /// <summary>Creates a new empty object in the scene.</summary>
    public SceneObject CreateObject(string name, Vector3 position = default, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        if (parent is not null) { o.SetParent(parent, keepWorld: false); if (o.Scene is null) Adopt(o); }
        else Adopt(o);
        o.Position = position;
        return o;
    }

    /// <summary>Brings an object tree (built outside) into this scene and runs its creation steps.</summary>
    public SceneObject Add(SceneObject obj)
    {
        if (obj.Scene == this) return obj;
        if (obj.Parent is null) { Adopt(obj); }
        else throw new InvalidOperationException("add the root of a tree");
        return obj;
    }

    internal void Adopt(SceneObject o)
    {
        if (o.Scene is not null) return;
        bool isRoot = o.Parent is null;
        AttachTree(o);
        if (isRoot) roots.Add(o);
        tags.AddTree(o);
        CreateTree(o);
    }

    private void AttachTree(SceneObject o)
    {
        o.Scene = this;
        ObjectCount++;
        foreach (var c in o.components) RegisterComponent(c, runCreation: false);
        for (int i = 0; i < o.ChildCount; i++) AttachTree(o.GetChild(i));
    }

    private void CreateTree(SceneObject o)
    {
        o.Created = true;
        // Components added by a creation step join the end of the list and get their own; the
        // list only shrinks at the end of a frame, so the first ones stay where they are.
        if (o.ActiveInHierarchy)
            for (int i = 0, n = o.components.Count; i < n; i++) QueueCreate(o.components[i]);
        for (int i = 0; i < o.ChildCount; i++) CreateTree(o.GetChild(i));
    }

    private void QueueCreate(Component c)
    {
        if (loading) pendingCreate.Add(c);
        else RunCreate(c);
    }

    private void RunCreate(Component c)
    {
        if (c.Awoken || c.Removed || !SceneObject.Exists(c.Object) || !c.Object.ActiveInHierarchy) return;
        c.Awoken = true;
        c.OnCreate();
        if (c.Enabled && c.Object.ActiveInHierarchy && !c.Removed) Enable(c);
    }

    internal void AddRoot(SceneObject o) { if (!roots.Contains(o)) roots.Add(o); }
    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    internal void RegisterComponent(Component c, bool runCreation)
    {
        componentsVersion++;
        all.Add(c);
        var t = c.GetType();
        if (byType.Count > 0)
        {
            if (!listsOfType.TryGetValue(t, out var lists))
            {
                var joined = new List<List<Component>>();
                foreach (var (type, list) in byType) if (type.IsAssignableFrom(t)) joined.Add(list);
                listsOfType[t] = lists = joined.ToArray();
            }
            foreach (var list in lists) list.Add(c);
        }
        // A component joins the step lists when it is switched on (see Relist); its place is kept from now.
        c.StepOrder = nextStepOrder++;
        c.Listed = c.InLists = false; // in no list of this scene yet, whatever it was in before
        if (runCreation && c.Object.ActiveInHierarchy) QueueCreate(c);
    }

    private long nextStepOrder;

    private void AddToLists(Component c, StepInfo info)
    {
        if (info.Frame) Insert(frameList, c);
        if (info.Physics) Insert(physicsList, c);
        if (info.Late) Insert(lateList, c);
    }

    /// <summary>
    /// Keeps a component in the step lists exactly while it may step: switched on and not resting.
    /// One that stops leaves them at the end of the frame (no pass shifts under its cursor; passes
    /// skip it until then); one that comes back takes its old place in the order.
    /// </summary>
    internal void Relist(Component c)
    {
        bool listed = c.EnabledCalled && !c.Resting && !c.Removed;
        if (listed == c.Listed) return;
        c.Listed = listed;
        if (!listed) { unlistedSinceCompact++; return; }
        if (c.InLists) return;
        c.InLists = true;
        AddToLists(c, StepInfo.For(c.GetType()));
    }

    // The pass under way: a component put back ahead of its cursor is stepped in this pass too, as
    // it would have been had it never left; one that joined during the pass waits for the next.
    private List<Component>? passList;
    private int passCursor, passEnd;
    private long passOrderLimit;
    private bool passShifted;

    private void Insert(List<Component> list, Component c)
    {
        int at = list.Count;
        if (at > 0 && list[at - 1].StepOrder > c.StepOrder)
        {
            int lo = 0, hi = at;
            while (lo < hi)
            {
                int mid = (lo + hi) >>> 1;
                if (list[mid].StepOrder < c.StepOrder) lo = mid + 1; else hi = mid;
            }
            at = lo;
        }
        list.Insert(at, c);
        if (ReferenceEquals(list, passList) && c.StepOrder < passOrderLimit)
        {
            passEnd++;
            if (at <= passCursor) passCursor++;
            passShifted = true;
        }
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        componentsVersion++;
        Relist(c);
        c.OnEnabled();
        if (!c.Started) pendingStart.Add(c);
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        componentsVersion++;
        Relist(c);
        c.OnDisabled();
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        componentsVersion++;
        if (!c.Awoken) { if (c.Enabled && c.Object.ActiveInHierarchy && c.Object.Created) QueueCreate(c); return; }
        if (c.Enabled && c.Object.ActiveInHierarchy) Enable(c);
        else Disable(c);
    }

    internal void OnActiveChanged(SceneObject o, bool nowActive)
    {
        componentsVersion++;
        if (!o.Created) return;
        if (nowActive) ActivateTree(o);
        else DeactivateTree(o);
    }

    private void ActivateTree(SceneObject o)
    {
        if (!o.ActiveSelf) return;
        for (int i = 0, n = o.components.Count; i < n; i++) // as in CreateTree
        {
            var c = o.components[i];
            if (!c.Awoken) QueueCreate(c);
            else if (c.Enabled) Enable(c);
        }
        for (int i = 0; i < o.ChildCount; i++) ActivateTree(o.GetChild(i));
    }

    private void DeactivateTree(SceneObject o)
    {
        Routines.StopFor(o);
        foreach (var c in o.components) Disable(c);
        for (int i = 0; i < o.ChildCount; i++)
            if (o.GetChild(i).ActiveSelf) DeactivateTree(o.GetChild(i));
    }

    internal void NotifyMoved(SceneObject o) => Physics.OnMoved(o);
    internal void NotifyTagChanged(SceneObject o) => tags.Retag(o);

    /// <summary>An object of this scene has just been linked under a new parent (or among the roots).</summary>
    internal void NotifyRelinked(SceneObject o, SceneObject? newParent)
    {
        tags.RemoveTree(o);
        if (newParent is null || newParent.Scene == this) tags.AddTree(o);
        else
        {
            // It left this scene's tree (under a template, or another scene): rare enough to rebuild.
            tags.Invalidate();
            newParent.Scene?.tags.Invalidate();
        }
    }
    internal void NotifyReparented(SceneObject o) => Physics.OnReparented(o);
    internal void NotifyLayerChanged(SceneObject o) => Physics.OnLayerChanged(o);

    // ----- copies -----

    private readonly Dictionary<object, object> copyMap = new(ReferenceEqualityComparer.Instance); // the copier's bookkeeping, reused

    /// <summary>Copies a template (or a live object) into this scene.</summary>
    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Copier.Copy(template, copyMap);
        CopiesMade++;
        copy.LocalPosition = position;
        copy.LocalRotation = rotation;
        if (parent is { IsDestroyed: true })
        {
            // It would share its parent's fate: never let it live on as an orphan among the roots.
            Host.Log.Warn($"'{copy.Name}' was not made: its parent '{parent.Name}' is destroyed");
            copy.IsDestroyed = true;
            return copy;
        }
        if (parent is not null) copy.SetParent(parent, keepWorld: true);
        Adopt(copy);
        return copy;
    }

    public SceneObject Instantiate(SceneObject template) =>
        Instantiate(template, template.Position, template.Rotation);

    // ----- destruction -----

    /// <summary>Destroys at the end of this frame, or after a delay of scaled seconds.</summary>
    public void Destroy(SceneObject obj, float delay = 0f)
    {
        if (obj.IsDestroyed || obj.Scene != this) return;
        if (delay > 0f) { delayedDestroy.Add((obj, delay)); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        destroyQueue.Add(obj);
        Physics.OnGone(obj);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void DestroyComponent(Component c)
    {
        if (c.Removed || c.Object?.Scene != this || componentQueue.Contains(c)) return;
        c.RemovePending = true;
        componentQueue.Add(c);
        Physics.OnGone(c);
    }

    private readonly List<Component> componentQueue = new();

    private void RemoveComponent(Component c)
    {
        if (c.Removed) return;
        Disable(c);
        c.Removed = true;
        componentsVersion++;
        removedSinceCompact++;
        Routines.StopForComponent(c);
        c.OnDestroyed();
        Physics.Unregister(c);
    }

    private void FlushDestroyed()
    {
        for (int i = 0; i < componentQueue.Count; i++)
        {
            var c = componentQueue[i];
            RemoveComponent(c);
            c.Object.components.Remove(c);
        }
        componentQueue.Clear();
        if (destroyQueue.Count == 0) return;
        teardown++;
        try
        {
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var o = destroyQueue[i];
                if (o.IsDestroyed) continue;
                DestroyTree(o);
                if (o.Parent is not null)
                {
                    var p = o.Parent;
                    o.SetParentRaw(null);
                    p.RemoveChildRaw(o);
                }
                else roots.Remove(o);
                tags.RemoveTree(o);
            }
        }
        finally { teardown--; }
        destroyQueue.Clear();
    }

    private void DestroyTree(SceneObject o)
    {
        for (int i = 0; i < o.ChildCount; i++) DestroyTree(o.GetChild(i));
        Routines.StopFor(o);
        for (int i = 0; i < o.components.Count; i++) RemoveComponent(o.components[i]);
        o.IsDestroyed = true;
        o.Scene = null;
        ObjectCount--;
    }

    /// <summary>Ends the scene: every object is destroyed without running further steps.</summary>
    internal void Unload()
    {
        teardown++;
        try { foreach (var r in roots.ToArray()) DestroyTree(r); }
        finally { teardown--; }
        roots.Clear();
        tags.Invalidate();
        Physics.Clear();
    }

    // ----- look-ups -----

    public SceneObject? FindWithTag(string tag)
    {
        var listed = teardown == 0 ? tags.Of(tag) : null;
        if (listed is not null)
        {
            for (int i = 0; i < listed.Count; i++)
            {
                var o = listed[i];
                if (!o.DestroyPending && o.ActiveInHierarchy) return o;
            }
            return null;
        }
        foreach (var r in roots) { var f = FindTag(r, tag); if (f is not null) return f; }
        return null;
    }

    private static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.DestroyPending && o.ActiveInHierarchy && o.Tag == tag) return o;
        for (int i = 0; i < o.ChildCount; i++) { var f = FindTag(o.GetChild(i), tag); if (f is not null) return f; }
        return null;
    }

    /// <summary>Every active object with the tag not waiting to be destroyed, depth first over the roots in order.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into)
    {
        var listed = teardown == 0 ? tags.Of(tag) : null;
        if (listed is not null)
        {
            for (int i = 0; i < listed.Count; i++)
            {
                var o = listed[i];
                if (o.ActiveInHierarchy && !o.DestroyPending) into.Add(o);
            }
            return;
        }
        foreach (var r in roots) CollectTag(r, tag, into);
    }

    private static void CollectTag(SceneObject o, string tag, List<SceneObject> into)
    {
        if (o.ActiveInHierarchy && !o.DestroyPending && o.Tag == tag) into.Add(o);
        for (int i = 0; i < o.ChildCount; i++) CollectTag(o.GetChild(i), tag, into);
    }

    /// <summary>First active object with this name (a path like "Canvas/Health" is not supported).</summary>
    public SceneObject? Find(string name)
    {
        foreach (var r in roots) { var f = FindName(r, name); if (f is not null) return f; }
        return null;
    }

    private static SceneObject? FindName(SceneObject o, string name)
    {
        if (o.ActiveInHierarchy && o.Name == name) return o;
        for (int i = 0; i < o.ChildCount; i++) { var f = FindName(o.GetChild(i), name); if (f is not null) return f; }
        return null;
    }

    /// <summary>First component of the type on an active object.</summary>
    // The list of a type holds only components of that type: no cast test is needed on the way out.
    public T? FindComponent<T>() where T : class
    {
        var active = ActiveOfType<T>();
        return active.Count > 0 ? Unsafe.As<T>(active[0]) : null;
    }

    public void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive)
        {
            var active = ActiveOfType<T>();
            for (int i = 0; i < active.Count; i++) into.Add(Unsafe.As<T>(active[i]));
            return;
        }
        foreach (var c in OfType(typeof(T)))
            if (!c.Removed && SceneObject.Exists(c.Object)) into.Add(Unsafe.As<T>(c));
    }

    /// <summary>
    /// Counts every change that can alter which components a look-up by type finds: a component
    /// joining or leaving, switched on or off, an object's activity changing.
    /// </summary>
    private long componentsVersion;

    /// <summary>Moves with every change that can alter what a look-up of active components finds.</summary>
    internal long ComponentsVersion => componentsVersion;

    // Widgets, the heroes, the camera and the map are looked up by type every frame, mostly with
    // nothing changed: each asked type keeps its last answer (by a slot of its own, not a hashed
    // look-up) until the version moves.
    private sealed class ActiveOf(List<Component> ofType)
    {
        public readonly List<Component> OfType = ofType;
        public readonly List<Component> Found = new();
        public long Version = -1;
    }

    private ActiveOf?[] activeOf = new ActiveOf?[32];

    private List<Component> ActiveOfType<T>()
    {
        int slot = TypeSlot<T>.Index;
        TypeSlots.Fit(ref activeOf, slot);
        var a = activeOf[slot] ??= new ActiveOf(OfType(typeof(T)));
        if (a.Version == componentsVersion) return a.Found;
        a.Found.Clear();
        foreach (var c in a.OfType)
            if (!c.Removed && SceneObject.Exists(c.Object) && c.Object.ActiveInHierarchy) a.Found.Add(c);
        a.Version = componentsVersion;
        return a.Found;
    }

    private List<Component> OfType(Type t)
    {
        if (byType.TryGetValue(t, out var list)) return list;
        list = new List<Component>();
        foreach (var c in all) if (!c.Removed && t.IsInstanceOfType(c)) list.Add(c);
        byType[t] = list;
        listsOfType.Clear();
        return list;
    }

    /// <summary>Calls a public parameterless method on every component of the object that has it.</summary>
    public void SendMessage(SceneObject obj, string method)
    {
        bool any = false;
        foreach (var c in obj.components.ToArray())
        {
            if (c.Removed) continue;
            var m = MethodCache.Message(c.GetType(), method);
            if (m is null) continue;
            any = true;
            m.Invoke(c);
        }
        if (!any) throw new MissingRoutineException($"no component on '{obj.Name}' has a public method named '{method}'");
    }

    // ----- the frame -----

    private double physicsAccumulator; // double, like the routine waits, so ticks keep pace over long runs

    /// <summary>Diagnostics only (see <see cref="StepProbe"/>); null in every shipped run.</summary>
    internal StepProbe? Probe;

    internal void Frame(float unscaledDt)
    {
        var time = Host.Time;
        FrameCount++;
        float dt = unscaledDt * time.TimeScale;
        time.BeginFrame(unscaledDt, dt);

        var probe = Probe;
        passList = null; // a fault that ended the last frame mid-pass left it set
        RunStarts();
        probe?.Begin();
        delayedDestroyTick(dt);
        probe?.End("delayed destroy");

        physicsAccumulator += dt;
        int ticks = 0;
        while (physicsAccumulator >= time.FixedDelta - RoutineRunner.TimeEpsilon)
        {
            if (ticks++ == time.MaxPhysicsStepsPerFrame) { physicsAccumulator = 0; break; } // a long stall is dropped, not replayed
            physicsAccumulator -= time.FixedDelta;
            time.InPhysicsStep = true;
            try
            {
                Iterate(physicsList, 1);
                probe?.Begin();
                Physics.Step(time.FixedDelta);
                probe?.End("physics world");
            }
            finally { time.InPhysicsStep = false; }
            RunStarts();
        }

        Iterate(frameList, 0);
        Routines.Tick(dt);
        Iterate(lateList, 2);
        probe?.Begin();
        FlushDestroyed();
        probe?.End("destruction");
        probe?.Begin();
        Compact();
        probe?.End("compact");
    }

    private void delayedDestroyTick(float dt)
    {
        // Counted down in place, newest first as they fall due; the spent ones leave in one pass
        // (a destruction with no delay never adds to this list).
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(delayedDestroy);
        int spent = 0;
        for (int i = span.Length - 1; i >= 0; i--)
        {
            ref var e = ref span[i];
            var o = e.obj;
            if (o.IsDestroyed) { e.obj = null!; spent++; continue; }
            e.remaining -= dt;
            if (e.remaining <= RoutineRunner.TimeEpsilon) { e.obj = null!; spent++; Destroy(o); }
        }
        if (spent > 0) delayedDestroy.RemoveAll(static e => e.obj is null);
    }

    private void RunStarts()
    {
        // A component switched off before its start is dropped here; switching it on again queues
        // it anew (see Enable), so its start still comes before its first step.
        while (pendingStart.Count > 0)
        {
            startBuffer.Clear();
            startBuffer.AddRange(pendingStart);
            pendingStart.Clear();
            for (int i = 0; i < startBuffer.Count; i++)
            {
                var c = startBuffer[i];
                if (c.Started || c.Removed || !c.EnabledCalled || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                Probe?.Begin();
                c.OnStart();
                Probe?.End("start", c.GetType());
            }
        }
        startBuffer.Clear();
    }

    private void Iterate(List<Component> list, int kind)
    {
        // Components added during the pass wait for the next one (see Insert).
        int n = list.Count;
        (passList, passEnd, passOrderLimit, passShifted) = (list, n, nextStepOrder, false);
        if (Probe is { } probe) { IterateProbed(list, kind, probe); return; }
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (!c.Listed || !c.Started || !c.Enabled || !c.Object.ActiveInHierarchy) continue;
            passCursor = i;
            StepOne(c, kind);
            if (passShifted) (i, n, passShifted) = (passCursor, passEnd, false);
        }
        passList = null;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void StepOne(Component c, int kind)
    {
        if (kind == 0) c.OnFrame();
        else if (kind == 1) c.OnPhysicsStep();
        else c.OnLateFrame();
    }

    private void IterateProbed(List<Component> list, int kind, StepProbe probe)
    {
        for (int i = 0, n = passEnd; i < n; i++)
        {
            var c = list[i];
            if (!c.Listed || !c.Started || !c.Enabled || !c.Object.ActiveInHierarchy) continue;
            passCursor = i;
            probe.Begin();
            StepOne(c, kind);
            probe.End(kind == 0 ? "frame" : kind == 1 ? "physics" : "late", c.GetType());
            if (passShifted) (i, n, passShifted) = (passCursor, passEnd, false);
        }
        passList = null;
    }

    private int removedSinceCompact, unlistedSinceCompact, removedInAll;
    private void Compact()
    {
        if (removedSinceCompact == 0 && unlistedSinceCompact == 0) return;
        if (removedSinceCompact > 0)
        {
            // The full list is read only when a type is first asked for: it is sifted once it holds
            // many gone, not after every shot that ends.
            removedInAll += removedSinceCompact;
            if (removedInAll > 64 && removedInAll * 4 > all.Count) { all.RemoveAll(static c => c.Removed); removedInAll = 0; }
            foreach (var list in byType.Values) list.RemoveAll(static c => c.Removed);
        }
        removedSinceCompact = unlistedSinceCompact = 0;
        frameList.RemoveAll(Unlisted);
        physicsList.RemoveAll(Unlisted);
        lateList.RemoveAll(Unlisted);
    }

    // Out of every list it was in (each is sifted the same way): coming back puts it in again.
    private static readonly Predicate<Component> Unlisted = static c =>
    {
        if (c.Listed) return false;
        c.InLists = false;
        return true;
    };

    private sealed class StepInfo
    {
        public bool Frame, Physics, Late;
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, StepInfo> cache = new();

        public static StepInfo For(Type t) => cache.GetOrAdd(t, static type => new StepInfo
        {
            Frame = Overrides(type, nameof(Component.OnFrame)),
            Physics = Overrides(type, nameof(Component.OnPhysicsStep)),
            Late = Overrides(type, nameof(Component.OnLateFrame)),
        });

        private static bool Overrides(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
            return m is not null && m.DeclaringType != typeof(Component);
        }
    }
}
