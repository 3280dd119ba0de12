/*
 * Holds an image widget's picture, colour and fill settings as plain data; only the fill fraction
 * is checked when set.
 */
namespace Undercroft.Engine;

public enum FillDirection { Horizontal, Vertical, Radial }

public sealed class ImageWidget : Widget
{
    private float fill = 1f;
    public Picture? Picture;
    public Rgba Color = Rgba.White;
    public bool Filled;
    public FillDirection FillDirection = FillDirection.Horizontal;

    /// <summary>Fill fraction, always kept in [0, 1].</summary>
    public float FillAmount
    {
        get => fill;
        // Math.Clamp returns NaN unchanged, so NaN is turned to 0 first; 1.7 is stored as 1.
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}
