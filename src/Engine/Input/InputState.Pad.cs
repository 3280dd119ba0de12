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
    /// <summary>How many pads the input holds (by index, as the system numbers them).</summary>
    public const int MaxPads = 4;
    /// <summary>How far a pad stick must lean to count as the player using the pad.</summary>
    public const float StickActive = 0.35f;

    private readonly PadState[] pads = [new(0), new(1), new(2), new(3)];

    /// <summary>A pad by index (0 to <see cref="MaxPads"/> - 1).</summary>
    public PadState Pad(int index) => pads[index];

    /// <summary>
    /// The index of the pad a game of one and the menus read as theirs, "the first pad": 0 until that
    /// one is not connected while another is, then the lowest connected one, which stays until it
    /// goes in turn. A lone pad the system numbers 1 thus plays, and one plugged in beside it later
    /// is a second player's. It stands still while <see cref="HoldFirstPad"/>.
    /// </summary>
    public int FirstPad { get; private set; }

    /// <summary>Keeps <see cref="FirstPad"/> where it is (the game seats players on pads by index).</summary>
    public bool HoldFirstPad { get; set; }

    /// <summary>Moves <see cref="FirstPad"/> to a connected pad when its own is gone; the host calls it before each frame, so a replay, whose frames hold which pads are connected, moves it alike.</summary>
    public void ChooseFirstPad()
    {
        if (HoldFirstPad || pads[FirstPad].Present) return;
        foreach (var p in pads)
            if (p.Present) { FirstPad = p.Index; return; }
    }

    /// <summary>
    /// The device of the latest press or movement (keyboard until anything else is used), among the
    /// ones a game of one and the menus answer to: the keyboard, the mouse, touch and the first pad
    /// (<see cref="FirstPad"/>).
    /// The other pads are always someone else's, so they never change it.
    /// </summary>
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

    private int panelPads;

    /// <summary>The pads the panels answer to, one bit a pad; none set means the first pad alone (<see cref="FirstPad"/>, wherever it is).</summary>
    public int PanelPads { get => panelPads == 0 ? 1 << FirstPad : panelPads; set => panelPads = value; }

    /// <summary>A button went down on a pad the panels answer to.</summary>
    public bool PanelPadDown(PadButton b)
    {
        for (int i = 0; i < MaxPads; i++) if ((PanelPads >> i & 1) != 0 && pads[i].Down(b)) return true;
        return false;
    }

    /// <summary>Any button went down on a pad the panels answer to.</summary>
    public bool PanelPadAnyDown()
    {
        for (int i = 0; i < MaxPads; i++) if ((PanelPads >> i & 1) != 0 && pads[i].AnyDown) return true;
        return false;
    }

    /// <summary>The left stick that leans farthest among the pads the panels answer to.</summary>
    public Vector2 PanelStick
    {
        get
        {
            var best = Vector2.Zero;
            for (int i = 0; i < MaxPads; i++)
                if ((PanelPads >> i & 1) != 0 && pads[i].LeftStick.LengthSquared() > best.LengthSquared()) best = pads[i].LeftStick;
            return best;
        }
    }

    // The first pad's words, for callers with one player or none (the menus): the pad of FirstPad.

    /// <summary>The first pad is connected.</summary>
    public bool GamepadPresent { get => pads[FirstPad].Present; set => pads[FirstPad].Present = value; }
    public Vector2 LeftStick { get => pads[FirstPad].LeftStick; set => pads[FirstPad].LeftStick = value; }
    public Vector2 RightStick { get => pads[FirstPad].RightStick; set => pads[FirstPad].RightStick = value; }

    /// <summary>Any button of the first pad went down this frame.</summary>
    public bool PadButtonPressed => pads[FirstPad].AnyDown;

    /// <summary>The first pad's first button pressed this frame, or PadButton.None.</summary>
    public PadButton FirstPadButtonDown() => pads[FirstPad].FirstDown();

    public bool GetPadButton(PadButton b) => pads[FirstPad].Held(b);
    public bool GetPadButtonDown(PadButton b) => pads[FirstPad].Down(b);
    public bool GetPadButtonUp(PadButton b) => pads[FirstPad].Up(b);

    /// <summary>Sets a button of the first pad for this frame; pressed/released edges are derived.</summary>
    public void SetPadButton(PadButton b, bool down) => SetPadButton(FirstPad, b, down);

    /// <summary>Sets a button of a pad for this frame; pressed/released edges are derived.</summary>
    public void SetPadButton(int pad, PadButton b, bool down)
    {
        if (pads[pad].Set(b, down) && pad == FirstPad) LastDevice = InputDevice.Gamepad;
    }

    /// <summary>Sets the first pad's sticks (y up); a stick leaning well over counts as using the pad.</summary>
    public void SetPadSticks(Vector2 left, Vector2 right) => SetPadSticks(FirstPad, left, right);

    public void SetPadSticks(int pad, Vector2 left, Vector2 right)
    {
        var p = pads[pad];
        p.LeftStick = left;
        p.RightStick = right;
        if (pad == FirstPad && p.SticksActive) LastDevice = InputDevice.Gamepad;
    }

    /// <summary>An action is held: any of its keys, its mouse button or the first pad's button.</summary>
    public bool GetAction(string action) => GetAction(action, keys: true, pad: FirstPad);

    public bool GetActionDown(string action) => GetActionDown(action, keys: true, pad: FirstPad);

    /// <summary>
    /// An action held on one player's devices: the keyboard and mouse when <paramref name="keys"/>, and
    /// the pad of index <paramref name="pad"/> (none when negative).
    /// </summary>
    public bool GetAction(string action, bool keys, int pad) => Actions.Find(action) is { } b &&
        ((keys && (GetKey(b.Key) || GetKey(b.AltKey) || GetMouseButton(b.MouseButton))) || (pad >= 0 && pads[pad].Held(b.Pad)));

    public bool GetActionDown(string action, bool keys, int pad) => Actions.Find(action) is { } b &&
        ((keys && (GetKeyDown(b.Key) || GetKeyDown(b.AltKey) || GetMouseButtonDown(b.MouseButton))) || (pad >= 0 && pads[pad].Down(b.Pad)));

    /// <summary>A raw axis on one player's devices (see <see cref="GetAction(string, bool, int)"/>).</summary>
    public float GetAxisRaw(string axis, bool keys, int pad)
    {
        float k = keys ? MappedAxis(axis, keys: true, pad) ?? KeyAxis(axis) : MappedAxis(axis, keys: false, pad) ?? 0;
        return Math.Clamp(k + (pad >= 0 ? PadAxis(pads[pad], axis) : 0), -1, 1);
    }

    /// <summary>An axis of the action map from its two actions, or null when the map does not define it.</summary>
    private float? MappedAxis(string axis, bool keys, int pad)
    {
        if (!Actions.TryAxis(axis, out var negative, out var positive)) return null;
        return (GetAction(positive, keys, pad) ? 1 : 0) - (GetAction(negative, keys, pad) ? 1 : 0);
    }

    /// <summary>The d-pad and the left stick as a raw axis (-1, 0 or 1; the stick counts past half-way).</summary>
    private static float PadAxis(PadState p, string axis)
    {
        bool horizontal = axis == "Horizontal";
        if (!horizontal && axis != "Vertical") return 0;
        float stick = horizontal ? p.LeftStick.X : p.LeftStick.Y;
        bool plus = stick > 0.5f || p.Held(horizontal ? PadButton.DpadRight : PadButton.DpadUp);
        bool minus = stick < -0.5f || p.Held(horizontal ? PadButton.DpadLeft : PadButton.DpadDown);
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
        foreach (var p in pads) p.EndFrame();
        PanelTookInput = false;
    }

    private void ReleasePad()
    {
        foreach (var p in pads) p.Release();
    }
}
