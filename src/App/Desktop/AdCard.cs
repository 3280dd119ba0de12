/*
 * Paints the ad card over the finished scene, in the 1280×720 logical picture rather than window
 * pixels. Draw runs once per frame and does nothing unless the host's ad service has a showing;
 * otherwise it asks Texts for the wording, then paints back to front: dimmed backdrop, panel,
 * picture, progress bar, skip button. It keeps no state between frames, so the animation,
 * countdown and bar all follow from the service's timers.
 */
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
    /// <summary>
    /// In logical pixels: 220 + 840 + 220 = 1280, so the card is centred across the picture.
    /// </summary>
    public static readonly Rectangle Card = new(220, 70, 840, 560);

    /// <summary>
    /// Takes its place from AdService, as the hover test in Draw does, with the same logical size;
    /// keep both on that source so the highlight matches the drawn button.
    /// </summary>
    private static Rectangle SkipButton
    {
        get
        {
            var (x, y, w, h) = AdService.SkipButton(Letterbox.LogicalWidth, Letterbox.LogicalHeight);
            return new Rectangle(x, y, w, h);
        }
    }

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
        Raylib.DrawRectangle(0, 0, Letterbox.LogicalWidth, Letterbox.LogicalHeight, new Color(10, 8, 16, 235));
        Raylib.DrawRectangleRounded(Card, 0.06f, 8, new Color(36, 28, 52, 255));
        Raylib.DrawRectangleRoundedLinesEx(Card, 0.06f, 8, 3, new Color(143, 127, 214, 255));
        renderer.DrawText(title, new Rectangle(Card.X + 30, Card.Y + 14, 300, 40), 26, TextAlign.Left, new Color(242, 209, 107, 255), true, false);
        renderer.DrawText(countdown, new Rectangle(Card.X + Card.Width - 330, Card.Y + 14, 300, 40), 26, TextAlign.Right, new Color(216, 208, 232, 255), false, false);

        // The advert itself: a short loop of pictures, gently bobbing, framed like a shop sign.
        var frames = ads.Creative?.Frames;
        // Centred across the card: 228 + 384 + 228 = 840.
        var art = new Rectangle(Card.X + 228, Card.Y + 66, 384, 256);
        Raylib.DrawRectangleRec(new Rectangle(art.X - 6, art.Y - 6, art.Width + 12, art.Height + 12), new Color(26, 20, 32, 255));
        if (frames is { Count: > 0 })
        {
            float step = MathF.Max(0.05f, ads.Creative!.FrameSeconds);
            // With a 0.5 s step and 3 frames, 1.7 s gives 3, which wraps to frame 0. The 0.05
            // floor above prevents a division by zero.
            var pic = frames[(int)(ads.ShowingFor / step) % frames.Count];
            var tex = renderer.Textures.Get(pic);
            // Swings at most 3 pixels either way, within the 6-pixel margin around the picture.
            float bob = MathF.Sin(ads.ShowingFor * 3f) * 3f;
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, pic.Width, pic.Height), new Rectangle(art.X, art.Y + bob, art.Width, art.Height), Vector2.Zero, 0, Color.White);
        }
        Raylib.DrawRectangleLinesEx(new Rectangle(art.X - 6, art.Y - 6, art.Width + 12, art.Height + 12), 3, new Color(200, 152, 32, 255));
        if (caption.Length > 0)
            renderer.DrawText(caption, new Rectangle(Card.X + 60, Card.Y + 340, Card.Width - 120, 90), 26, TextAlign.Center, Color.White, true, true);

        // The share already elapsed: 3 s left of 5 gives 0.4. A zero-length card shows a full bar
        // instead of dividing by zero.
        float frac = ads.CardSeconds > 0 ? Math.Clamp(1 - ads.ShowingLeft / ads.CardSeconds, 0, 1) : 1;
        var bar = new Rectangle(Card.X + 30, Card.Y + Card.Height - 110, Card.Width - 60, 8);
        Raylib.DrawRectangleRec(bar, new Color(20, 14, 30, 255));
        Raylib.DrawRectangleRec(bar with { Width = bar.Width * frac }, new Color(143, 127, 214, 255));
        bool hover = AdService.OnSkip(host.Input.PointerPosition, Letterbox.LogicalWidth, Letterbox.LogicalHeight);
        Raylib.DrawRectangleRounded(SkipButton, 0.3f, 8, hover ? new Color(90, 74, 140, 255) : new Color(58, 47, 91, 255));
        Raylib.DrawRectangleRoundedLinesEx(SkipButton, 0.3f, 8, 2, new Color(200, 190, 240, 255));
        renderer.DrawText(skip, SkipButton, 24, TextAlign.Center, Color.White, true, false);
    }
}
