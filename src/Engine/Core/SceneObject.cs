using System.Numerics;

namespace Undercroft.Engine;

/// <summary>
/// A node of a scene (or of a template when it belongs to no scene): a name, tag, layer, an active
/// flag, a local placement relative to its parent, children in order, and components.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();
    /// <summary>A collider or body was ever added here: the physics world's walks over moved trees skip the objects that never had one.</summary>
    internal bool HadPhysics;
    private SceneObject? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private int layer;

    public SceneObject(string name = "Object") { Name = name; }

    public string Name { get; set; }
    public string Tag
    {
        get => tag;
        set
        {
            if (tag == value) return;
            tag = value;
            Scene?.NotifyTagChanged(this);
        }
    }

    private string tag = "Untagged";
    internal string? IndexedTag; // the tag its scene's index lists it under

    /// <summary>The scene this object lives in; null for templates and for destroyed objects.</summary>
    public Scene? Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;
    /// <summary>Destroyed at the end of this frame: it still exists for the rest of the frame's steps.</summary>
    public bool IsDestroyPending => DestroyPending;
    internal bool Created; // creation steps have run for this object

    /// <summary>True when the object is a live member of a scene. Destroyed objects and null count as none.</summary>
    public static bool Exists(SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public int Layer
    {
        get => layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), "layer must be 0..31");
            if (layer == value) return;
            layer = value;
            Scene?.NotifyLayerChanged(this);
        }
    }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Asked for every component in every step list each frame, so the answer is kept until this object or an ancestor is switched or moved.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (!activeKnown)
            {
                activeInHierarchy = ActiveSelf && (parent is null || parent.ActiveInHierarchy);
                activeKnown = true;
            }
            return activeInHierarchy;
        }
    }

    // As with the world matrix: a known answer implies known ancestors, so forgetting stops at the
    // first object that has already forgotten.
    private bool activeInHierarchy, activeKnown;

    private void ForgetActive()
    {
        if (!activeKnown) return;
        activeKnown = false;
        foreach (var ch in children) ch.ForgetActive();
    }

    public void SetActive(bool value)
    {
        if (ActiveSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        ActiveSelf = value;
        ForgetActive();
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Scene?.OnActiveChanged(this, nowActive);
    }

    // ----- hierarchy -----

    public SceneObject? Parent => parent;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public SceneObject Root => parent is null ? this : parent.Root;

    public bool IsDescendantOf(SceneObject other)
    {
        for (var p = parent; p is not null; p = p.parent) if (p == other) return true;
        return false;
    }

    /// <summary>Re-parents the object; by default the world placement is kept.</summary>
    /// <remarks>
    /// A destroyed object stays gone: moved under a living one (as a destroy step might move its
    /// children), it would be adopted back into the scene without its components. Nor does a
    /// living object go under a destroyed one, out of every scene's tree.
    /// </remarks>
    public void SetParent(SceneObject? newParent, bool keepWorld = true)
    {
        if (newParent == parent) return;
        if (IsDestroyed || newParent is { IsDestroyed: true })
        {
            (Scene ?? newParent?.Scene)?.Host.Log.Warn($"'{Name}' was not moved under '{newParent?.Name}': {(IsDestroyed ? "it is" : "that one is")} destroyed");
            return;
        }
        if (newParent is not null && (newParent == this || newParent.IsDescendantOf(this)))
            throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{newParent.Name}'");
        Vector3 wp = Position; Quaternion wr = Rotation; Vector3 ws = LossyScale;
        bool wasActive = ActiveInHierarchy;
        if (parent is not null) parent.children.Remove(this);
        else Scene?.RemoveRoot(this);
        parent = newParent;
        ForgetActive();
        if (newParent is not null) newParent.children.Add(this);
        else Scene?.AddRoot(this);
        Scene?.NotifyRelinked(this, newParent);
        if (keepWorld)
        {
            Position = wp;
            Rotation = wr;
            Vector3 ps = newParent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        InvalidatePlacement();
        if (Scene is null && newParent?.Scene is not null) { newParent.Scene.Adopt(this); return; }
        bool nowActive = ActiveInHierarchy;
        if (wasActive != nowActive) Scene?.OnActiveChanged(this, nowActive);
        Scene?.NotifyReparented(this);
    }

    internal void SetParentRaw(SceneObject? p) { parent = p; MarkWorldStale(); ForgetActive(); }
    internal void RemoveChildRaw(SceneObject c) => children.Remove(c);
    internal void AddChildRaw(SceneObject c) { children.Add(c); c.parent = this; c.MarkWorldStale(); c.ForgetActive(); }
    internal void SetPlacementRaw(Vector3 p, Quaternion r, Vector3 s) { localPosition = p; localRotation = r; localScale = s; MarkWorldStale(); }
    internal void SetActiveRaw(bool a) { ActiveSelf = a; ForgetActive(); }
    internal void SetLayerRaw(int l) => layer = l;

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    // ----- placement -----

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; InvalidatePlacement(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); InvalidatePlacement(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; InvalidatePlacement(); } }

    /// <summary>World matrix: scale, then rotation, then translation, then the parent's.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldStale)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) *
                            Matrix4x4.CreateTranslation(localPosition);
                world = parent is null ? local : local * parent.WorldMatrix;
                worldStale = false;
            }
            return world;
        }
    }

    // The world matrix is kept until this object or an ancestor moves. A fresh matrix implies fresh
    // ancestors, so marking stops at the first object that is already stale.
    private Matrix4x4 world;
    private bool worldStale = true;

    // Its inverse too, for placing children in world terms (a held gun is placed at the hand every
    // frame): known only while the world matrix is fresh, so marking it stale forgets both.
    private Matrix4x4 inverseWorld;
    private bool inverseKnown;

    private void MarkWorldStale()
    {
        if (worldStale) return;
        worldStale = true;
        inverseKnown = false;
        foreach (var ch in children) ch.MarkWorldStale();
    }

    private ref readonly Matrix4x4 InverseWorld
    {
        get
        {
            if (!inverseKnown || worldStale)
            {
                Matrix4x4.Invert(WorldMatrix, out inverseWorld);
                inverseKnown = true;
            }
            return ref inverseWorld;
        }
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : Vector3.Transform(localPosition, parent.WorldMatrix);
        set
        {
            localPosition = parent is null ? value : Vector3.Transform(value, parent.InverseWorld);
            InvalidatePlacement();
        }
    }

    /// <summary>World rotation: the product of the rotations up the chain (scales are not folded in).</summary>
    public Quaternion Rotation
    {
        get => parent is null ? localRotation : parent.Rotation * localRotation;
        set
        {
            var v = Quaternion.Normalize(value);
            localRotation = parent is null ? v : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * v);
            InvalidatePlacement();
        }
    }

    public Vector3 LossyScale => parent is null ? localScale : localScale * parent.LossyScale;

    /// <summary>Rotation about z in degrees, in [0, 360).</summary>
    public float RotationZ
    {
        get => Angles.ZDegrees(Rotation);
        set => Rotation = Angles.FromZ(value);
    }

    public Vector2 Position2
    {
        get { var p = Position; return new(p.X, p.Y); }
    }

    /// <summary>The object's rotated y axis in the plane.</summary>
    public Vector2 Up
    {
        get { var v = Vector3.Transform(Vector3.UnitY, Rotation); return new Vector2(v.X, v.Y); }
    }

    public Vector2 Right
    {
        get { var v = Vector3.Transform(Vector3.UnitX, Rotation); return new Vector2(v.X, v.Y); }
    }

    private void InvalidatePlacement()
    {
        MarkWorldStale();
        if (Scene is not null) Scene.NotifyMoved(this);
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    /// <summary>Adds a component built elsewhere (content code often sets fields in an initializer).</summary>
    public T Add<T>(T component) where T : Component
    {
        AttachComponent(component);
        return component;
    }

    internal void AttachComponent(Component c)
    {
        if (c.Object is not null) throw new InvalidOperationException("component already belongs to an object");
        c.Object = this;
        components.Add(c);
        HadPhysics |= c is Collider or Body;
        Scene?.RegisterComponent(c, runCreation: Created);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (c is T t && !c.Removed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in components) if (c is T t && !c.Removed) into.Add(t);
    }

    /// <summary>The nearest component of the type on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>Depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var c = GetComponent<T>();
        if (c is not null) return c;
        foreach (var ch in children)
        {
            var r = ch.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public SceneObject? FindChild(string name)
    {
        foreach (var ch in children) if (ch.Name == name) return ch;
        return null;
    }

    /// <summary>Adds a new empty child object (for building templates and scenes).</summary>
    public SceneObject AddChild(string name, float x = 0, float y = 0)
    {
        var o = new SceneObject(name);
        o.SetParent(this, keepWorld: false);
        o.LocalPosition = new Vector3(x, y, 0);
        return o;
    }

    public override string ToString() => Name;
}
