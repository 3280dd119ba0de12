/*
 * Keeps a health counter for each boss or minion, which TakeDamage lowers with no floor, so a
 * reader must test for zero or less.
 */
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The first boss (its fight arrives with its own capability).</summary>
public sealed class Boss_Tarvel : Component
{
    public int health = 100;
    /// <summary>
    /// Tarvel_Dunbee checks this against its spawn limit and raises it whenever it adds to flinks.
    /// </summary>
    public int flinksQuontity;
    public List<SceneObject> flinks = new();
    public int dunbeesQuontity;
    public List<SceneObject> dunbees = new();
    public void TakeDamage(int damage) { health -= damage; }
}

public sealed class Boss_Morrik : Component
{
    public int health = 100;
    public void TakeDamage(int damage) { health -= damage; }
}

public sealed class Quillo_Boss : Component
{
    public int health = 100;
    public void TakeDamage(int damage) { health -= damage; }
}

/// <summary>The first boss's minion spawner.</summary>
public sealed class Tarvel_Dunbee : Component
{
    public int health = 20;
    public void TakeDamage(int damage) { health -= damage; }
}
