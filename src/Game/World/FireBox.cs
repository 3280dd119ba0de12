namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>A box that bursts into a fire patch when a projectile hits it.</summary>
public sealed class FireBox : Component
{
    public SceneObject? fire;
    public SceneObject? explosionEffect;

    public void DestroyBox()
    {
        if (explosionEffect is not null) Instantiate(explosionEffect, Position);
        if (fire is not null) Instantiate(fire, Position);
        Destroy(Object);
    }
}
