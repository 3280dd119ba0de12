namespace Undercroft.Engine;

/// <summary>
/// Named actions and the keys, mouse button and pad button each answers to, plus axes made of two
/// actions. The game defines its actions; the player may move an action to another key, but never
/// onto a key another action already uses (two actions on one key would fire together).
/// </summary>
public sealed class ActionMap
{
    private readonly List<InputBinding> bindings = new();
    // Actions are looked up by name several times a frame; the list keeps definition order.
    private readonly Dictionary<string, InputBinding> byName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string negative, string positive)> axes = new();

    public IReadOnlyList<InputBinding> Bindings => bindings;

    public InputBinding? Find(string action) => byName.GetValueOrDefault(action);

    /// <summary>Defines (or redefines) an action.</summary>
    public InputBinding Define(string action, Key key, Key alt = Key.None, PadButton pad = PadButton.None, int mouse = -1)
    {
        var b = Find(action);
        if (b is null) { b = new InputBinding { Action = action }; bindings.Add(b); byName.Add(action, b); }
        b.Key = key; b.AltKey = alt; b.Pad = pad; b.MouseButton = mouse;
        return b;
    }

    public void DefineAxis(string axis, string negative, string positive) => axes[axis] = (negative, positive);

    public bool TryAxis(string axis, out string negative, out string positive)
    {
        bool ok = axes.TryGetValue(axis, out var a);
        (negative, positive) = a;
        return ok;
    }

    /// <summary>The action other than <paramref name="except"/> that uses a key, or null.</summary>
    public string? UserOf(Key key, string? except = null)
    {
        if (key == Key.None) return null;
        foreach (var b in bindings)
            if (b.Action != except && (b.Key == key || b.AltKey == key)) return b.Action;
        return null;
    }

    /// <summary>
    /// Moves an action's main key. Refused (nothing changes) when another action uses the key;
    /// returns that action's name then, or null when the key was taken.
    /// </summary>
    public string? Rebind(string action, Key key)
    {
        var b = Find(action) ?? throw new ArgumentException($"unknown action '{action}'", nameof(action));
        if (UserOf(key, action) is { } other) return other;
        b.Key = key;
        if (b.AltKey == key) b.AltKey = Key.None;
        return null;
    }

    /// <summary>The action other than <paramref name="except"/> that uses a pad button, or null.</summary>
    public string? PadUserOf(PadButton pad, string? except = null)
    {
        if (pad == PadButton.None) return null;
        foreach (var b in bindings)
            if (b.Action != except && b.Pad == pad) return b.Action;
        return null;
    }

    /// <summary>Moves an action's pad button; refused as <see cref="Rebind"/> is, naming the action that holds it.</summary>
    public string? RebindPad(string action, PadButton pad)
    {
        var b = Find(action) ?? throw new ArgumentException($"unknown action '{action}'", nameof(action));
        if (PadUserOf(pad, action) is { } other) return other;
        b.Pad = pad;
        return null;
    }

    /// <summary>Copies every binding of another map onto the actions both define.</summary>
    public void CopyFrom(ActionMap other)
    {
        foreach (var o in other.bindings) Define(o.Action, o.Key, o.AltKey, o.Pad, o.MouseButton);
        foreach (var (axis, pair) in other.axes) axes[axis] = pair;
    }
}
