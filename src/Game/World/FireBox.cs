namespace Undercroft.Game.World;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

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
