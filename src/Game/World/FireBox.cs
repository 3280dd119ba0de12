namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>A box that bursts into a fire patch when a projectile hits it.</summary>
public sealed class FireBox : Component
{
    public SceneObject? fire;
    public SceneObject? explosionEffect;

    /// <summary>Set by the burst: a box bursts once, whoever shoots it and however many rounds reach it in a frame.</summary>
    [NotCopied] private bool burst;

    public void DestroyBox()
    {
        if (burst) return;
        burst = true;
        if (explosionEffect is not null) Instantiate(explosionEffect, Position);
        if (fire is not null) Instantiate(fire, Position);
        Destroy(Object);
    }
}
