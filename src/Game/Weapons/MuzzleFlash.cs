namespace Undercroft.Game.Weapons;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// The flash a weapon holds at its muzzle, shown for a moment at each shot, and the small kick of
/// the weapon's picture back along its aim. Both are drawing only: the weapon's object, its shot
/// point and every rule stay where they are.
/// </summary>
public sealed class MuzzleFlash : Component
{
    public SpriteView? flash, body;
    /// <summary>Seconds the flash shows; how far the picture kicks back (world units) and how fast it settles.</summary>
    public float seconds = 0.07f, kick = 0.14f, settle = 0.09f;
    [NotCopied] private float shownFor = float.MaxValue, kickAge = float.MaxValue;
    [NotCopied] private Vector2 kickDir;

    /// <summary>The weapon fired along <paramref name="aimDegrees"/>.</summary>
    public void Fire(float aimDegrees)
    {
        shownFor = 0f;
        kickAge = 0f;
        float a = aimDegrees * Angles.Deg2Rad;
        kickDir = -new Vector2(MathF.Cos(a), MathF.Sin(a));
        Apply();
    }

    protected override void OnFrame()
    {
        if (shownFor == float.MaxValue && kickAge == float.MaxValue) return;
        float dt = Time.FrameDelta;
        if (shownFor != float.MaxValue && (shownFor += dt) >= seconds) shownFor = float.MaxValue;
        if (kickAge != float.MaxValue && (kickAge += dt) >= settle) kickAge = float.MaxValue;
        Apply();
    }

    private void Apply()
    {
        if (flash is not null) flash.Color = flash.Color.WithAlpha(shownFor == float.MaxValue ? 0f : 1f);
        if (body is not null) body.DrawOffset = kickAge == float.MaxValue ? Vector2.Zero : kickDir * kick * (1 - kickAge / settle);
    }
}
