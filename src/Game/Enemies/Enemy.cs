/*
 * Runs a melee foe from a per-frame update in which CanChase and chasingTime decide when it may
 * hunt. OnFrame settles walking speed and death first, then takes the nearest hero, and either
 * steps towards it or wanders through the EnemyParts helpers, which change this class's fields by
 * reference. TakeDamage and Freeze leave their mark in health, stopTime and normalSpeed, and a
 * later frame acts on it. An attack takes two steps: a hero inside the trigger starts the
 * animation, and the animation calls OnEnemyAttack to deal the damage.
 */
namespace Undercroft.Game.Enemies;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>The common room enemy: wanders, chases in windows, attacks in reach, dies and drops.</summary>
public sealed class Enemy : Component
{
    // Named to the damage path before the first one exists, so every hit on it goes the one way.
    static Enemy() => Damage.Takes<Enemy>(0, Damage.Role.Foe, static e => e.health, static (e, d) => e.TakeDamage(d));

    public bool isInFire;
    public SceneObject[] dropItems = Array.Empty<SceneObject>();
    /// <summary>
    /// When false, OnFrame returns before the chase, the wander and the obstacle rays, while
    /// health, death and facing are still handled.
    /// </summary>
    public bool isChasingEnemy = true;
    public float timeBtwAttack;
    public float startTimeBtwAttack = 1f;
    public int damage = 10;
    public int startHealth = 10;
    public int health = 10;
    public float speed = 2f;
    public SceneObject? deathEffect;
    public float stopTime;
    public float startStopTime = 0.2f;
    public float normalSpeed;
    public Player? player;
    public AnimationController? anim;
    public AddRoom? room;
    public ImageWidget? healthBar;
    public Body? rb;
    public float chasingSpeed = 4f;
    public SoundSource? audioSrc;
    public SoundClip[] replics = Array.Empty<SoundClip>();
    public SoundClip[] deathReplics = Array.Empty<SoundClip>();
    public float chasingDistance = 8f;
    public Vector2 directionToPlayer;
    public bool isChasing;
    public Vector2 directionNotChasing;
    public float changeVectorCooldown;
    public float leftTimeToChangeBorder = 1f;
    public float rightTimeToChangeBorder = 3f;
    public float raycastDistance = 1f;
    public int rayCount = 8;
    public int layerMask;
    /// <summary>
    /// Seconds until the obstacle rays may be cast again; a hit sets it back to TurnBackCooldown.
    /// </summary>
    public float changeMinus = 1f;
    public float chasingTime = 3f;
    public bool CanChase = true;
    public int dropChance;
    public SceneObject? diePostEffect;
    /// <summary>Told when a boss's minion dies, so the boss that keeps count of its minions hears of it.</summary>
    public Action<SceneObject>? onDeath;

    /// <summary>The one lot of 1..19 that leaves a drop.</summary>
    private const int DropLot = 9;
    private const float TurnBackCooldown = 1f;
    private const float FreezeSeconds = 3f;
    private static readonly Quaternion FacingPlusX = Angles.FromEuler(0, 180, 0);

    [NotCopied] private FreezeLatch frozen;

