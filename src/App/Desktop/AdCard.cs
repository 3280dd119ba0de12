using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>Draws the stand-in advertising card: full screen while a placement shows, with a Skip button (the host handles its input).</summary>
public static class AdCard
{
    private static Rectangle SkipButton
    {
        get
        {
            var (x, y, w, h) = AdService.SkipButton(Letterbox.LogicalWidth, Letterbox.LogicalHeight);
            return new Rectangle(x, y, w, h);
        }
    }

    public static void Draw(Host host, SceneRenderer renderer)
    {
        var ads = host.Ads;
        if (ads.Showing is null) return;
        Raylib.DrawRectangle(0, 0, Letterbox.LogicalWidth, Letterbox.LogicalHeight, new Color(10, 8, 16, 245));
        var card = new Rectangle(240, 120, 800, 400);
        Raylib.DrawRectangleRounded(card, 0.08f, 8, new Color(58, 47, 91, 255));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.08f, 8, 3, new Color(143, 127, 214, 255));
        renderer.DrawText(host.Texts["ad.title"], new Rectangle(card.X, card.Y + 40, card.Width, 60), 48, TextAlign.Center, new Color(242, 209, 107, 255), true, false);
        renderer.DrawText(host.Texts.Format("ad.placement", ads.Showing), new Rectangle(card.X, card.Y + 140, card.Width, 40), 26, TextAlign.Center, Color.White, false, false);
        renderer.DrawText(host.Texts.Format("ad.left", MathF.Max(0, ads.ShowingLeft)), new Rectangle(card.X, card.Y + 220, card.Width, 40), 28, TextAlign.Center, new Color(216, 208, 232, 255), false, false);
        float frac = ads.CardSeconds > 0 ? Math.Clamp(1 - ads.ShowingLeft / ads.CardSeconds, 0, 1) : 1;
        Raylib.DrawRectangle((int)card.X + 60, (int)(card.Y + card.Height - 70), (int)((card.Width - 120) * frac), 10, new Color(143, 127, 214, 255));
        bool hover = AdService.OnSkip(host.Input.PointerPosition, Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        Raylib.DrawRectangleRounded(SkipButton, 0.3f, 8, hover ? new Color(90, 74, 140, 255) : new Color(58, 47, 91, 255));
        Raylib.DrawRectangleRoundedLinesEx(SkipButton, 0.3f, 8, 2, new Color(200, 190, 240, 255));
        renderer.DrawText(host.Texts["ad.skip"], SkipButton, 26, TextAlign.Center, Color.White, true, false);
    }
}
