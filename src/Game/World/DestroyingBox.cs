namespace Undercroft.Game.World;

using Undercroft.Engine;

/// <summary>A breakable box with a few hit points.</summary>
public sealed class DestroyingBox : Component
{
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
