namespace Undercroft.Engine;

/// <summary>
/// The screen in reference pixels for a window of any shape: 1280 wide for shapes narrower than
/// 16:9 (16:10, 4:3 grow taller), 720 tall for wider ones, so anchored widgets spread to the real
/// corners and nothing designed for 1280×720 runs off the sides. Shapes past 5:4 or 21:9 are
/// letterboxed to those.
/// </summary>
public static class ScreenShape
{
    public const float NarrowestAspect = 5f / 4f, WidestAspect = 21f / 9f;

    public static (int Width, int Height) For(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return ((int)Widget.ReferenceWidth, (int)Widget.ReferenceHeight);
        float aspect = Math.Clamp(windowWidth / (float)windowHeight, NarrowestAspect, WidestAspect);
        const float reference = Widget.ReferenceWidth / Widget.ReferenceHeight;
        return aspect < reference
            ? ((int)Widget.ReferenceWidth, (int)MathF.Round(Widget.ReferenceWidth / aspect))
            : ((int)MathF.Round(Widget.ReferenceHeight * aspect), (int)Widget.ReferenceHeight);
    }
}
