using System.Collections;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The magician enemy (its behaviour arrives with its own capability).</summary>
public sealed class Magician_Enemy : Component
{
    public int health = 10;
    public bool isInFire;
    public void TakeDamage(int damage) { health -= damage; }
    public IEnumerator Freeze() { yield break; }
}

/// <summary>The bee enemy (its behaviour arrives with its own capability).</summary>
public sealed class EnemyBee : Component
{
    public int health = 3;
    public void TakeDamage(int damage) { health -= damage; }
}
