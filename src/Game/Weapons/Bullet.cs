namespace Undercroft.Game.Weapons;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>A projectile: flies along its up axis, sweeps ahead and acts on what it finds.</summary>
public sealed class Bullet : Component
{
    // A hero's round (and the blast of a hero's stick) counts for the hero whose gun fired it.
    static Bullet() => Damage.Credits(static o => o.GetComponent<Bullet>() is { } b ? b.seat : -1);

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
    /// <summary>
    /// Hits needed before DestroyBullet acts. The tally grows once per frame in which the ray finds
    /// something, so one wide collider can count on several frames. With 2, the first hit leaves 1
    /// and the projectile flies on; the second reaches 2 and may end it. With 0 or 1 the first
    /// solid hit is enough.
    /// </summary>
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
    /// <summary>Where the shooter stood when the round left the muzzle (the holder's centre), if a weapon fired it.</summary>
    [NotCopied] internal Vector2? launchedFrom;
    /// <summary>The seat of the hero whose gun fired it in a game of two, else -1: its hits count for that hero.</summary>
    [NotCopied] internal int seat = -1;
    [NotCopied] private bool swept;
    /// <summary>What the round has already acted on and lived through: its look-ahead reaches it again next frame.</summary>
    [NotCopied] private Collider?[]? met;
    [NotCopied] private int metCount;
    [NotCopied] private List<SceneObject>? hurt;
    [ThreadStatic] private static List<RayHit>? sweepHits;

    /// <summary>A round of the hero's (not an enemy's, not a boss's): its hits count for the accuracy.</summary>
    private bool Ended => !SceneObject.Exists(Object) || Object.IsDestroyPending;

    internal bool HeroShot => !enemyBullet && !isFromBoss;

    protected override void OnStart()
    {
        if (typeOfBullet == TypeOfBullet.TNT) CallLater(nameof(BlowUp), TntFuse);
        rb = GetComponent<Body>();
        // Uses the starting lifetime; OnFrame then counts the same field down, so two clocks run
        // over one span and OnFrame settles the case where its own finishes first.
        CallLater(nameof(DestroyBullet), lifetime);
    }

