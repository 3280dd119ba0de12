using System.Numerics;

namespace Undercroft.Engine;

/// <summary>
/// Routes pointers (mouse or fingers) and a gamepad to the widgets of a scene: button clicks,
/// slider drags and on-screen sticks. Each pointer that goes down on a widget belongs to it until
/// it lifts, so two thumbs can hold two sticks at once. The host calls <see cref="Process"/> at the
/// start of each step; tests of the widgets alone call it with a hand-filled <see cref="InputState"/>.
/// </summary>
public sealed class WidgetInput
{
    /// <summary>Pointer id of the mouse (fingers use their own ids, which are never negative).</summary>
    public const int MouseId = -1;

    private readonly Dictionary<int, Vector2> previous = new(), current = new();
    private readonly Dictionary<int, Widget> captured = new();
    private readonly List<Widget> widgets = new();
    private readonly List<Stick> sticks = new();
    private readonly List<int> ended = new(), dropped = new();
    private readonly List<InteractiveWidget> found = new();
    // The widgets shown at the last step and at this one: a widget that was not shown at the last
    // step has just appeared, and any press this step may have begun before the player saw it.
    private HashSet<Widget> shownBefore = new(ReferenceEqualityComparer.Instance), shownNow = new(ReferenceEqualityComparer.Instance);
    private Scene? lastScene;

    /// <summary>Keyboard and pad focus over the topmost panel.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>Widgets that currently hold a pointer.</summary>
    public int CaptureCount => captured.Count;

    /// <summary>
    /// Applies this frame's pointers and pad to the scene's widgets. With <paramref name="blocked"/>
    /// (a full-screen card is up) nothing is reached and every hold is let go.
    /// </summary>
    public void Process(Scene scene, InputState input, bool blocked = false)
    {
        if (scene != lastScene) { captured.Clear(); previous.Clear(); shownNow.Clear(); lastScene = scene; Focus.Reset(); }
        ReadPointers(input);
        Collect(scene);
        var camera = CameraView.Main(scene);

        if (blocked)
        {
            foreach (var (_, w) in captured) LetGo(w);
            captured.Clear();
            foreach (var w in widgets) if (w is ButtonWidget b) b.Hovered = false;
            input.PointerOverWidget = true;
            input.PanelOpen = true;
            SwapPointers();
            return;
        }

        // Fingers that lifted: a button clicks when the finger ends on it.
        ended.Clear();
        foreach (var id in previous.Keys) if (!current.ContainsKey(id)) ended.Add(id);
        foreach (var id in ended)
        {
            if (!captured.Remove(id, out var w)) continue;
            if (!Component.Exists(w)) continue;
            if (w is ButtonWidget b)
            {
                b.Pressed = false;
                // The mouse is still there on the frame it lets go; a finger is gone, so use its last spot.
                var at = id == MouseId ? input.PointerPosition : previous[id];
                if (Hit(b, at, camera)) b.Click();
            }
            else LetGo(w);
        }

        // Drop holds on widgets that went away or were switched off.
        dropped.Clear();
        foreach (var (id, w) in captured) if (!Component.Exists(w) || !w.IsActiveAndEnabled) dropped.Add(id);
        foreach (var id in dropped) { LetGo(captured[id]); captured.Remove(id); }

        // A click pressed and released between two frames never shows as held: it still clicks.
        if (input.Touches.Count == 0 && input.GetMouseButtonDown(0) && !input.GetMouseButton(0)
            && TopAt(input.PointerPosition, camera) is ButtonWidget tapped && !captured.ContainsValue(tapped) && !JustShown(tapped))
            tapped.Click();

        bool overWidget = false;
        foreach (var (id, pos) in current)
        {
            if (!previous.ContainsKey(id))
            {
                var w = TopAt(pos, camera);
                if (w is not null && !JustShown(w))
                {
                    captured[id] = w;
                    if (w is ButtonWidget b) b.Pressed = b.Usable;
                }
            }
            if (captured.TryGetValue(id, out var held))
            {
                overWidget = true;
                switch (held)
                {
                    case SliderWidget s: s.Dragging = true; s.DragTo(pos.X); break;
                    case Stick st: st.Drag(st.Center, pos); break;
                    case ButtonWidget b: b.Pressed = b.Usable && Hit(b, pos, camera); break;
                }
            }
        }

        // Hover follows the mouse (fingers do not hover).
        var hoverAt = input.Touches.Count == 0 ? input.PointerPosition : new Vector2(float.NaN);
        foreach (var w in widgets)
            if (w is ButtonWidget b)
            {
                b.Hovered = Hit(b, hoverAt, camera);
                if (b.Hovered && b.Usable) overWidget = true;
            }

        if (input.KeyCapture) { DrivePadSticks(input); input.PanelOpen = true; input.PointerOverWidget = overWidget; SwapPointers(); return; }
        Focus.Step(widgets, input, shownBefore);
        // Shortcuts of controls covered by an open panel stay quiet, and a key the panel spent clicks nothing else.
        foreach (var w in widgets)
        {
            if (w is not ButtonWidget b || w.SortingOrder < (Focus.PanelFloor ?? int.MinValue) || JustShown(w)) continue;
            if ((b.Shortcut != Key.None && b.Shortcut != Focus.SpentKey && input.GetKeyDown(b.Shortcut))
                || (b.PadShortcut != PadButton.None && b.PadShortcut != Focus.SpentPad && (uint)b.ShortcutPad < InputState.MaxPads &&
                    input.Pad(b.ShortcutPad).Down(b.PadShortcut)))
                b.Click();
        }

        DrivePadSticks(input);
        input.PointerOverWidget = overWidget;
        SwapPointers();
    }

