using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>Fills the host's input from raylib once per frame, with the pointer in logical pixels.</summary>
public sealed class RaylibInputReader
{
    private static readonly (Key key, KeyboardKey rl)[] Keys =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Z, KeyboardKey.Z), (Key.L, KeyboardKey.L), (Key.E, KeyboardKey.E), (Key.Q, KeyboardKey.Q),
        (Key.F, KeyboardKey.F), (Key.R, KeyboardKey.R), (Key.P, KeyboardKey.P), (Key.M, KeyboardKey.M),
        (Key.Space, KeyboardKey.Space), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        (Key.F11, KeyboardKey.F11), (Key.Tab, KeyboardKey.Tab), (Key.One, KeyboardKey.One), (Key.Two, KeyboardKey.Two),
        (Key.Three, KeyboardKey.Three), (Key.Four, KeyboardKey.Four), (Key.Backspace, KeyboardKey.Backspace),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.Y, KeyboardKey.Y), (Key.N, KeyboardKey.N),
    };

    private static readonly (Undercroft.Engine.GamepadButton button, Raylib_cs.GamepadButton rl)[] PadButtons =
    {
        (Undercroft.Engine.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown), (Undercroft.Engine.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Undercroft.Engine.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft), (Undercroft.Engine.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Undercroft.Engine.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1), (Undercroft.Engine.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Undercroft.Engine.GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2), (Undercroft.Engine.GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (Undercroft.Engine.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight), (Undercroft.Engine.GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (Undercroft.Engine.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp), (Undercroft.Engine.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Undercroft.Engine.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft), (Undercroft.Engine.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    };

    private const float PadDeadZone = 0.15f;

    /// <summary>Keys the viewer keeps while the bot plays: pause and fullscreen.</summary>
    private static readonly (Key key, KeyboardKey rl)[] ViewerKeys = { (Key.Escape, KeyboardKey.Escape), (Key.F11, KeyboardKey.F11) };

    /// <summary>With <paramref name="autoplay"/> the bot owns the rest of the input and only the viewer's keys are read.</summary>
    public void Read(InputState input, Letterbox box, bool autoplay = false)
    {
        Latch(input, autoplay);
        if (autoplay) return;
        var p = box.WindowToLogical(Raylib.GetMousePosition());
        input.PointerPosition = Vector2.Clamp(p, Vector2.Zero, new Vector2(Letterbox.LogicalWidth, Letterbox.LogicalHeight));

        // GLFW reports a touch screen as the mouse, so fingers arrive through the mouse path above.
        input.Touches.Clear();

        bool pad = Raylib.IsGamepadAvailable(0);
        input.GamepadPresent = pad;
        if (pad)
        {
            input.LeftStick = Axes(GamepadAxis.LeftX, GamepadAxis.LeftY);
            input.RightStick = Axes(GamepadAxis.RightX, GamepadAxis.RightY);
        }
        else input.LeftStick = input.RightStick = Vector2.Zero;
        foreach (var (button, rl) in PadButtons) input.SetPadButton(button, pad && Raylib.IsGamepadButtonDown(0, rl));
    }

    /// <summary>
    /// Carries the key and button changes of the last event poll into the input, whose edges hold
    /// until the frame ends. Keys pressed and let go within one poll still come through raylib's
    /// press queue, so they count as a press and a release; buttons are read as levels, so the window
    /// polls about every millisecond while it waits for the next frame and a quick click spans two polls.
    /// </summary>
    public void Latch(InputState input, bool autoplay = false)
    {
        if (autoplay)
        {
            foreach (var (key, rl) in ViewerKeys) input.SetKey(key, Raylib.IsKeyDown(rl));
            DrainPressQueue();
            return;
        }
        for (int q = Raylib.GetKeyPressed(); q != 0; q = Raylib.GetKeyPressed())
        {
            var key = Map((KeyboardKey)q);
            if (key != Key.None) input.SetKey(key, true);
        }
        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl));
        // Enter on the keypad counts as Enter.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) input.SetKey(Key.Enter, true);

        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
    }

    private static void DrainPressQueue()
    {
        while (Raylib.GetKeyPressed() != 0) { }
    }

    private static Key Map(KeyboardKey rl)
    {
        if (rl == KeyboardKey.KpEnter) return Key.Enter;
        foreach (var (key, k) in Keys) if (k == rl) return key;
        return Key.None;
    }

    private static Vector2 Axes(GamepadAxis x, GamepadAxis y)
    {
        // Pads report y down; the game's sticks are y up.
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));
        return v.Length() < PadDeadZone ? Vector2.Zero : v;
    }
}
