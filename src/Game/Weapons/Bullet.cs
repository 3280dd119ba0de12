namespace Undercroft.Game.Weapons;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>A projectile: flies along its up axis, casts a ray ahead and acts on what it finds.</summary>
public sealed class Bullet : Component
{
    public enum TypeOfBullet { Default = 0, Ricochette = 1, RPG = 2, Freezy = 3, TNT = 4 }

    public float speed = 20f;
    public float lifetime = 2f;
    public float distance = 0.3f;
    public int damage = 1;
    public int destroyItemsDamage = 1;
    public int whatIsSolid;
    public SceneObject? freeze;
    public int quantityOfRicochettes;
    public RayHit? hitInfo;
    public int quontityOfCrossedItems;
    public int quontityOfCrossingItems;
    public SceneObject? destroyEffect;
    public Body? rb;
    public Vector3 lastVelocity;
    public TypeOfBullet typeOfBullet;
    public bool enemyBullet;
    public bool isFromBoss;

    /// <summary>Bounces a ricochet survives; the one after the last destroys it.</summary>
    private const int MaxRicochettes = 4;
    private const float TntFuse = 0.3f;

    [NotCopied] private bool exploded;

    protected override void OnStart()
    {
        if (typeOfBullet == TypeOfBullet.TNT) CallLater(nameof(BlowUp), TntFuse);
        rb = GetComponent<Body>();
        CallLater(nameof(DestroyBullet), lifetime);
    }

    protected override void OnFrame()
    {
        if (typeOfBullet == TypeOfBullet.Ricochette && rb is not null)
        {
            var v = rb.Velocity;
            lastVelocity = new Vector3(v.X, v.Y, 0f);
        }

        hitInfo = Physics.RayCast(Object.Position2, Object.Up, distance, whatIsSolid, out var hit) ? hit : null;
        if (hitInfo is not null) ActOnRayHit(hit.Collider);

        float dt = Time.Delta;
        if (typeOfBullet != TypeOfBullet.Ricochette)
        {
            var up = Object.Up;
            Object.Position += new Vector3(up.X, up.Y, 0f) * speed * dt;
        }

        lifetime -= dt;
        if (lifetime < 0f)
        {
            // The end-of-life call is due now; running it here keeps a rocket from vanishing
            // unexploded when rounding puts the countdown a frame ahead of the delayed call.
            if (IsCallPending(nameof(DestroyBullet)))
            {
                CancelCalls(nameof(DestroyBullet));
                DestroyBullet();
            }
            Destroy(Object);
        }
    }

    /// <summary>What the projectile does with the collider its ray found this frame.</summary>
    internal void ActOnRayHit(Collider h)
    {
        var target = h.Object;
        string tag = target.Tag;

        if (typeOfBullet == TypeOfBullet.Freezy)
        {
            if (tag == Tags.Player && target.GetComponent<Player>() is { isFreezed: false } frozen)
            {
                RunStats.Of(Host).HurtBy(Object.Name);
                frozen.ChangeHealth(-damage);
                if (freeze is not null) Instantiate(freeze, target.Position);
                StartRoutineOn(frozen, nameof(Player.Freeze));
            }
            Destroy(Object);
        }

        // Bouncing projectiles ignore what their ray finds.
        if (typeOfBullet == TypeOfBullet.Ricochette) return;

        if (tag == Tags.Enemy && !h.IsTrigger)
        {
            Damage.ToEnemy(target, damage);
            if (target.GetComponent<EnemyBee>() is not null) DestroyBullet();
        }
        HitBossOrSpawner(target, tag);
        if (tag == Tags.Enemy && h.IsTrigger && target.GetComponent<EnemyBee>() is { } bee)
        {
            bee.TakeDamage(damage);
            DestroyBullet();
        }
        if (tag == Tags.DestroyingBox) BreakCrate(target);
        if (tag == Tags.ExplosingBox) SetOff(target);
        if (tag == Tags.FireBox) target.GetComponent<FireBox>()?.DestroyBox();

        if (enemyBullet)
        {
            if (tag == Tags.Player) { RunStats.Of(Host).HurtBy(Object.Name); target.GetComponent<Player>()?.ChangeHealth(-damage); }
            if (tag == Tags.ExplosingBox)
            {
                SetOff(target);
                Destroy(Object);
            }
            if (tag == Tags.FireBox) target.GetComponent<FireBox>()?.DestroyBox();
        }

        quontityOfCrossedItems += 1;
        if (!h.IsTrigger) DestroyBullet();
    }

