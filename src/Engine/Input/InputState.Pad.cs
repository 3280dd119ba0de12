using System.Numerics;

namespace Undercroft.Engine;

/// <summary>Gamepad buttons by their place on a common pad (A the bottom face button, B the right one).</summary>
public enum PadButton
{
    None, A, B, X, Y, LeftBumper, RightBumper, LeftTrigger, RightTrigger, Back, Start, LeftStickPress, RightStickPress,
    DpadUp, DpadDown, DpadLeft, DpadRight,
}

/// <summary>What the player touched last; on-screen prompts name that device's controls.</summary>
public enum InputDevice { Keyboard, Mouse, Gamepad, Touch }

public sealed partial class InputState
{
    private const int PadButtonCount = (int)PadButton.DpadRight + 1;
    /// <summary>How far a pad stick must lean to count as the player using the pad.</summary>
    public const float StickActive = 0.35f;

    private readonly bool[] padHeld = new bool[PadButtonCount], padPressed = new bool[PadButtonCount], padReleased = new bool[PadButtonCount];

    /// <summary>The device of the latest press or movement (keyboard until anything else is used).</summary>
    public InputDevice LastDevice { get; set; } = InputDevice.Keyboard;

    /// <summary>Named game actions and their keys, mouse button and pad button; the game fills it.</summary>
    public ActionMap Actions { get; } = new();

    /// <summary>The game's window has the keyboard focus (the desktop program keeps it current).</summary>
    public bool WindowFocused { get; set; } = true;

    /// <summary>A control is waiting for the next key (rebinding): the panels leave every key to it.</summary>
    public bool KeyCapture { get; set; }

    /// <summary>A panel with focusable controls is open this frame (set by the widget input before the frame).</summary>
    public bool PanelOpen { get; set; }

    /// <summary>Set by the widget input when a back or confirm press was spent on a panel this frame.</summary>
    public bool PanelTookInput { get; set; }

    /// <summary>Any pad button went down this frame.</summary>
    public bool PadButtonPressed => Array.IndexOf(padPressed, true) >= 0;

    /// <summary>The first pad button pressed this frame, or PadButton.None.</summary>
    public PadButton FirstPadButtonDown()
    {
        int i = Array.IndexOf(padPressed, true);
        return i > 0 ? (PadButton)i : PadButton.None;
    }

    public bool GetPadButton(PadButton b) => padHeld[(int)b] && b != PadButton.None;
    public bool GetPadButtonDown(PadButton b) => padPressed[(int)b] && b != PadButton.None;
    public bool GetPadButtonUp(PadButton b) => padReleased[(int)b] && b != PadButton.None;

    /// <summary>Sets a pad button for this frame; pressed/released edges are derived.</summary>
    public void SetPadButton(PadButton b, bool down)
    {
        int i = (int)b;
        if (b == PadButton.None || (uint)i >= PadButtonCount) return;
        if (down && !padHeld[i]) { padPressed[i] = true; LastDevice = InputDevice.Gamepad; }
        if (!down && padHeld[i]) padReleased[i] = true;
        padHeld[i] = down;
    }

    /// <summary>Sets the pad's sticks (y up); a stick leaning well over counts as using the pad.</summary>
    public void SetPadSticks(Vector2 left, Vector2 right)
    {
        LeftStick = left;
        RightStick = right;
        if (left.Length() > StickActive || right.Length() > StickActive) LastDevice = InputDevice.Gamepad;
    }

    /// <summary>An action is held: any of its keys, its mouse button or its pad button.</summary>
    public bool GetAction(string action) => Actions.Find(action) is { } b &&
        (GetKey(b.Key) || GetKey(b.AltKey) || GetMouseButton(b.MouseButton) || GetPadButton(b.Pad));

    /// <summary>An action held on the keyboard or the mouse alone (the pad belongs to someone else).</summary>
    public bool GetKeyAction(string action) => Actions.Find(action) is { } b &&
        (GetKey(b.Key) || GetKey(b.AltKey) || GetMouseButton(b.MouseButton));

    public bool GetActionDown(string action) => Actions.Find(action) is { } b &&
        (GetKeyDown(b.Key) || GetKeyDown(b.AltKey) || GetMouseButtonDown(b.MouseButton) || GetPadButtonDown(b.Pad));

    /// <summary>An axis of the action map from its two actions, or null when the map does not define it.</summary>
    private float? MappedAxis(string axis, bool withPad = true)
    {
        if (!Actions.TryAxis(axis, out var negative, out var positive)) return null;
        return withPad
            ? (GetAction(positive) ? 1 : 0) - (GetAction(negative) ? 1 : 0)
            : (GetKeyAction(positive) ? 1 : 0) - (GetKeyAction(negative) ? 1 : 0);
    }

    /// <summary>The d-pad and the left stick as a raw axis (-1, 0 or 1; the stick counts past half-way).</summary>
    private float PadAxis(string axis)
    {
        bool horizontal = axis == "Horizontal";
        if (!horizontal && axis != "Vertical") return 0;
        float stick = horizontal ? LeftStick.X : LeftStick.Y;
        bool plus = stick > 0.5f || GetPadButton(horizontal ? PadButton.DpadRight : PadButton.DpadUp);
        bool minus = stick < -0.5f || GetPadButton(horizontal ? PadButton.DpadLeft : PadButton.DpadDown);
        return (plus ? 1 : 0) - (minus ? 1 : 0);
    }

    /// <summary>The first key pressed this frame, or Key.None.</summary>
    public Key FirstKeyDown()
    {
        foreach (var k in pressed) return k;
        return Key.None;
    }

    private void EndPadFrame()
    {
        Array.Clear(padPressed);
        Array.Clear(padReleased);
        PanelTookInput = false;
    }

    private void ReleasePad()
    {
        for (int i = 1; i < PadButtonCount; i++) SetPadButton((PadButton)i, false);
        LeftStick = RightStick = Vector2.Zero;
    }
}
