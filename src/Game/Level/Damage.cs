namespace Undercroft.Game.Level;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Enemies;
using Undercroft.Game.World;
using PlayerKind = Undercroft.Game.Player.Player;

/// <summary>
/// The one way a hit takes health, whatever dealt it (a round, a bite, a sting, a blast, fire, a
/// boss's blow) and whatever it lands on (an enemy, a boss, the spawner, a breakable box, the hero).
/// It applies the damage to each kind the target carries (the kinds share no base type), works out
/// the health the target actually lost (never counting below 0), feeds the run's figures and tells
/// the hit feed, once per hit.
/// </summary>
public static class Damage
{
    /// <summary>
    /// Deals <paramref name="damage"/> to <paramref name="target"/> and returns the health it lost, or
    /// -1 when the target has nothing that takes damage (then nothing is counted or told).
    /// <paramref name="heroShot"/>: the hit of one of the hero's rounds (or its blast), which the
    /// accuracy counts. <paramref name="at"/>: where it landed (the target's place when not given).
    /// </summary>
    public static int Deal(SceneObject target, int damage, SceneObject? source, bool heroShot = false, Vector3? at = null)
    {
        if (damage <= 0 || !SceneObject.Exists(target) || target.Scene is not { } scene) return -1;
        var stats = RunStats.Of(scene.Host);
        int lost = -1;
        // The foes: each kind the object carries is tried in turn; what it lost is the most any kind lost.
        // The lambdas capture nothing, so each is made once: a hit allocates nothing.
        lost = Apply(target.GetComponent<Enemy>(), damage, lost, static e => e.health, static (e, d) => e.TakeDamage(d));
        lost = Apply(target.GetComponent<Magician_Enemy>(), damage, lost, static e => e.health, static (e, d) => e.TakeDamage(d));
        lost = Apply(target.GetComponent<EnemyBee>(), damage, lost, static e => e.health, static (e, d) => e.TakeDamage(d));
        lost = Apply(target.GetComponent<Boss_Tarvel>(), damage, lost, static e => e.health, static (e, d) => e.TakeDamage(d));
        lost = Apply(target.GetComponent<Quillo_Boss>(), damage, lost, static e => e.health, static (e, d) => e.TakeDamage(d));
        lost = Apply(target.GetComponent<Boss_Morrik>(), damage, lost, static e => e.health, static (e, d) => e.TakeDamage(d));
        lost = Apply(target.GetComponent<Tarvel_Dunbee>(), damage, lost, static e => e.health, static (e, d) => e.TakeDamage(d));
        bool foe = lost >= 0;
        if (foe)
        {
            stats.Dealt(lost);
            if (heroShot) stats.Landed();
        }

        lost = Apply(target.GetComponent<DestroyingBox>(), damage, lost, static b => b.hp, static (b, d) => b.DestroyBox(d));

        if (target.GetComponent<PlayerKind>() is { } player)
        {
            if (source is not null) stats.HurtBy(source.Name);
            int b = player.health;
            player.ChangeHealth(-damage);
            int taken = Lost(b, player.health);
            stats.Taken(taken);
            lost = Math.Max(lost, taken);
        }

        if (lost < 0) return -1;
        HitFeed.Of(scene.Host).Report(new Hit(target, at ?? target.Position, lost, source));
        return lost;
    }

    private static int Apply<T>(T? kind, int damage, int lost, Func<T, int> health, Action<T, int> take) where T : class
    {
        if (kind is null) return lost;
        int before = health(kind);
        take(kind, damage);
        return Math.Max(lost, Lost(before, health(kind)));
    }

    /// <summary>
    /// Whether an earlier entry of an area's list belongs to the same object: an area effect hits each
    /// object once, however many of its colliders (a body and a reach, a capsule and a pickup area) lie in it.
    /// </summary>
    public static bool SeenBefore(Collider[] colliders, int i)
    {
        var o = colliders[i].Object;
        for (int k = 0; k < i; k++)
            if (colliders[k] is { } e && ReferenceEquals(e.Object, o)) return true;
        return false;
    }

    /// <summary>Health lost between two readings, counting only what lay above 0.</summary>
    public static int Lost(int before, int after) => Math.Max(0, before) - Math.Max(0, Math.Min(before, after));
}
