/*
 * Builds a scene from a callback, steps it at a fixed rate and lets tests read back what happened.
 * `Load` gives a host with the scene loaded, `Box` and `Circle` both go through `Make` before
 * adding their collider, and `Steps` advances time. `Make` puts an `EventLog` on each object, so
 * tests can assert on the lines gathered during the steps.
 */
using System.Numerics;

namespace Undercroft.Engine.Tests;

/// <summary>Builds small physics scenes and records the events their objects receive.</summary>
internal static class PhysicsFixture
{
    public const float Tick = 0.02f; // one frame = exactly one physics step

    /// <summary>
    /// Tests use variables assigned inside `build` as soon as this returns, so the callback has to
    /// run during `LoadScene`, before any step.
    /// </summary>
    public static Host Load(Action<Scene> build)
    {
        var host = new Host();
        host.Scenes.Register(1, "t", s => build(s));
        host.LoadScene(1);
        return host;
    }

    public static void Steps(this Host host, int n)
    {
        for (int i = 0; i < n; i++) host.Step(Tick);
    }

    public static SceneObject Box(Scene s, string name, float x, float y, float w, float h,
        BodyKind? body = null, bool trigger = false, int layer = 0, SceneObject? parent = null)
    {
        var o = Make(s, name, x, y, body, layer, parent);
        o.Add(new BoxCollider { Size = new Vector2(w, h), IsTrigger = trigger });
        return o;
    }

    public static SceneObject Circle(Scene s, string name, float x, float y, float r,
        BodyKind? body = null, bool trigger = false, int layer = 0, SceneObject? parent = null)
    {
        var o = Make(s, name, x, y, body, layer, parent);
        o.Add(new CircleCollider { Radius = r, IsTrigger = trigger });
        return o;
    }

    private static SceneObject Make(Scene s, string name, float x, float y, BodyKind? body, int layer, SceneObject? parent)
    {
        var o = s.CreateObject(name, new Vector3(x, y, 0), parent);
        o.Layer = layer;
        o.AddComponent<EventLog>();
        // A null kind leaves the object without a body, which makes its collider static.
        if (body is { } k) o.Add(new Body { Kind = k });
        return o;
    }

    public static EventLog Log(this SceneObject o) => o.GetComponent<EventLog>()!;

    public static Body Body(this SceneObject o) => o.GetComponent<Body>()!;

    /// <summary>
    /// Sorted by name so that a comparison does not hang on hit order; duplicates stay, and a null
    /// entry would throw.
    /// </summary>
    public static List<string> Names(this List<Collider> found) => found.Select(c => c.Object.Name).OrderBy(n => n).ToList();
}

/// <summary>Records trigger and contact events as "enter:Other", "stay:Other", "exit:Other", "contact:Other".</summary>
internal sealed class EventLog : Component
{
    public readonly List<string> Lines = new();
    public readonly List<Contact> Contacts = new();
    public Action<EventLog, Collider>? OnEnter;

    /// <summary>
    /// The colon is part of the match: `Count("stay")` takes any line starting with "stay:", while
    /// `Count("stay", "Z")` takes "stay:Z" but not "stay:Zone".
    /// </summary>
    public int Count(string kind, string? other = null) =>
        Lines.Count(l => l.StartsWith(kind + ":") && (other is null || l == kind + ":" + other));

    protected internal override void OnTriggerEnter(Collider other)
    {
        Lines.Add("enter:" + other.Object.Name);
        // Runs after the line is written, so the entry is on record even when the handler destroys
        // the other object.
        OnEnter?.Invoke(this, other);
    }

    protected internal override void OnTriggerStay(Collider other) => Lines.Add("stay:" + other.Object.Name);
    protected internal override void OnTriggerExit(Collider other) => Lines.Add("exit:" + other.Object.Name);

    protected internal override void OnContact(Contact contact)
    {
        Lines.Add("contact:" + contact.Other.Object.Name);
        Contacts.Add(contact);
    }
}
