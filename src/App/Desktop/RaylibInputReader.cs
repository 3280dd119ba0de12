using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;
using Undercroft.Game.Level;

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
        (Key.LeftShift, KeyboardKey.LeftShift),
        (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H), (Key.I, KeyboardKey.I),
        (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.X, KeyboardKey.X), (Key.Y, KeyboardKey.Y),
        (Key.Five, KeyboardKey.Five), (Key.Six, KeyboardKey.Six), (Key.Seven, KeyboardKey.Seven), (Key.Eight, KeyboardKey.Eight),
        (Key.Nine, KeyboardKey.Nine), (Key.Zero, KeyboardKey.Zero), (Key.F12, KeyboardKey.F12), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl), (Key.LeftAlt, KeyboardKey.LeftAlt),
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
        input.PointerPosition = Vector2.Clamp(p, Vector2.Zero, new Vector2(box.Width, box.Height));

        // GLFW reports a touch screen as the mouse, so fingers arrive through the mouse path above.
        input.Touches.Clear();

        var delta = Raylib.GetMouseDelta();
        if (MathF.Abs(delta.X) + MathF.Abs(delta.Y) > 2f) input.LastDevice = InputDevice.Mouse;

        for (int i = 0; i < InputState.MaxPads; i++) ReadPad(input, i);
    }

    /// <summary>One pad by its system index; one not connected reads as let go.</summary>
    private static void ReadPad(InputState input, int i)
    {
        bool there = Raylib.IsGamepadAvailable(i);
        input.Pad(i).Present = there;
        if (there)
        {
            input.SetPadSticks(i, Axes(i, GamepadAxis.LeftX, GamepadAxis.LeftY), Axes(i, GamepadAxis.RightX, GamepadAxis.RightY));
            foreach (var (b, rl) in PadButtons)
            {
                bool down = Raylib.IsGamepadButtonDown(i, rl);
                // Some pads report the triggers only as axes.
                if (b == PadButton.LeftTrigger) down |= Raylib.GetGamepadAxisMovement(i, GamepadAxis.LeftTrigger) > 0.5f;
                if (b == PadButton.RightTrigger) down |= Raylib.GetGamepadAxisMovement(i, GamepadAxis.RightTrigger) > 0.5f;
                input.SetPadButton(i, b, down);
            }
        }
        else
        {
            input.SetPadSticks(i, Vector2.Zero, Vector2.Zero);
            foreach (var (b, _) in PadButtons) input.SetPadButton(i, b, false);
        }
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

    private static readonly (PadButton pad, GamepadButton rl)[] PadButtons =
    {
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStickPress, GamepadButton.LeftThumb), (PadButton.RightStickPress, GamepadButton.RightThumb),
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadDown, GamepadButton.LeftFaceDown),
        (PadButton.DpadLeft, GamepadButton.LeftFaceLeft), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
    };

    private static Vector2 Axes(int pad, GamepadAxis x, GamepadAxis y)
    {
        // Pads report y down; the game's sticks are y up.
        var v = new Vector2(Raylib.GetGamepadAxisMovement(pad, x), -Raylib.GetGamepadAxisMovement(pad, y));
        return v.Length() < PadDeadZone ? Vector2.Zero : v;
    }
}
