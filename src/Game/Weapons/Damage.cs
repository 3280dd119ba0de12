namespace Undercroft.Game.Weapons;

using Undercroft.Game.Bosses;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;

/// <summary>
/// Damage routing by tag: enemy and boss kinds share no base type, so a caller tries each kind the
/// object carries and skips the rest silently.
/// </summary>
public static class Damage
{
    public static void ToEnemy(Engine.SceneObject obj, int damage)
    {
        RunStats.Current.Dealt(damage);
        HitFeed.Of(Engine.Host.Current).Report(new Hit(obj, obj.Position, damage, null)); // until the one damage path reports every hit
        obj.GetComponent<Enemy>()?.TakeDamage(damage);
        obj.GetComponent<Magician_Enemy>()?.TakeDamage(damage);
        obj.GetComponent<EnemyBee>()?.TakeDamage(damage);
    }

    /// <summary>Subtracts from the current bar's health of every boss kind present.</summary>
    public static void SubtractBossHealth(Engine.SceneObject obj, int damage)
    {
        RunStats.Current.Dealt(damage);
        HitFeed.Of(Engine.Host.Current).Report(new Hit(obj, obj.Position, damage, null)); // until the one damage path reports every hit
        if (obj.GetComponent<Boss_Tarvel>() is { } a) a.health -= damage;
        if (obj.GetComponent<Quillo_Boss>() is { } b) b.health -= damage;
        if (obj.GetComponent<Boss_Morrik>() is { } c) c.health -= damage;
    }

    public static void ToBoss(Engine.SceneObject obj, int damage)
    {
        RunStats.Current.Dealt(damage);
        HitFeed.Of(Engine.Host.Current).Report(new Hit(obj, obj.Position, damage, null)); // until the one damage path reports every hit
        obj.GetComponent<Boss_Tarvel>()?.TakeDamage(damage);
        obj.GetComponent<Quillo_Boss>()?.TakeDamage(damage);
        obj.GetComponent<Boss_Morrik>()?.TakeDamage(damage);
    }
}
