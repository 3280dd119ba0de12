using System.Numerics;

namespace Undercroft.Engine;

/// <summary>
/// Keyboard and pad focus over the topmost open panel. The panel is every shown, usable, focusable
/// button and slider on screen whose sorting order lies within <see cref="PanelBand"/> of the
/// highest such order, so a panel opened over another (a higher order) takes the focus, and what
/// lies beneath cannot be reached until it closes. Arrows, the d-pad and the left stick move the
/// focus to the nearest control that way; Tab walks them in reading order; Enter, Space and the
/// pad's A press the focused button; left and right adjust a focused slider; Escape and the pad's B
/// press the panel's back button.
/// </summary>
public sealed class FocusNavigator
{
    /// <summary>A panel's controls sit within this many sorting orders of its top control; stacked panels sit farther apart.</summary>
    public const int PanelBand = 10;
    /// <summary>How far a focused slider moves per press, as a share of its range.</summary>
    public const float SliderStep = 0.05f;
    private const float StickLean = 0.5f;

    private readonly List<Widget> panel = new();
    private Vector2 lastStick;

    /// <summary>The control that Enter or A would press (null when no panel is open).</summary>
    public Widget? Focused { get; private set; }

    /// <summary>The open panel's controls this frame.</summary>
    public IReadOnlyList<Widget> Panel => panel;

    /// <summary>The lowest sorting order of the open panel (widgets below it are covered), or null with none open.</summary>
    public int? PanelFloor { get; private set; }

    /// <summary>Keys the panel spent this frame (their button shortcuts do not fire as well).</summary>
    public Key SpentKey { get; private set; }
    public PadButton SpentPad { get; private set; }

    public static bool CanFocus(Widget w) => w.Space == WidgetSpace.Screen && w.Focusable && w.IsActiveAndEnabled &&
        (w is SliderWidget || w is ButtonWidget { Usable: true });

    /// <summary>
    /// Finds the open panel among the scene's interactive widgets and applies this frame's navigation.
    /// With <paramref name="shownBefore"/>, a panel any of whose controls is not in it has just opened:
    /// it takes the focus and covers what lies beneath, but answers no press until the next step.
    /// </summary>
    public void Step(List<Widget> widgets, InputState input, IReadOnlySet<Widget>? shownBefore = null)
    {
        SpentKey = Key.None;
        SpentPad = PadButton.None;
        CollectPanel(widgets);
        input.PanelOpen = panel.Count > 0;
        if (panel.Count == 0)
        {
            SetFocus(null);
            lastStick = input.PanelStick;
            return;
        }
        if (Focused is null || !panel.Contains(Focused)) SetFocus(DefaultFocus());

        // The mouse hovering a control moves the focus there, so the keys carry on from it.
        foreach (var w in panel)
            if (w is ButtonWidget { Hovered: true } && input.LastDevice == InputDevice.Mouse) SetFocus(w);

        if (shownBefore is not null && JustOpened(shownBefore))
        {
            lastStick = input.PanelStick;
            return;
        }

        Vector2 stick = input.PanelStick, before = lastStick;
        bool StickTo(Vector2 dir) => Vector2.Dot(stick, dir) > StickLean && Vector2.Dot(before, dir) <= StickLean;
        lastStick = stick;

        bool up = input.GetKeyDown(Key.Up) || input.PanelPadDown(PadButton.DpadUp) || StickTo(Vector2.UnitY);
        bool down = input.GetKeyDown(Key.Down) || input.PanelPadDown(PadButton.DpadDown) || StickTo(-Vector2.UnitY);
        bool left = input.GetKeyDown(Key.Left) || input.PanelPadDown(PadButton.DpadLeft) || StickTo(-Vector2.UnitX);
        bool right = input.GetKeyDown(Key.Right) || input.PanelPadDown(PadButton.DpadRight) || StickTo(Vector2.UnitX);

        if (Focused is SliderWidget slider && (left || right))
        {
            slider.Value += (right ? 1 : -1) * (slider.Max - slider.Min) * SliderStep;
            left = right = false;
        }
        // Screen y grows downwards.
        if (up) Move(new Vector2(0, -1));
        else if (down) Move(new Vector2(0, 1));
        else if (left) Move(new Vector2(-1, 0));
        else if (right) Move(new Vector2(1, 0));
        if (input.GetKeyDown(Key.Tab)) Walk(input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift) ? -1 : 1);

