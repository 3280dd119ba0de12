namespace Undercroft.Game.Enemies;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>
/// A small flying kamikaze: flies straight at the player through anything, faster when close,
/// and on touching the player stings and dies. Never stunned, frozen or burnt.
/// </summary>
public sealed class EnemyBee : Component
{
    // Named to the damage path before the first one exists, so every hit on it goes the one way.
    static EnemyBee() => Damage.Takes<EnemyBee>(2, Damage.Role.Foe, static e => e.health, static (e, d) => e.TakeDamage(d));

    private Vector2 directionToPlayer;
    public Player? player;
    public float speed = 3f;
    public int damageToPlayer = 5;
    public SceneObject? deathEffect;
    public int startHealth = 3;
    public int health = 3;
    public ImageWidget? healthBar;
#pragma warning disable CS0169 // carried by the template, never read
    private float _Ydif;
#pragma warning restore CS0169
    public float attackDistance = 4f;
    public AddRoom? room;

    /// <summary>Close to the player the bee adds this much of its speed again: 2.3 × in all.</summary>
    private const float CloseBoost = 1.3f;
    private static readonly Quaternion FacingPlusX = Angles.FromEuler(0, 180, 0);

    protected override void OnStart()
    {
        room = Object.Parent?.GetComponentInParent<AddRoom>();
        player = FindComponent<Player>();
        if (Bar() is { } bar)
        {
            healthBar = bar.GetComponentInChildren<ImageWidget>();
            bar.SetActive(false);
        }
    }

    /// <summary>The bar object: the first child of the first child.</summary>
    private SceneObject? Bar() => Object.ChildCount > 0 && Object.GetChild(0) is { ChildCount: > 0 } holder ? holder.GetChild(0) : null;

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        if (healthBar is not null) healthBar.FillAmount = (float)health / startHealth;

        player = Heroes.Rechoose(Scene, Object.Position2, player);
        if (player is not null && SceneObject.Exists(player.Object))
        {
            var target = player.Object.Position2;
            var d = target - Object.Position2;
            float dist = d.Length();
            directionToPlayer = dist <= 0.00001f ? Vector2.Zero : d / dist;
            MoveTowards(target, speed * dt);
            Object.Rotation = target.X > Object.Position.X ? FacingPlusX : Quaternion.Identity;
            if (dist < attackDistance) MoveTowards(target, speed * CloseBoost * dt);
        }

        if (health <= 0)
        {
            RunStats.Of(Host).Killed(Object);
            Die();
        }
    }

    /// <summary>Straight towards the target, stopping on it rather than passing it.</summary>
    private void MoveTowards(Vector2 target, float step)
    {
        var here = Object.Position2;
        var d = target - here;
        float dist = d.Length();
        var next = dist <= step || dist <= 0.00001f ? target : here + d / dist * step;
        Object.Position = new Vector3(next, 0);
    }

    protected override void OnContact(Contact contact)
    {
        if (contact.OtherObject.Tag != Tags.Player) return;
        Damage.Deal(contact.OtherObject, damageToPlayer, Object);
        Die();
    }

    public void TakeDamage(int damage)
    {
        Bar()?.SetActive(true);
        health -= damage;
        if (deathEffect is not null && Object.Scene is not null) Instantiate(deathEffect, Position);
    }

    private void Die()
    {
        Destroy(Object);
        if (deathEffect is not null) Instantiate(deathEffect, Position);
        room?.enemies.Remove(Object);
    }
}
