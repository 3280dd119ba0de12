namespace Undercroft.Game.World;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>A breakable box with a few hit points.</summary>
public sealed class DestroyingBox : Component
{
    // Named to the damage path before the first one exists, so every hit on it goes the one way.
    static DestroyingBox() => Damage.Takes<DestroyingBox>(7, Damage.Role.Thing, static e => e.hp, static (e, d) => e.DestroyBox(d));

    public SceneObject? destroyEffect;
    public int hp = 3;

    /// <summary>A box already at zero that is hit again in the same frame breaks again.</summary>
    public void DestroyBox(int damage)
    {
        hp -= damage;
        if (hp > 0) return;
        if (destroyEffect is not null) Instantiate(destroyEffect, Position);
        Destroy(Object);
    }
}
