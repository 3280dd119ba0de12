namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// Keeps a shrunk hero findable: while the hero is small, a bright ring of a fixed size (not shrunk
/// with the hero) pulses around it. It follows the hero from an object of its own, so the hero's
/// scale never reaches it. Drawing only.
/// </summary>
public sealed class HeroMarker : Component
{
    public Player? player;
    public SpriteView? ring;
    /// <summary>Pulses per second.</summary>
    public float rate = 1.5f;
    [NotCopied] private float t;

    protected override void OnLateFrame()
    {
        if (ring is null || player is null) return;
        bool show = player.isSmall && player.health > 0;
        t = show ? t + Time.UnscaledDelta : 0f;
        ring.Color = ring.Color.WithAlpha(show ? 0.6f + 0.4f * MathF.Sin(t * rate * MathF.Tau) : 0f);
        if (!show) return;
        var p = player.Object.Position;
        Object.Position = new Vector3(p.X, p.Y, 0);
    }
}
