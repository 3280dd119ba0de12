using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>The ring around the control that Enter or the pad's A would press.</summary>
public static class FocusRing
{
    private static readonly Color Gold = new(242, 209, 107, 255);

    /// <summary>Only for keyboard or pad players: under the mouse the hover highlight already shows the target.</summary>
    public static bool Shown(InputState input) => input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    public static void Draw(Rectangle r)
    {
        const float gap = 5f;
        var ring = new Rectangle(r.X - gap, r.Y - gap, r.Width + 2 * gap, r.Height + 2 * gap);
        Raylib.DrawRectangleRoundedLinesEx(ring, 0.35f, 8, 3f, Gold);
    }
}
