using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Where the logical picture sits in a window of any size: the picture takes the window's shape
/// (see <see cref="ScreenShape"/>), so it fills the window and only shapes past the supported ones
/// show bars.
/// </summary>
public readonly record struct Letterbox(float Scale, Vector2 Origin, int Width, int Height)
{
    /// <summary>The 16:9 picture a window opens with.</summary>
    public const int LogicalWidth = 1280, LogicalHeight = 720;

    public static Letterbox For(int windowWidth, int windowHeight)
    {
        var (w, h) = ScreenShape.For(windowWidth, windowHeight);
        float s = MathF.Min(windowWidth / (float)w, windowHeight / (float)h);
        if (s <= 0 || float.IsNaN(s)) s = 1;
        return new Letterbox(s, new Vector2((windowWidth - w * s) / 2f, (windowHeight - h * s) / 2f), w, h);
    }

    public Vector2 WindowToLogical(Vector2 window) => (window - Origin) / Scale;

    public (float x, float y, float w, float h) Destination => (Origin.X, Origin.Y, Width * Scale, Height * Scale);
}
