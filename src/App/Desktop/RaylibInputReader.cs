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
        (Key.LeftShift, KeyboardKey.LeftShift),
    };

    private const float PadDeadZone = 0.15f;

    /// <summary>Keys the viewer keeps while the bot plays: pause and fullscreen.</summary>
    private static readonly (Key key, KeyboardKey rl)[] ViewerKeys = { (Key.Escape, KeyboardKey.Escape), (Key.F11, KeyboardKey.F11) };

    /// <summary>With <paramref name="autoplay"/> the bot owns the rest of the input and only the viewer's keys are read.</summary>
    public void Read(InputState input, Letterbox box, bool autoplay = false)
    {
        if (autoplay)
        {
            foreach (var (key, rl) in ViewerKeys) input.SetKey(key, Raylib.IsKeyDown(rl));
            return;
        }
        foreach (var (key, rl) in Keys) input.SetKey(key, Raylib.IsKeyDown(rl));
        // Enter on the keypad counts as Enter.
        if (Raylib.IsKeyDown(KeyboardKey.KpEnter)) input.SetKey(Key.Enter, true);

        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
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
            input.PadButtonPressed = AnyPadButtonPressed();
        }
        else input.LeftStick = input.RightStick = Vector2.Zero;
    }

    private static bool AnyPadButtonPressed()
    {
        for (var b = GamepadButton.LeftFaceUp; b <= GamepadButton.RightThumb; b++)
            if (Raylib.IsGamepadButtonPressed(0, b)) return true;
        return false;
    }

    private static Vector2 Axes(GamepadAxis x, GamepadAxis y)
    {
        // Pads report y down; the game's sticks are y up.
        var v = new Vector2(Raylib.GetGamepadAxisMovement(0, x), -Raylib.GetGamepadAxisMovement(0, y));
        return v.Length() < PadDeadZone ? Vector2.Zero : v;
    }
}
