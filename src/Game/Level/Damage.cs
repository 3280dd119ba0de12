namespace Undercroft.Game.Level;

using System.Numerics;
using Undercroft.Engine;

/// <summary>
/// The one way a hit takes health, whatever dealt it (a round, a bite, a sting, a blast, fire, a
/// boss's blow) and whatever it lands on (an enemy, a boss, the spawner, a breakable box, the hero).
/// It applies the damage to each kind the target carries (the kinds share no base type), works out
/// the health the target actually lost (never counting below 0), feeds the run's figures and tells
/// the hit feed, once per hit. Each kind names itself here as its type is first used (see
/// <see cref="Takes{T}"/>), so the contract knows no kind and every kind stands on the contract.
/// </summary>
public static class Damage
{
    /// <summary>What a hit does to a kind: foes count as damage dealt, the hero as damage taken, things as neither.</summary>
    public enum Role { Foe, Thing, Hero }

    private sealed record Kind(int Order, Role Role, Func<SceneObject, bool> Has, Func<SceneObject, int, int> Apply);

    private static readonly object gate = new();
    private static Kind[] kinds = [];
    /// <summary>Which hero's seat a source of a hero's hit stands for (its round, its blast), or -1; set by the kind that knows.</summary>
    private static Func<SceneObject, int>? seatOf;

    /// <summary>Names how to tell the seat of the hero whose round (or blast) a source is, so each hero's share of the figures is kept.</summary>
    public static void Credits(Func<SceneObject, int> seat) => Volatile.Write(ref seatOf, seat);

    /// <summary>
    /// Names a kind that takes damage: its health before and after a hit gives what it lost. Kinds are
    /// tried in <paramref name="order"/> (a fixed rank, so the order never depends on which kind was
    /// used first); a kind named again replaces its row.
    /// </summary>
    public static void Takes<T>(int order, Role role, Func<T, int> health, Action<T, int> take) where T : class
    {
        var kind = new Kind(order, role, static o => o.GetComponent<T>() is not null, (o, damage) =>
        {
            if (o.GetComponent<T>() is not { } k) return -1;
            int before = health(k);
            take(k, damage);
            return Lost(before, health(k));
        });
        lock (gate)
            Volatile.Write(ref kinds, kinds.Where(k => k.Order != order).Append(kind).OrderBy(k => k.Order).ToArray());
    }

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
        // Each kind the object carries is tried in turn; what it lost is the most any kind lost.
        var all = Volatile.Read(ref kinds);
        int dealt = -1;
        foreach (var k in all)
            if (k.Role == Role.Foe) dealt = Math.Max(dealt, k.Apply(target, damage));
        if (dealt >= 0)
        {
            stats.Dealt(dealt);
            if (heroShot) stats.Landed();
            if (heroShot && source is not null && Volatile.Read(ref seatOf) is { } credit && credit(source) is >= 0 and var seat)
                stats.DealtBy(seat, dealt, target);
        }
        lost = dealt;
        foreach (var k in all)
        {
            if (k.Role == Role.Thing) lost = Math.Max(lost, k.Apply(target, damage));
            else if (k.Role == Role.Hero && k.Has(target))
            {
                // Named before the blow lands, so a blow that ends the run is the one the figures name.
                if (source is not null) stats.HurtBy(source.Name);
                int taken = Math.Max(0, k.Apply(target, damage));
                stats.Taken(taken);
                lost = Math.Max(lost, taken);
            }
        }

        if (lost < 0) return -1;
        HitFeed.Of(scene.Host).Report(new Hit(target, at ?? target.Position, lost, source));
        return lost;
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
