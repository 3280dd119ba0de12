namespace Undercroft.Game.Level.Flow;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// At the screen's edge, an arrow toward the fight's boss while the boss is off the screen, so the
/// player always knows where it is. Drawing only.
/// </summary>
public sealed class BossPointer : Component
{
    public GameManager? gameManager;
    public ImageWidget? image;
    /// <summary>The arrow pointing up, right, down and left.</summary>
    public Picture[] arrows = Array.Empty<Picture>();
    /// <summary>How far inside the edge the arrow sits, in reference pixels.</summary>
    public float inset = 46f;
    [NotCopied] private CameraView? camera;

    protected override void OnLateFrame()
    {
        if (image is null) return;
        var boss = gameManager?.StageBoss;
        if (!Component.Exists(camera) || !camera!.Object.ActiveInHierarchy) camera = CameraView.Main(Scene);
        bool show = SceneObject.Exists(boss) && boss!.ActiveInHierarchy && camera is not null && arrows.Length == 4;
        Vector2 p = default, size = new(Host.ScreenWidth, Host.ScreenHeight);
        if (show)
        {
            p = camera!.WorldToScreen(boss!.Position2, Host.ScreenWidth, Host.ScreenHeight);
            show = p.X < 0 || p.Y < 0 || p.X > size.X || p.Y > size.Y;
        }
        image.Color = image.Color.WithAlpha(show ? 1f : 0f);
        if (!show) return;
        var c = size / 2;
        var d = p - c;
        float t = MathF.Min(MathF.Abs(d.X) > 1e-3f ? (c.X - inset) / MathF.Abs(d.X) : float.MaxValue,
                            MathF.Abs(d.Y) > 1e-3f ? (c.Y - inset) / MathF.Abs(d.Y) : float.MaxValue);
        image.Offset = c + d * t;
        int quarter = MathF.Abs(d.X) > MathF.Abs(d.Y) ? (d.X > 0 ? 1 : 3) : (d.Y > 0 ? 2 : 0);
        image.Picture = arrows[quarter];
    }
}
