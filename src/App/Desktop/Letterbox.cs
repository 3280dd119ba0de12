/*
 * Fits the fixed 1280×720 picture into a window by the smaller of the two axis ratios and centres
 * it, leaving equal bars on the other axis.
 */
using System.Numerics;

namespace Undercroft.App.Desktop;

/// <summary>Where the fixed logical picture sits in a window of any size, keeping its aspect.</summary>
public readonly record struct Letterbox(float Scale, Vector2 Origin)
{
    public const int LogicalWidth = 1280, LogicalHeight = 720;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        float s = MathF.Min(windowWidth / (float)LogicalWidth, windowHeight / (float)LogicalHeight);
        // A zero-sized window would give scale 0, and WindowToLogical divides by Scale.
        if (s <= 0 || float.IsNaN(s)) s = 1;
        return new Letterbox(s, new Vector2((windowWidth - LogicalWidth * s) / 2f, (windowHeight - LogicalHeight * s) / 2f));
    }

    public Vector2 WindowToLogical(Vector2 window) => (window - Origin) / Scale;

    public (float x, float y, float w, float h) Destination => (Origin.X, Origin.Y, LogicalWidth * Scale, LogicalHeight * Scale);
}
