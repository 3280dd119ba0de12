namespace Undercroft.Game.Autoplay;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// Which hands the bot plays with on a desktop: the keyboard and mouse, the keyboard alone (WASD
/// walks, the arrows aim and fire in eight directions), or a pad alone (the left stick walks, the
/// right stick aims and fires, the left trigger zooms). Tests play whole levels each way.
/// </summary>
public sealed partial class Autopilot
{
    public enum Hands { KeyboardAndMouse, KeyboardOnly, Gamepad }

    public Hands hands = Hands.KeyboardAndMouse;

    private static readonly (Key key, Vector2 dir)[] AimKeys =
    {
        (Key.Right, Vector2.UnitX), (Key.Left, -Vector2.UnitX), (Key.Up, Vector2.UnitY), (Key.Down, -Vector2.UnitY),
    };

    private bool SteerByHands(float x, float y)
    {
        if (hands != Hands.Gamepad) return false;
        Input.GamepadPresent = true;
        Input.SetPadSticks(Angles.Normalized(new Vector2(x, y)), Input.RightStick);
        return true;
    }

    private bool FireByHands(Vector2 aim)
    {
        switch (hands)
        {
            case Hands.Gamepad:
                Input.GamepadPresent = true;
                Input.SetPadSticks(Input.LeftStick, aim == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(aim));
                return true;
            case Hands.KeyboardOnly:
                // The nearest of the eight arrow directions: a key is held when the aim leans its way by more than 22.5°.
                var d = aim == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(aim);
                foreach (var (key, dir) in AimKeys) Input.SetKey(key, Vector2.Dot(d, dir) > 0.3827f);
                return true;
            default:
                return false;
        }
    }

    private bool ZoomByHands(bool on)
    {
        if (hands != Hands.Gamepad) return false;
        Input.SetPadButton(PadButton.LeftTrigger, on);
        return true;
    }

    private void LetGoHands(InputState input)
    {
        if (hands == Hands.Gamepad)
        {
            input.SetPadSticks(Vector2.Zero, Vector2.Zero);
            input.SetPadButton(PadButton.LeftTrigger, false);
        }
        foreach (var (key, _) in AimKeys) input.SetKey(key, false);
    }
}
