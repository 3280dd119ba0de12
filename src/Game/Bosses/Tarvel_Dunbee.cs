namespace Undercroft.Game.Bosses;

using System.Collections;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// The first boss's minion spawner: a building that keeps producing "Enemy_Flink" minions while
/// fewer than six live, one every 10 to 15 seconds.
/// </summary>
public sealed class Tarvel_Dunbee : Component
{
    // Named to the damage path before the first one exists, so every hit on it goes the one way.
    static Tarvel_Dunbee() => Damage.Takes<Tarvel_Dunbee>(6, Damage.Role.Foe, static e => e.health, static (e, d) => e.TakeDamage(d));

    public SceneObject? flink;
    public int health = 20;
    public int startHealth;
    public ImageWidget? healthBar;
    public SceneObject? destroyEffect;

    /// <summary>A spawn happens while at most this many minions live, so six is the most at once.</summary>
    private const int SpawnWhileAtMost = 5;

    // Two hits in one frame must not count the spawner out of the boss's tally twice.
    [NotCopied] private bool dead;

    protected override void OnStart()
    {
        startHealth = health;
        if (Object.ChildCount > 0)
        {
            var holder = Object.GetChild(0);
            healthBar = holder.GetComponentInChildren<ImageWidget>();
            if (holder.ChildCount > 0) holder.GetChild(0).SetActive(false);
        }
        StartRoutine(nameof(SpawnFlinks));
    }

    protected override void OnFrame()
    {
        if (healthBar is not null && startHealth != 0) healthBar.FillAmount = (float)health / startHealth;
    }

    public IEnumerator SpawnFlinks()
    {
        var boss = FindComponent<Boss_Tarvel>();
        if (boss is null) yield break;
        if (boss.flinksQuontity <= SpawnWhileAtMost && flink is not null)
        {
            boss.AddFlink(Instantiate(flink, Object.Position));
            yield return Wait.Seconds(1f);
        }
        yield return Wait.Seconds(Random.Range(10f, 15f));
        StartRoutine(nameof(SpawnFlinks));
    }

    public void TakeDamage(int damage)
    {
        if (Object.ChildCount > 0 && Object.GetChild(0) is { ChildCount: > 0 } holder) holder.GetChild(0).SetActive(true);
        health -= damage;
        if (health > 0 || dead) return;
        dead = true;
        if (FindComponent<Boss_Tarvel>() is { } boss)
        {
            boss.dunbeesQuontity--;
            boss.dunbees.Remove(Object);
        }
        if (destroyEffect is not null) Instantiate(destroyEffect, Object.Position);
        Destroy(Object);
    }
}
