using Raylib_cs;
using Undercroft.Engine;
using Undercroft.Game.Frontend;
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
            if (w > 0 && h > 0) list.Add(new ScreenRect((int)p.X, (int)p.Y, w, h));
        }
        return list;
    }

    public static void Restore(GameSettings s)
    {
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
        s.Save();
    }
}

/// <summary>A short message over the picture (a screenshot saved), fading after a few seconds.</summary>
public sealed class Toast
{
    private string text = "";
    private double until;

    public void Show(Host host, string? savedPath) =>
        Show(savedPath is null ? host.Texts["settings.screenshot_failed"] : host.Texts.Format("settings.screenshot", Path.GetFileName(savedPath)));

    public void Show(string message)
    {
        text = message;
        until = Raylib.GetTime() + 3.0;
    }

    public void Draw(SceneRenderer renderer)
    {
        double left = until - Raylib.GetTime();
        if (left <= 0 || text.Length == 0) return;
        byte a = (byte)(255 * Math.Clamp(left, 0, 1));
        var r = new Rectangle(340, 640, 600, 44);
        Raylib.DrawRectangleRounded(r, 0.4f, 8, new Color((byte)20, (byte)14, (byte)30, (byte)(a * 0.85f)));
        renderer.DrawText(text, r, 22, TextAlign.Center, new Color((byte)242, (byte)209, (byte)107, a), false, false);
    }
}