    protected override void OnFrame()
    {
        if (typeOfBullet == TypeOfBullet.Ricochette && rb is not null)
        {
            var v = rb.Velocity;
            lastVelocity = new Vector3(v.X, v.Y, 0f);
        }

        float dt = Time.Delta;
        // Bouncing projectiles ignore what their ray finds: it is not cast.
        if (typeOfBullet != TypeOfBullet.Ricochette) SweepAhead(dt);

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

    /// <summary>
    /// The sweep of one frame: everything on the solid layers from here along the up axis, as far as
    /// the look-ahead or the frame's whole move reaches (whichever is longer), acted on nearest first
    /// until the round ends. A round's first sweep starts where its shooter stands and counts what
    /// contains that point, so a foe the round is born in or touching is hit on the first step.
    /// </summary>
    private void SweepAhead(float dt)
    {
        var hits = sweepHits ??= new List<RayHit>(8);
        if (hits.Count > 0) hits = new List<RayHit>(8); // a sweep further up the stack holds the shared list: rare
        var here = Object.Position2;
        float reach = MathF.Max(distance, speed * dt);
        bool fromInside = !swept;
        if (!swept && launchedFrom is { } from && Vector2.DistanceSquared(from, here) > 1e-8f)
        {
            // Along its own line from the shooter, as far as the muzzle lies and its reach beyond: each
            // round of a fan meets the foe pressed against the shooter that its line crosses, though the
            // muzzle is held off to one side. (The gun keeps muzzles out of walls.)
            Physics.Sweep(from, Object.Up, Vector2.Distance(from, here) + reach, whatIsSolid, hits, fromInside: true);
        }
        swept = true;
        hurt?.Clear();
        Physics.Sweep(here, Object.Up, reach, whatIsSolid, hits, fromInside);
        try
        {
            hitInfo = null;
            // A hit that ends the round ends the sweep: nothing behind it is reached.
            for (int i = 0; i < hits.Count && !Ended; i++)
            {
                var h = hits[i];
                if (Met(h.Collider) || !SceneObject.Exists(h.Object) || h.Object.IsDestroyPending) continue;
                hitInfo = h;
                // What the round starts in is hit where it stands, not at the shooter's centre.
                ActOnRayHit(h.Collider, h.Distance > 0f ? h.Point : h.Object.Position2);
                if (!Ended) Remember(h.Collider);
            }
        }
        finally { hits.Clear(); }
    }

    private bool Met(Collider c)
    {
        for (int i = 0; i < metCount; i++)
            if (ReferenceEquals(met![i], c)) return true;
        return false;
    }

    /// <summary>
    /// A round hurts each thing once a step, whichever of its colliders it meets: one born inside the
    /// hero is inside both its body and its pickup area, and a boss's ring fired there took its damage
    /// twice (an enemy's ice shard, hurting as ice and as an enemy's round, did too).
    /// </summary>
    private void Hurt(SceneObject target, int amount, SceneObject by, bool heroShot = false, Vector3? at = null)
    {
        hurt ??= new List<SceneObject>(2);
        foreach (var o in hurt)
            if (ReferenceEquals(o, target)) return;
        hurt.Add(target);
        Damage.Deal(target, amount, by, heroShot, at);
    }

    private void Remember(Collider c)
    {
        met ??= new Collider?[4];
        if (metCount == met.Length) Array.Resize(ref met, metCount * 2);
        met[metCount++] = c;
    }

    /// <summary>What the projectile does with one collider its sweep found (at <paramref name="at"/>, where given).</summary>
    internal void ActOnRayHit(Collider h, Vector2? at = null)
    {
        var target = h.Object;
        string tag = target.Tag;
        Vector3? where = at is { } p ? new Vector3(p, 0) : null;

        if (typeOfBullet == TypeOfBullet.Freezy)
        {
            if (tag == Tags.Player && target.GetComponent<Player>() is { isFreezed: false } frozen)
            {
                Hurt(target, damage, Object, HeroShot, where);
                if (freeze is not null) Instantiate(freeze, target.Position);
                StartRoutineOn(frozen, nameof(Player.Freeze));
            }
            Destroy(Object);
        }

        // Bouncing projectiles ignore what their ray finds.
        if (typeOfBullet == TypeOfBullet.Ricochette) return;

        if (tag == Tags.Enemy && !h.IsTrigger)
        {
            Hurt(target, damage, Object, HeroShot, where);
            if (target.GetComponent<EnemyBee>() is not null) DestroyBullet();
        }
        HitBossOrSpawner(target, tag, where);
        if (tag == Tags.Enemy && h.IsTrigger && target.GetComponent<EnemyBee>() is not null)
        {
            Hurt(target, damage, Object, HeroShot, where);
            DestroyBullet();
        }
        if (tag == Tags.DestroyingBox) BreakCrate(target);
        if (tag == Tags.ExplosingBox) SetOff(target);
        // A fire box bursts once, whoever shoots it: an enemy's round no longer bursts it a second time.
        if (tag == Tags.FireBox) target.GetComponent<FireBox>()?.DestroyBox();

        if (enemyBullet)
        {
            if (tag == Tags.Player) Hurt(target, damage, Object, at: where);
            if (tag == Tags.ExplosingBox)
            {
                SetOff(target);
                Destroy(Object);
            }
        }

        // A thrown stick that meets a wall drops against it and waits for its fuse, rather than
        // flying on through (its ray's hit ends no stick).
        if (typeOfBullet == TypeOfBullet.TNT && tag == Tags.Wall && !h.IsTrigger) speed = 0f;

        quontityOfCrossedItems += 1;
        if (!h.IsTrigger) DestroyBullet();
    }

    /// <summary>Bosses and the minion spawner always end the projectile, whatever its pass-through count.</summary>
    private void HitBossOrSpawner(SceneObject target, string tag, Vector3? at)
    {
        if (tag != Tags.Boss && tag != Tags.Building) return;
        Hurt(target, damage, Object, HeroShot, at);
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
                // OnContact raises the bounce tally before calling, so from 0 the first three
                // contacts leave 1, 2 and 3, and the fourth reaches 4 and ends it. ActOnRayHit
                // returns before counting a crossing for a ricochet, so with a crossing count
                // above 0 and a tally of 0 this line is not reached and the lifetime ends it.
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

    /// <summary>
    /// The TNT fuse calls this by name, which skips the crossing count that DestroyBullet checks.
    /// </summary>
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
        // The touch rule is one hit: twice the damage, three times for a rocket.
        bool rocket = typeOfBullet == TypeOfBullet.RPG;
        Damage.Deal(target, (rocket ? 3 : 2) * damage, Object, HeroShot, Object.Position);
        if (rocket) Explode();
        Destroy(Object);
    }

    protected override void OnContact(Contact contact)
    {
        var target = contact.OtherObject;
        string tag = target.Tag;

        var at = new Vector3(contact.Point, 0);

        if (typeOfBullet == TypeOfBullet.Freezy && tag == Tags.Enemy)
        {
            // A spent shard touches nothing more, however many of the foe's colliders it meets in the step.
            if (Ended) return;
            if (freeze is not null) Instantiate(freeze, target.Position);
            Damage.Deal(target, damage, Object, HeroShot, at);
            if (target.GetComponent<Enemy>() is { } enemy) StartRoutineOn(enemy, nameof(Enemy.Freeze));
            if (target.GetComponent<Magician_Enemy>() is { } magician) StartRoutineOn(magician, nameof(Magician_Enemy.Freeze));
            if (target.GetComponent<EnemyBee>() is not null) DestroyBullet();
            Destroy(Object);
        }

        if (typeOfBullet != TypeOfBullet.Ricochette) return;

        // A bee was hurt a second time here once (its first collider a trigger): the one hit above is its hit.
        if (tag == Tags.Enemy)
        {
            if (Ended) return;
            Damage.Deal(target, damage, Object, HeroShot, at);
            Destroy(Object);
        }
        HitBossOrSpawner(target, tag, at);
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
        // A speed near zero gives a zero direction, which avoids dividing by zero and leaves the
        // body at rest.
        var u = s <= 0.00001f ? Vector2.Zero : incoming / s;
        // Incoming (3, -4) on a floor with normal (0, 1) has s = 5 and u = (0.6, -0.8). The dot
        // product is -0.8, so u becomes (0.6, 0.8) and the result is (3, 4).
        rb.Velocity = s * (u - 2f * Vector2.Dot(u, normal) * normal);
    }

    /// <summary>A crate the round passes through counts as one more item crossed before it takes the hit.</summary>
    private void BreakCrate(SceneObject target)
    {
        if (target.GetComponent<DestroyingBox>() is null) return;
        quontityOfCrossedItems += 1;
        Damage.Deal(target, destroyItemsDamage, Object);
    }
}
