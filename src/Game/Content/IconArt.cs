namespace Undercroft.Game.Content;

using Undercroft.Engine;

/// <summary>
/// The program's icon: the hero under a stone arch with a torch-lit rim, 16 pixels square. The
/// window, the desktop entry and the release archives all show this one picture, scaled up whole.
/// </summary>
public static class IconArt
{
    private static readonly string[] Rows =
    {
        "....kkkkkkkk....",
        "..kkuuuuuuuukk..",
        ".kuummmmmmmmuuk.",
        ".kummkkkkkkmmuk.",
        "kumkkFhhhhFkkmuk",
        "kumkFhhhhhhFkmuk",
        "kumkFhssssSFkmuk",
        "kumkFwkswkSFkmuk",
        "kumkFsssssSFkmuk",
        "kMmkFFSssSFFkmMk",
        "kMmkbBbbbbbBkmMk",
        "kMmkBbbybbbBkmMk",
        "kMmkYYYYYYYYkmMk",
        "kMMkeefeefeekMMk",
        "kkMkffeffeffkMkk",
        ".kkkkkkkkkkkkkk.",
    };

    /// <summary>The icon at 16×16.</summary>
    public static Picture Icon() => Art.Get("program_icon", () => Palette.Pic("program_icon", Rows));

    /// <summary>The icon enlarged <paramref name="scale"/> times, each pixel a square block (pixel art stays crisp).</summary>
    public static Picture Scaled(int scale)
    {
        var src = Icon();
        int w = src.Width * scale, h = src.Height * scale;
        var px = new Rgba[w * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++) px[y * w + x] = src.Pixels[y / scale * src.Width + x / scale];
        return new Picture($"program_icon_x{scale}", w, h, px);
    }
}