        if (input.GetKeyDown(Key.Enter)) Confirm(input, Key.Enter, PadButton.None);
        else if (input.GetKeyDown(Key.Space)) Confirm(input, Key.Space, PadButton.None);
        else if (input.PanelPadDown(PadButton.A)) Confirm(input, Key.None, PadButton.A);

        if (input.GetKeyDown(Key.Escape)) Back(input, Key.Escape, PadButton.None);
        else if (input.PanelPadDown(PadButton.B)) Back(input, Key.None, PadButton.B);
    }

    private bool JustOpened(IReadOnlySet<Widget> shownBefore)
    {
        foreach (var w in panel) if (!shownBefore.Contains(w)) return true;
        return false;
    }

    /// <summary>Forgets the focus (a new scene).</summary>
    public void Reset() { SetFocus(null); panel.Clear(); PanelFloor = null; }

    private void CollectPanel(List<Widget> widgets)
    {
        panel.Clear();
        int top = int.MinValue;
        foreach (var w in widgets) if (CanFocus(w) && w.SortingOrder > top) top = w.SortingOrder;
        PanelFloor = top == int.MinValue ? null : top - PanelBand + 1;
        if (PanelFloor is not { } floor) return;
        foreach (var w in widgets) if (CanFocus(w) && w.SortingOrder >= floor) panel.Add(w);
    }

    private void SetFocus(Widget? w)
    {
        if (Focused is not null) Focused.Focused = false;
        Focused = w;
        if (w is not null) w.Focused = true;
    }

    private static Vector2 CentreOf(Widget w)
    {
        var (tl, size) = w.ReferenceRect();
        return tl + size * 0.5f;
    }

    /// <summary>Reading order: top to bottom, then left to right (rows within a few pixels count as one).</summary>
    private static int Reading(Widget a, Widget b)
    {
        Vector2 ca = CentreOf(a), cb = CentreOf(b);
        if (MathF.Abs(ca.Y - cb.Y) > 4f) return ca.Y.CompareTo(cb.Y);
        return ca.X.CompareTo(cb.X);
    }

    /// <summary>The control marked to take the focus first, else the first in reading order that is not the back button (the back button when it is alone).</summary>
    private Widget DefaultFocus()
    {
        Widget? best = null;
        foreach (var w in panel) if (w.FocusFirst) return w;
        foreach (var w in panel)
        {
            if (w is ButtonWidget { IsBack: true }) continue;
            if (best is null || Reading(w, best) < 0) best = w;
        }
        return best ?? panel[0];
    }

    /// <summary>To the nearest control whose centre lies that way, favouring ones straight ahead.</summary>
    private void Move(Vector2 dir)
    {
        if (Focused is null) return;
        var from = CentreOf(Focused);
        Widget? best = null;
        float bestScore = float.MaxValue;
        foreach (var w in panel)
        {
            if (w == Focused) continue;
            var d = CentreOf(w) - from;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = w; }
        }
        if (best is not null) SetFocus(best);
    }

    private void Walk(int step)
    {
        if (Focused is null) return;
        panel.Sort(Reading);
        int i = panel.IndexOf(Focused);
        SetFocus(panel[((i + step) % panel.Count + panel.Count) % panel.Count]);
    }

    private void Confirm(InputState input, Key key, PadButton pad)
    {
        if (Focused is not ButtonWidget b) return;
        SpentKey = key; SpentPad = pad;
        input.PanelTookInput = true;
        b.Click();
    }

    private void Back(InputState input, Key key, PadButton pad)
    {
        foreach (var w in panel)
        {
            if (w is not ButtonWidget { IsBack: true } b) continue;
            SpentKey = key; SpentPad = pad;
            input.PanelTookInput = true;
            b.Click();
            return;
        }
    }
}
