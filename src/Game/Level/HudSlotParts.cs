namespace Undercroft.Game.Level;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// Moves every widget of its HUD slot up, clear of an on-screen stick, once, when the scene starts;
/// grown past <see cref="maxUiScale"/> the slot and the stick would meet the top corner's slots.
/// </summary>
public sealed class SlotShift : Component
{
    public float up;
    public float maxUiScale = float.MaxValue;

    protected override void OnCreate() => Each(Object, w =>
    {
        w.Offset -= new Vector2(0, up);
        w.MaxUiScale = MathF.Min(w.MaxUiScale, maxUiScale);
    });

    internal static void Each(SceneObject o, Action<Widget> act)
    {
        foreach (var c in o.Components) if (c is Widget w) act(w);
        for (int i = 0; i < o.ChildCount; i++) Each(o.GetChild(i), act);
    }
}

/// <summary>
/// Mirrors its HUD slot into the right-hand corners (a second hero's side), each widget once: at the
/// creation step for a scene built whole, and at the start step for a slot made in a live scene (a
/// second player joining), whose creation step runs before its widgets are put in.
/// </summary>
public sealed class SlotMirror : Component
{
    [NotCopied] private readonly HashSet<Widget> mirrored = new();

    protected override void OnCreate() => Mirror();

    protected override void OnStart() => Mirror();

    /// <summary>Mirrors the widgets put in since (a slot filled in a live scene, which is drawn before its start step).</summary>
    public void Mirror() => SlotShift.Each(Object, w =>
    {
        if (!mirrored.Add(w)) return;
        w.Anchor = new Vector2(1 - w.Anchor.X, w.Anchor.Y);
        w.Offset = new Vector2(-w.Offset.X, w.Offset.Y);
        w.Pivot = new Vector2(1 - w.Pivot.X, w.Pivot.Y);
        if (w is TextLabel { Align: not TextAlign.Center } t) t.Align = t.Align == TextAlign.Left ? TextAlign.Right : TextAlign.Left;
    });
}

/// <summary>Pulses the low-health vignette while the health bar's controller is in its "low" state.</summary>
public sealed class LowHealthPulse : Component
{
    public AnimationController? controller;
    public ImageWidget? image;
    /// <summary>Pulses per second and the strongest the edges get.</summary>
    public float rate = 1.6f, strength = 0.55f;
    [NotCopied] private float t;

    protected override void OnFrame()
    {
        if (image is null || controller is null) return;
        bool low = controller.CurrentState == "low";
        t = low ? t + Time.UnscaledDelta : 0f;
        float a = low ? strength * (0.55f + 0.45f * MathF.Sin(t * rate * MathF.Tau)) : 0f;
        image.Color = new Rgba(image.Color.R, image.Color.G, image.Color.B, a);
    }
}