    private void ReadPointers(InputState input)
    {
        current.Clear();
        if (input.Touches.Count > 0)
        {
            input.LastDevice = InputDevice.Touch;
            foreach (var t in input.Touches) current[t.Id] = t.Position;
        }
        else if (input.GetMouseButton(0))
            current[MouseId] = input.PointerPosition;
    }

    private void SwapPointers()
    {
        previous.Clear();
        foreach (var (k, v) in current) previous[k] = v;
    }

    // The widgets found at the last step, kept while nothing in the scene came, went or was switched.
    private Scene? collectedIn;
    private long collectedAt;
    private bool shownSettled;

    private void Collect(Scene scene)
    {
        if (ReferenceEquals(scene, collectedIn) && scene.ComponentsVersion == collectedAt)
        {
            // The same widgets again: those shown now were shown before (once the last change is a step behind).
            if (shownSettled) return;
            (shownBefore, shownNow) = (shownNow, shownBefore);
            shownNow.Clear();
            foreach (var w in widgets) shownNow.Add(w);
            shownSettled = true;
            return;
        }
        (collectedIn, collectedAt, shownSettled) = (scene, scene.ComponentsVersion, false);
        widgets.Clear();
        sticks.Clear();
        found.Clear();
        (shownBefore, shownNow) = (shownNow, shownBefore);
        shownNow.Clear();
        // Only these kinds take input; the many labels and images are never visited.
        scene.FindComponents(found);
        foreach (var w in found)
        {
            if (!w.Enabled) continue;
            widgets.Add(w); shownNow.Add(w);
            if (w is Stick s) sticks.Add(s);
        }
    }

    /// <summary>
    /// A widget that was not shown at the last step takes no press this step: a panel acts only on
    /// presses that begin after it is shown, so the press that opened it, or one made as it
    /// appeared, never also answers it.
    /// </summary>
    private bool JustShown(Widget w) => !shownBefore.Contains(w);

    /// <summary>The interactive widget drawn on top at a point (higher sorting order wins; later wins a tie).</summary>
    private Widget? TopAt(Vector2 screen, CameraView? camera)
    {
        Widget? best = null;
        foreach (var w in widgets)
        {
            if (!Hit(w, screen, camera)) continue;
            if (best is null || w.SortingOrder >= best.SortingOrder) best = w;
        }
        // An unusable button still takes the press (it just never clicks), so nothing beneath fires.
        return best;
    }

    private static bool Hit(Widget w, Vector2 screen, CameraView? camera)
    {
        if (float.IsNaN(screen.X)) return false;
        if (w.Space == WidgetSpace.Screen) return w.Contains(screen);
        if (camera is null) return false;
        return w.ContainsWorld(camera.ScreenToWorld(screen));
    }

    private static void LetGo(Widget w)
    {
        switch (w)
        {
            case Stick s: s.Release(); break;
            case SliderWidget sl: sl.Dragging = false; break;
            case ButtonWidget b: b.Pressed = false; break;
        }
    }

    /// <summary>Pad sticks drive the on-screen sticks that no finger holds: left moves, right aims.</summary>
    private void DrivePadSticks(InputState input)
    {
        foreach (var s in sticks) s.DrivenBy = null;
        if (!input.GamepadPresent || sticks.Count == 0) return;
        bool leftTaken = false, rightTaken = false;
        foreach (var s in sticks)
        {
            if (s.PadStick == PadStick.Left && !leftTaken) { s.DrivenBy = PadStick.Left; leftTaken = true; }
            else if (s.PadStick == PadStick.Right && !rightTaken) { s.DrivenBy = PadStick.Right; rightTaken = true; }
        }
        foreach (var s in sticks)
        {
            if (s.PadStick != PadStick.Auto) continue;
            if (!leftTaken) { s.DrivenBy = PadStick.Left; leftTaken = true; }
            else if (!rightTaken) { s.DrivenBy = PadStick.Right; rightTaken = true; }
        }
        foreach (var s in sticks)
        {
            if (s.DrivenBy is null || captured.ContainsValue(s)) continue;
            s.SetFromPad(s.DrivenBy == PadStick.Left ? input.LeftStick : input.RightStick);
        }
    }
}
