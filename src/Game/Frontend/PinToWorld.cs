namespace Undercroft.Game.Frontend;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// Keeps a screen widget over a point of the world (a credits block that scrolls in the world is
/// read on screen), through the scene's main camera.
/// </summary>
public sealed class PinToWorld : Component
{
    public Widget? widget;

    [NotCopied] private CameraView? cam;

    protected override void OnLateFrame()
    {
        // The view is looked up again only when the one in use stops being the main one.
        if (cam is null || !Exists(cam) || !cam.IsMain || !cam.IsActiveAndEnabled) cam = CameraView.Main(Scene);
        if (widget is null || cam is null) return;
        widget.Anchor = Vector2.Zero;
        widget.Offset = cam.WorldToScreen(Object.Position2, (int)Widget.ReferenceWidth, (int)Widget.ReferenceHeight);
    }
}
