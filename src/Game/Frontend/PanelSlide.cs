namespace Undercroft.Game.Frontend;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// Slides a screen panel in from the side while its controller plays "opening", holds it in "open",
/// slides it out in "closing" and hides it when "closed". Screen widgets have no placement tracks,
/// so the panel's widgets are moved by their offsets.
/// </summary>
public sealed class PanelSlide : Component
{
    public AnimationController? controller;
    public SceneObject? panel;
    /// <summary>How far off its place the panel sits when closed, in reference pixels.</summary>
    public Vector2 distance = new(480, 0);
    public float seconds = 0.3f;

    [NotCopied] private readonly List<Widget> widgets = new();
    [NotCopied] private readonly List<Vector2> home = new();

    protected override void OnStart()
    {
        if (panel is null) return;
        Collect(panel);
    }

    private void Collect(SceneObject o)
    {
        foreach (var c in o.Components)
            if (c is Widget w) { widgets.Add(w); home.Add(w.Offset); }
        for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
    }

    /// <summary>0 closed, 1 open.</summary>
    public float Openness => controller?.CurrentState switch
    {
        "opening" => Math.Clamp(controller.StateTime / seconds, 0, 1),
        "open" => 1f,
        "closing" => 1f - Math.Clamp(controller.StateTime / seconds, 0, 1),
        _ => 0f,
    };

    protected override void OnLateFrame()
    {
        if (panel is null) return;
        float t = Openness;
        bool show = t > 0;
        if (panel.ActiveSelf != show) panel.SetActive(show);
        // Ease out, so the panel settles rather than stops.
        float k = 1 - (1 - t) * (1 - t);
        var off = distance * (1 - k);
        for (int i = 0; i < widgets.Count; i++) widgets[i].Offset = home[i] + off;
    }
}
