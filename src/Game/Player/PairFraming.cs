namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// The point the camera follows in a game of two: between the standing heroes (a fallen one never
/// holds the view back), with the camera's size widened in steps just far enough to frame them.
/// The steps are whole multiples of the art's pixel, so the pixel art stays crisp at each; the
/// follow's easing carries the view smoothly from one to the next.
/// </summary>
public sealed class PairFraming : Component
{
    public CameraFollow? follow;
    /// <summary>The sizes the camera may take, smallest first; the last is the widest it goes.</summary>
    public float[] sizes = [7.5f];
    /// <summary>World units kept between a hero and the screen's edge.</summary>
    public float margin = 2.5f;

    protected override void OnFrame()
    {
        var all = Heroes.All(Scene);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        int n = 0;
        foreach (var p in all)
        {
            if (!Heroes.Standing(p)) continue;
            min = Vector2.Min(min, p.Object.Position2);
            max = Vector2.Max(max, p.Object.Position2);
            n++;
        }
        if (n == 0) foreach (var p in all)
        {
            min = Vector2.Min(min, p.Object.Position2);
            max = Vector2.Max(max, p.Object.Position2);
            n++;
        }
        if (n == 0) return;
        var mid = (min + max) * 0.5f;
        Object.Position = new Vector3(mid, 0);
        if (follow is not null) follow.framingSize = SizeFor(max - min, Host.ScreenWidth / (float)Math.Max(1, Host.ScreenHeight));
    }

    /// <summary>The smallest step that shows a span of this width and height with the margin round it.</summary>
    public float SizeFor(Vector2 span, float aspect)
    {
        float need = MathF.Max(span.Y * 0.5f + margin, (span.X * 0.5f + margin) / MathF.Max(0.1f, aspect));
        foreach (var s in sizes) if (s >= need) return s;
        return sizes[^1];
    }
}
