using System.Collections;
using System.Numerics;

namespace Undercroft.Engine;

/// <summary>
/// Behaviour attached to a scene object. The scene calls the step methods at fixed points; a
/// component overrides only the ones it needs, and the scene only visits the overridden ones.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component belongs to.</summary>
    public SceneObject Object { get; internal set; } = null!;

    internal bool Started;
    internal bool Awoken;
    internal bool Removed;
    internal bool RemovePending;
    internal bool EnabledCalled;
    internal bool Resting;
    // Where it stands in the scene's step lists (their order is the order components joined) and
    // whether it is in them now: a component switched off or resting leaves them until it is back.
    internal long StepOrder;
    internal bool Listed, InLists;

    internal void ResetEngineState()
    {
        Started = Awoken = Removed = RemovePending = EnabledCalled = Resting = Listed = InLists = false;
        StepOrder = 0;
        OnCopying();
    }

    /// <summary>Called on a fresh copy before it joins a scene: clear any per-instance backend state.</summary>
    protected internal virtual void OnCopying() { }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Object?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && !Removed && Object is not null && Object.ActiveInHierarchy;

    public static bool Exists(Component? c) => c is not null && !c.Removed && SceneObject.Exists(c.Object);

    public Scene Scene => Object.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{Object.Name}' is not in a scene");
    public Host Host => Scene.Host;
    public GameTime Time => Host.Time;
    public GameRandom Random => Host.Random;
    public TextCatalogue Texts => Host.Texts;
    public InputState Input => Host.Input;
    public PhysicsWorld Physics => Scene.Physics;
    public Preferences Prefs => Host.Prefs;
    public GameLog Logger => Host.Log;

    public string Tag => Object.Tag;
    public Vector3 Position { get => Object.Position; set => Object.Position = value; }

    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();

    // ----- steps (override what you need) -----

    /// <summary>Creation step: once, when the object is created or its scene loads.</summary>
    protected internal virtual void OnCreate() { }
    /// <summary>Start step: once, before the first frame step.</summary>
    protected internal virtual void OnStart() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnLateFrame() { }
    protected internal virtual void OnEnabled() { }
    /// <summary>Disable step: the component or its object is switched off or destroyed.</summary>
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnContact(Contact contact) { }

    /// <summary>
    /// Takes this component off the frame, physics and late steps until <see cref="WakeSteps"/>: for
    /// one that has found it has nothing to do until something calls it. Its place in the order is kept.
    /// </summary>
    protected void RestSteps()
    {
        if (Resting) return;
        Resting = true;
        Object?.Scene?.Relist(this);
    }

    /// <summary>Puts a resting component back on its steps, at its old place; from this frame's pass on if that place is still ahead.</summary>
    protected void WakeSteps()
    {
        if (!Resting) return;
        Resting = false;
        Object?.Scene?.Relist(this);
    }

    // ----- routines and delayed calls -----

    /// <summary>Starts a routine of this component by method name (use nameof).</summary>
    public Routine StartRoutine(string name) => Scene.Routines.Start(this, MethodCache.Routine(this, name)(this), name);

    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine, null);

    public void StopRoutine(Routine? routine) { if (routine is not null) routine.Stopped = true; }

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Stops every routine of this component that was started by this name.</summary>
    public void StopRoutines(string name) => Scene.Routines.StopNamed(this, name);

    /// <summary>Calls a parameterless method of this component by name after a delay in scaled seconds.</summary>
    public void CallLater(string methodName, float delay) => Scene.Routines.CallLater(this, MethodCache.Action(this, methodName), delay);

    public bool IsCallPending(string methodName) => Scene.Routines.IsCallPending(this, methodName);

    public void CancelCalls(string? methodName = null) => Scene.Routines.CancelCalls(this, methodName);

    /// <summary>Calls a public parameterless method by name on every component of this object that has it.</summary>
    public void SendMessage(string methodName) => Scene.SendMessage(Object, methodName);

    // ----- scene helpers -----

    public SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion? rotation = null, SceneObject? parent = null) =>
        Scene.Instantiate(template, position, rotation ?? Quaternion.Identity, parent);

    public SceneObject Instantiate(SceneObject template) => Scene.Instantiate(template);

    public void Destroy(SceneObject? obj, float delay = 0f) { if (obj is not null) Scene.Destroy(obj, delay); }

    public SceneObject? FindWithTag(string tag) => Scene.FindWithTag(tag);
    public SceneObject? Find(string name) => Scene.Find(name);
    public T? FindComponent<T>() where T : class => Scene.FindComponent<T>();
}
