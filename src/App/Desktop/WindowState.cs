using Raylib_cs;
using Undercroft.Game.Player;

namespace Undercroft.App.Desktop;

/// <summary>The window's size and place, saved at exit and restored onto a monitor that exists at the next launch.</summary>
public static class WindowState
{
    public static IReadOnlyList<ScreenRect> Monitors()
    {
        var list = new List<ScreenRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            int w = Raylib.GetMonitorWidth(i), h = Raylib.GetMonitorHeight(i);
            // A monitor that reports no size is left out, so a window is not clamped into an empty
            // rectangle.
            if (w > 0 && h > 0) list.Add(new ScreenRect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    public static void Restore(GameSettings s)
    {
        // All four values are needed; if one is missing, the window stays as it was opened.
        if (s.WindowWidth is not { } w || s.WindowHeight is not { } h || s.WindowX is not { } x || s.WindowY is not { } y) return;
        var r = WindowPlacement.Clamp(new ScreenRect(x, y, w, h), Monitors());
        Raylib.SetWindowSize(r.Width, r.Height);
        Raylib.SetWindowPosition(r.X, r.Y);
    }

    /// <summary>A fullscreen window keeps the windowed place saved before it.</summary>
    public static void Remember(GameSettings s)
    {
        if (!Raylib.IsWindowFullscreen())
        {
            var p = Raylib.GetWindowPosition();
            (s.WindowX, s.WindowY, s.WindowWidth, s.WindowHeight) = ((int)p.X, (int)p.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        // Saves in fullscreen too, so other changed settings are still written.
        s.Save();
    }
}