    protected override void OnStart()
    {
        rb = GetComponent<Body>();
        anim = GetComponent<AnimationController>();
        audioSrc = GetComponent<SoundSource>();
        player = FindComponent<Player>();
        room = Object.Parent?.GetComponentInParent<AddRoom>();
        normalSpeed = speed;
        healthBar = EnemyParts.SetUpHealthBar(Object);
        changeVectorCooldown = Random.Range(leftTimeToChangeBorder, rightTimeToChangeBorder);
        // The upper bound is exclusive, so the lot is 1 to 19 and a drop comes once in nineteen
        // deaths on average.
        dropChance = Random.Range(1, 20);
        directionNotChasing = new Vector2(-1, 0);
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        EnemyParts.FillHealthBar(healthBar, health, startHealth);
        chasingTime -= dt;

        // Speed is rewritten here each frame, so a lasting change must go into normalSpeed. It
        // drives the wander alone; the chase uses chasingSpeed, which neither a stun nor a freeze
        // touches.
        EnemyParts.StopOrGo(ref speed, ref stopTime, normalSpeed, dt);

        // Death is decided here rather than in TakeDamage, and nothing returns afterwards, so the
        // rest of the frame still runs for the dying foe.
        if (health <= 0)
        {
            Die();
            if (dropChance == DropLot && dropItems.Length > 0)
                Instantiate(dropItems[Random.Range(0, dropItems.Length)], Position);
            // Boss minions report to the boss instead, in Die.
            if (Object.Name != Names.FlinkClone) room?.enemies.Remove(Object);
        }

        var here = Object.Position2;
        // Each frame the foe chases, faces and strikes the nearest standing hero.
        player = Heroes.Rechoose(Scene, here, player);
        bool alive = player is not null && SceneObject.Exists(player.Object);
        // Without a living hero the target is the foe's own position, which gives distance 0; the
        // alive test below then keeps it from chasing.
        var target = alive ? player!.Object.Position2 : here;
        // isChasing still holds the previous frame's answer here, since it is set further down.
        bool faceRight = isChasing ? alive && target.X > here.X : directionNotChasing.X > 0;
        Object.Rotation = faceRight ? FacingPlusX : Quaternion.Identity;

        // Testing CanChase lets one expiry queue one call; chasingTime stays below zero through
        // the pause and would otherwise queue another each frame.
        if (chasingTime <= 0 && CanChase)
        {
            CallLater(nameof(SetCanChaseTrue), Random.Range(2f, 5f));
            CanChase = false;
        }

        if (!isChasingEnemy) return;

        var d = target - here;
        float dist = d.Length();
        directionToPlayer = dist <= 0.00001f ? Vector2.Zero : d / dist;

        if (alive && dist < chasingDistance && CanChase)
        {
            isChasing = true;
            // Kept so that a broken-off chase wanders on towards where the hero last was. Its
            // length doesn't matter, as Wander normalises it.
            directionNotChasing = d;
            float step = chasingSpeed * dt;
            // Lands on the hero instead of overshooting: at speed 4 and a frame of 0.02 s the step
            // is 0.08, so a hero 0.05 away is reached exactly. It also avoids dividing by a zero
            // distance.
            var next = dist <= step ? target : here + d / dist * step;
            Object.Position = new Vector3(next, 0);
        }
        else
        {
            isChasing = false;
            EnemyParts.Wander(this, rb, speed, dt, ref directionNotChasing, ref changeVectorCooldown, leftTimeToChangeBorder, rightTimeToChangeBorder);
        }

        EnemyParts.TurnBackFromObstacles(Physics, Object.Position2, rayCount, raycastDistance, layerMask, dt, TurnBackCooldown,
            ref changeMinus, ref directionNotChasing);
    }

    public void ChangeVector() =>
        EnemyParts.Turn(this, ref directionNotChasing, ref changeVectorCooldown, leftTimeToChangeBorder, rightTimeToChangeBorder);

    protected override void OnContact(Contact contact)
    {
        if (contact.Other.Object.Tag == Tags.Wall) ChangeVector();
    }

    /// <summary>
    /// The cooldown runs down only while a hero stays in the trigger, so stepping out pauses it.
    /// </summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag != Tags.Player) return;
        if (timeBtwAttack <= 0)
        {
            anim?.SetTrigger("attack");
            timeBtwAttack = startTimeBtwAttack;
        }
        else timeBtwAttack -= Time.Delta;
    }

    /// <summary>The blow, called by the attack animation when it lands.</summary>
    public void OnEnemyAttack()
    {
        // The blow falls on the hero OnFrame last chose, not on the collider that started the
        // animation.
        if (player is not null)
        {
            if (deathEffect is not null) Instantiate(deathEffect, player.Object.Position);
            Damage.Deal(player.Object, damage, Object);
        }
        CanChase = false;
        CallLater(nameof(SetCanChaseTrue), Random.Range(2f, 5f));
    }

    public void SetCanChaseTrue()
    {
        // The time must be renewed along with the flag, or the next OnFrame would end the chase at
        // once.
        chasingTime = Random.Range(1f, 3f);
        CanChase = true;
    }

    public void TakeDamage(int damage)
    {
        EnemyParts.ShowHealthBar(Object);
        stopTime = startStopTime;
        health -= damage;
        if (deathEffect is not null && Object.Scene is not null) Instantiate(deathEffect, Position);
    }

    private void Die()
    {
        if (Object.Name == Names.FlinkClone) onDeath?.Invoke(Object);
        if (diePostEffect is not null) Instantiate(diePostEffect, Position);
        RunStats.Of(Host).Killed(Object);
        Destroy(Object);
    }

    /// <summary>
    /// Stops the wandering for 3 s. A freeze during another extends it to 3 s after the latest
    /// one and then gives back the speed from before the first: remembering the frozen 0 instead
    /// would leave the enemy unable to wander for good.
    /// </summary>
    public IEnumerator Freeze()
    {
        // Works on normalSpeed because speed is copied from it each frame. With freezes at 0 s and
        // 2 s, the first ends at 3 s without effect and the second restores the speed at 5 s.
        frozen.Begin(ref normalSpeed);
        yield return Wait.Seconds(FreezeSeconds);
        frozen.End(ref normalSpeed);
    }

    public SoundClip? GetRandomReplic() => replics.Length == 0 ? null : replics[Random.Range(0, replics.Length)];
    public SoundClip? GetRandomDeathReplic() => deathReplics.Length == 0 ? null : deathReplics[Random.Range(0, deathReplics.Length)];
}
