using System.Numerics;

namespace Undercroft.Engine;

public enum Key
{
    None, W, A, S, D, Z, L, E, Q, F, R, Space, Escape, Enter, Up, Down, Left, Right, F11, Tab, One, Two, Three, Four, P, M, Backspace, LeftShift,
    B, C, G, H, I, J, K, N, O, T, U, V, X, Y, Five, Six, Seven, Eight, Nine, Zero, F12, RightShift, LeftControl, RightControl, LeftAlt
}

/// <summary>One finger on a touch screen, in logical screen pixels.</summary>
public readonly record struct TouchPoint(int Id, Vector2 Position);

/// <summary>
/// The input of the current frame, written by the desktop program (or a test) before each frame.
/// Axes are raw: -1, 0 or 1.
/// </summary>
public sealed partial class InputState
{
    private readonly HashSet<Key> held = new(), pressed = new(), released = new();
    private readonly bool[] mouseHeld = new bool[3], mousePressed = new bool[3], mouseReleased = new bool[3];

    /// <summary>Pointer position in screen pixels, origin top-left.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Whether the pointer's press was taken by a widget this frame (buttons, sticks).</summary>
    public bool PointerOverWidget { get; set; }

    /// <summary>Fingers down this frame (empty with a mouse); the desktop program refills it every frame.</summary>
    public List<TouchPoint> Touches { get; } = new();

    /// <summary>
    /// A raw axis: from the action map when it defines the axis, else the fixed letters and arrows;
    /// the first pad's d-pad and left stick add to it.
    /// </summary>
    public float GetAxisRaw(string axis) => GetAxisRaw(axis, keys: true, pad: FirstPad);

    private float KeyAxis(string axis) => axis switch
    {
        "Horizontal" => (Held(Key.D) || Held(Key.Right) ? 1 : 0) - (Held(Key.A) || Held(Key.Left) ? 1 : 0),
        "Vertical" => (Held(Key.W) || Held(Key.Up) ? 1 : 0) - (Held(Key.S) || Held(Key.Down) ? 1 : 0),
        _ => throw new ArgumentException($"unknown input axis '{axis}'", nameof(axis)),
    };

    public bool GetKey(Key k) => held.Contains(k);
    public bool GetKeyDown(Key k) => pressed.Contains(k);
    public bool GetKeyUp(Key k) => released.Contains(k);
    private bool Held(Key k) => held.Contains(k);

    /// <summary>Either Control key is held.</summary>
    public bool CtrlHeld => held.Contains(Key.LeftControl) || held.Contains(Key.RightControl);

    public bool GetMouseButton(int button) => (uint)button < 3 && mouseHeld[button];
    public bool GetMouseButtonDown(int button) => (uint)button < 3 && mousePressed[button];
    public bool GetMouseButtonUp(int button) => (uint)button < 3 && mouseReleased[button];

    /// <summary>
    /// Sets a key's state; pressed/released edges are derived and latched until <see cref="EndFrame"/>,
    /// so a reader may report every change it saw since the last frame: a press and a release inside
    /// one frame leave one press and one release (and the key up).
    /// </summary>
    public void SetKey(Key k, bool down)
    {
        if (down) { if (held.Add(k)) { pressed.Add(k); LastDevice = InputDevice.Keyboard; } }
        else if (held.Remove(k)) released.Add(k);
    }

    public void SetMouseButton(int button, bool down)
    {
        if ((uint)button >= 3) return;
        if (down && !mouseHeld[button]) { mousePressed[button] = true; LastDevice = InputDevice.Mouse; }
        if (!down && mouseHeld[button]) mouseReleased[button] = true;
        mouseHeld[button] = down;
    }

    /// <summary>Clears the one-frame edges; the host calls it after every frame.</summary>
    public void EndFrame()
    {
        pressed.Clear();
        released.Clear();
        Array.Clear(mousePressed);
        Array.Clear(mouseReleased);
        EndPadFrame();
    }

    public void ReleaseAll()
    {
        foreach (var k in held.ToArray()) SetKey(k, false);
        for (int i = 0; i < 3; i++) SetMouseButton(i, false);
        ReleasePad();
    }
}
