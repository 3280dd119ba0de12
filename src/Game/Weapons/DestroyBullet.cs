namespace Undercroft.Game.Weapons;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>Swallows every projectile that enters its trigger area.</summary>
public sealed class DestroyBullet : Component
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.Object.Tag == Tags.Bullet) Destroy(other.Object);
    }
}
