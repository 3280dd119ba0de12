/*
 * Holds one message at a time and draws it over the picture until its deadline on raylib's clock,
 * so a new Show replaces the old message and restarts its time.
 */
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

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
        // Full strength until the last second, then a linear fade: 0.5 s left gives an alpha of
        // 127.
        byte a = (byte)(255 * Math.Clamp(left, 0, 1));
        var r = new Rectangle(340, 640, 600, 44);
        Raylib.DrawRectangleRounded(r, 0.4f, 8, new Color((byte)20, (byte)14, (byte)30, (byte)(a * 0.85f)));
        renderer.DrawText(text, r, 22, TextAlign.Center, new Color((byte)242, (byte)209, (byte)107, a), false, false);
    }
}
