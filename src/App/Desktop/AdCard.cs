using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// The stand-in advertising card: full screen while a placement shows. It shows the game's own
/// little in-world advert (title, a short picture loop, a line), the countdown and a skip button;
/// never the placement's internal name. The host handles its input.
/// </summary>
public static class AdCard
{
    private static Rectangle R((float X, float Y, float Width, float Height) r) => new(r.X, r.Y, r.Width, r.Height);

    /// <summary>The texts of the card: from the game's creative when it has one, else plain words.</summary>
    public static (string title, string caption, string countdown, string skip) Texts(Host host)
    {
        var ads = host.Ads;
        var c = ads.Creative;
        // Rounds up, so 4.2 s left reads 5 and 0 appears only once the time has run out.
        int left = (int)MathF.Ceiling(MathF.Max(0, ads.ShowingLeft));
        // A null or empty key gives the fallback, which is finished text and not another key.
        string T(string? key, string fallback) => string.IsNullOrEmpty(key) ? fallback : host.Texts[key];
        string countdown = host.Texts.Format(c is null || string.IsNullOrEmpty(c.CountdownKey) ? "ad.left" : c.CountdownKey, left);
        return (T(c?.TitleKey, host.Texts["ad.title"]), T(c?.CaptionKey, ""), countdown, T(c?.SkipKey, host.Texts["ad.skip"]));
    }

    public static void Draw(Host host, SceneRenderer renderer)
    {
        var ads = host.Ads;
        if (ads.Showing is null) return;
        var (title, caption, countdown, skip) = Texts(host);
        var at = AdCardLayout.For(host.ScreenWidth, host.ScreenHeight);
        var card = R(at.Card);
        var skipButton = R(at.Skip);
        Raylib.DrawRectangle(0, 0, host.ScreenWidth, host.ScreenHeight, new Color(10, 8, 16, 235));
        Raylib.DrawRectangleRounded(card, 0.06f, 8, new Color(36, 28, 52, 255));
        Raylib.DrawRectangleRoundedLinesEx(card, 0.06f, 8, 3, new Color(143, 127, 214, 255));
        renderer.DrawText(title, R(at.Title), AdCardLayout.TitleSize, TextAlign.Left, new Color(242, 209, 107, 255), true, false);
        renderer.DrawText(countdown, R(at.Countdown), AdCardLayout.TitleSize, TextAlign.Right, new Color(216, 208, 232, 255), false, false);

        // The advert itself: a short loop of pictures, gently bobbing, framed like a shop sign.
        var frames = ads.Creative?.Frames;
        var frame = R(at.Art);
        var art = new Rectangle(frame.X + 6, frame.Y + 6, frame.Width - 12, frame.Height - 12);
        Raylib.DrawRectangleRec(frame, new Color(26, 20, 32, 255));
        if (frames is { Count: > 0 })
        {
            float step = MathF.Max(0.05f, ads.Creative!.FrameSeconds);
            var pic = frames[(int)(ads.ShowingFor / step) % frames.Count];
            var tex = renderer.Textures.Get(pic);
            float bob = MathF.Sin(ads.ShowingFor * 3f) * 3f;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, pic.Width, pic.Height), new Rectangle(art.X, art.Y + bob, art.Width, art.Height), Vector2.Zero, 0, Color.White);
        }
        Raylib.DrawRectangleLinesEx(frame, 3, new Color(200, 152, 32, 255));
        if (caption.Length > 0)
            renderer.DrawText(caption, R(at.Caption), AdCardLayout.CaptionSize, TextAlign.Center, Color.White, true, true);

        float frac = ads.CardSeconds > 0 ? Math.Clamp(1 - ads.ShowingLeft / ads.CardSeconds, 0, 1) : 1;
        var bar = R(at.Bar);
        Raylib.DrawRectangleRec(bar, new Color(20, 14, 30, 255));
        Raylib.DrawRectangleRec(bar with { Width = bar.Width * frac }, new Color(143, 127, 214, 255));
        bool hover = AdService.OnSkip(host.Input.PointerPosition, host.ScreenWidth, host.ScreenHeight);
        Raylib.DrawRectangleRounded(skipButton, 0.3f, 8, hover ? new Color(90, 74, 140, 255) : new Color(58, 47, 91, 255));
        Raylib.DrawRectangleRoundedLinesEx(skipButton, 0.3f, 8, 2, new Color(200, 190, 240, 255));
        renderer.DrawText(skip, skipButton, AdCardLayout.SkipSize, TextAlign.Center, Color.White, true, false);
    }
}
