namespace Undercroft.Engine;

/// <summary>Draws a picture at its object's placement; mirrored by a negative scale.</summary>
public sealed class SpriteView : Component
{
    public Picture? Picture;
    public Rgba Color = Rgba.White;
    /// <summary>Higher orders draw on top.</summary>
    public int SortingOrder;
    public bool FlipX, FlipY;
    /// <summary>Drawn size in world units; zero means the picture's own size.</summary>
    public System.Numerics.Vector2 Size;
}
