namespace Undercroft.Engine;

/// <summary>
/// Where the advert card's parts sit on a screen (reference pixels, top-left corners): the card in
/// the middle, its title and countdown on one line, the picture, the caption, the progress bar and
/// the skip button, each in a box of its own.
/// </summary>
public readonly record struct AdCardLayout(
    (float X, float Y, float Width, float Height) Card, (float X, float Y, float Width, float Height) Title,
    (float X, float Y, float Width, float Height) Countdown, (float X, float Y, float Width, float Height) Art,
    (float X, float Y, float Width, float Height) Caption, (float X, float Y, float Width, float Height) Bar,
    (float X, float Y, float Width, float Height) Skip)
{
    public const float TitleSize = 26, CaptionSize = 26, SkipSize = 24;

    public static AdCardLayout For(int screenWidth, int screenHeight)
    {
        float x = screenWidth / 2f - 420, y = screenHeight / 2f - 280;
        return new AdCardLayout(
            Card: (x, y, 840, 560),
            Title: (x + 30, y + 14, 380, 40),
            Countdown: (x + 430, y + 14, 380, 40),
            Art: (x + 222, y + 60, 396, 268),
            Caption: (x + 60, y + 340, 720, 90),
            Bar: (x + 30, y + 450, 780, 8),
            Skip: (x + 590, y + 476, 220, 60));
    }
}