    /// <summary>Bosses and the minion spawner always end the projectile, whatever its pass-through count.</summary>
    private void HitBossOrSpawner(SceneObject target, string tag)
    {
        if (tag == Tags.Boss) Damage.SubtractBossHealth(target, damage);
        else if (tag == Tags.Building) target.GetComponent<Tarvel_Dunbee>()?.TakeDamage(damage);
        else return;
        Destroy(Object);
    }

    private static void SetOff(SceneObject box)
    {
        if (box.GetComponent<ExplosingBox>() is { } eb) StartRoutineOn(eb, nameof(ExplosingBox.ExplodeBox));
    }

    /// <summary>Routines cannot run on a switched-off object; such a target is left alone.</summary>
    private static void StartRoutineOn(Component c, string routine)
    {
        if (c.Object.ActiveInHierarchy) c.StartRoutine(routine);
    }

    /// <summary>The conditional self-destruction: only once the pass-through count is reached.</summary>
    public void DestroyBullet()
    {
        if (quontityOfCrossedItems < quontityOfCrossingItems) return;
        switch (typeOfBullet)
        {
            case TypeOfBullet.Ricochette:
                if (quantityOfRicochettes >= MaxRicochettes) Destroy(Object);
                break;
            case TypeOfBullet.RPG:
                Explode();
                break;
            case TypeOfBullet.Default:
                Destroy(Object);
                break;
        }
    }

    public void BlowUp() => Explode();

    /// <summary>The explosive kinds' end: the blast effect, the own box's immediate explosion, gone.</summary>
    private void Explode()
    {
        // One projectile, one blast: a hit can reach the self-destruction twice in a frame.
        if (exploded) return;
        exploded = true;
        SpawnDestroyEffect();
        GetComponent<ExplosingBox>()?.DestroyBox(false);
        Destroy(Object);
    }

    private void SpawnDestroyEffect()
    {
        if (destroyEffect is not null) Instantiate(destroyEffect, Object.Position);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var target = other.Object;
        if (target.Tag != Tags.Boss || isFromBoss) return;
        Damage.SubtractBossHealth(target, 2 * damage);
        if (typeOfBullet == TypeOfBullet.RPG)
        {
            Damage.SubtractBossHealth(target, damage);
            Explode();
        }
        Destroy(Object);
    }

    protected override void OnContact(Contact contact)
    {
        var target = contact.OtherObject;
        string tag = target.Tag;

        if (typeOfBullet == TypeOfBullet.Freezy && tag == Tags.Enemy)
        {
            if (freeze is not null) Instantiate(freeze, target.Position);
            if (target.GetComponent<Enemy>() is { } enemy)
            {
                enemy.TakeDamage(damage);
                StartRoutineOn(enemy, nameof(Enemy.Freeze));
            }
            if (target.GetComponent<Magician_Enemy>() is { } magician)
            {
                magician.TakeDamage(damage);
                StartRoutineOn(magician, nameof(Magician_Enemy.Freeze));
            }
            if (target.GetComponent<EnemyBee>() is { } bee)
            {
                bee.TakeDamage(damage);
                DestroyBullet();
            }
            Destroy(Object);
        }

        if (typeOfBullet != TypeOfBullet.Ricochette) return;

        if (tag == Tags.Enemy)
        {
            Damage.ToEnemy(target, damage);
            Destroy(Object);
        }
        HitBossOrSpawner(target, tag);
        if (tag == Tags.Enemy && target.GetComponent<Collider>() is { IsTrigger: true })
        {
            target.GetComponent<EnemyBee>()?.TakeDamage(damage);
            Destroy(Object);
        }
        if (tag == Tags.DestroyingBox) BreakCrate(target);
        if (tag == Tags.ExplosingBox)
        {
            SetOff(target);
            Destroy(Object);
        }
        if (tag == Tags.FireBox) target.GetComponent<FireBox>()?.DestroyBox();

        Bounce(contact.Normal);
        quantityOfRicochettes += 1;
        DestroyBullet();
    }

    /// <summary>Mirrors the incoming direction about the contact surface, keeping the speed.</summary>
    private void Bounce(Vector2 normal)
    {
        if (rb is null) return;
        normal = Angles.Normalized(normal);
        var incoming = new Vector2(lastVelocity.X, lastVelocity.Y);
        float s = incoming.Length();
        var u = s <= 0.00001f ? Vector2.Zero : incoming / s;
        rb.Velocity = s * (u - 2f * Vector2.Dot(u, normal) * normal);
    }

    /// <summary>A crate the round passes through counts as one more item crossed before it takes the hit.</summary>
    private void BreakCrate(SceneObject target)
    {
        if (target.GetComponent<DestroyingBox>() is not { } crate) return;
        quontityOfCrossedItems += 1;
        crate.DestroyBox(destroyItemsDamage);
    }
}
