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
    /// <summary>A white flash over the picture until this game time (a hit), fading over <see cref="FlashSeconds"/>.</summary>
    [NotCopied] public double FlashUntil;
    [NotCopied] public float FlashSeconds = 0.1f;
    /// <summary>Drawn this far from its object in world units (a visual kick that moves nothing of the rules).</summary>
    [NotCopied] public System.Numerics.Vector2 DrawOffset;
    /// <summary>A push of the drawn picture that fades out with the flash (a hit's jolt), in world units.</summary>
    [NotCopied] public System.Numerics.Vector2 Jolt;

    /// <summary>How white the flash is at a game time, 0 to 1.</summary>
    public float FlashAt(double now) => FlashUntil <= now || FlashSeconds <= 0 ? 0f : (float)Math.Min(1.0, (FlashUntil - now) / FlashSeconds);

    /// <summary>Starts the flash afresh (a second hit restarts it rather than stacking).</summary>
    public void Flash(double now, float seconds) { FlashSeconds = seconds; FlashUntil = now + seconds; }
}
