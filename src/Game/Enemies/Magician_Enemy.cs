namespace Undercroft.Game.Enemies;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>
/// The ranged room enemy: wanders like a moving <see cref="Enemy"/> without the chase and, in
/// parallel, runs an endless attack cycle chosen by its kind (rings of fire balls; bees; a teleport).
/// </summary>
public sealed class Magician_Enemy : Component
{
    // Named to the damage path before the first one exists, so every hit on it goes the one way.
    static Magician_Enemy() => Damage.Takes<Magician_Enemy>(1, Damage.Role.Foe, static e => e.health, static (e, d) => e.TakeDamage(d));

    public enum TypeOfEnemy { Rosk = 0, Vambrel = 1, Umbrik = 2, Morrik = 3 }

    public SoundSource? audioSrc;
    public SoundClip[] replics = Array.Empty<SoundClip>();
    public SoundClip[] deathReplics = Array.Empty<SoundClip>();
    public bool isInFire;
    public TypeOfEnemy type;
    public SceneObject[] dropItems = Array.Empty<SceneObject>();
    public int damage;
    public int startHealth = 10;
    public int health = 10;
    public float speed = 1.5f;
    public SceneObject? deathEffect;
    public SceneObject? beeEffect;
    public float stopTime;
    public float startStopTime = 0.2f;
    public float normalSpeed;
    public Player? player;
    public AnimationController? anim;
    public AddRoom? room;
    public ImageWidget? healthBar;
    public Body? rb;
    public Vector2 directionNotChasing;
    public float changeVectorCooldown;
    public float leftTimeToChangeBorder = 1f;
    public float rightTimeToChangeBorder = 3f;
    public float raycastDistance = 1f;
    public int rayCount = 8;
    public int layerMask;
    public float changeMinus = 1f;
    public Vector2 calmBorders = new(2f, 4f);
    public SceneObject? _bee;
    public SceneObject? _fireBall;
    public int dropChance;
    public SceneObject? diePostEffect;
    public SoundClip? lastReplick;
    /// <summary>The layers that make a spot unfit to teleport to (the spot must also lie over floor).</summary>
    public int teleportMask = FloorTest.Blocking;
    /// <summary>Half the side of the square around a teleport spot that must be clear of <see cref="teleportMask"/>.</summary>
    public float teleportClearance = 0.5f;

    /// <summary>The one lot of 1..9 that leaves a drop.</summary>
    private const int DropLot = 9;
    private const float TurnBackCooldown = 1f;
    private const float FreezeSeconds = 3f;
    private const float RingPause = 0.75f, BeePause = 0.5f, BeeAbove = 3f;
    private const float TeleportHalfW = 25f, TeleportHalfH = 13f;
    /// <summary>A room with no free floor in reach must not hang the attack cycle.</summary>
    internal const int MaxTeleportDraws = 200;
    /// <summary>A line list of one clip (or one clip repeated) could never yield a different line.</summary>
    private const int MaxReplicDraws = 32;
    private static readonly Quaternion FacingPlusX = Angles.FromEuler(0, 180, 0);

    [NotCopied] private FreezeLatch frozen;
    [NotCopied] private bool saidOnlyLine;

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
        dropChance = Random.Range(1, 10);
        directionNotChasing = new Vector2(-1, 0);
        StartRoutine(type switch
        {
            TypeOfEnemy.Rosk => nameof(RoskAttack),
            TypeOfEnemy.Vambrel => nameof(Attack),
            TypeOfEnemy.Umbrik => nameof(UmbrikAttack),
            _ => nameof(MorrikAttack),
        });
    }

    protected override void OnFrame()
    {
        float dt = Time.Delta;
        EnemyParts.FillHealthBar(healthBar, health, startHealth);

        EnemyParts.StopOrGo(ref speed, ref stopTime, normalSpeed, dt);

        if (health <= 0)
        {
            Die();
            if (dropChance == DropLot && dropItems.Length > 0)
                Instantiate(dropItems[Random.Range(0, dropItems.Length)], Position);
            room?.enemies.Remove(Object);
        }

        Object.Rotation = directionNotChasing.X > 0 ? FacingPlusX : Quaternion.Identity;

        EnemyParts.Wander(this, rb, speed, dt, ref directionNotChasing, ref changeVectorCooldown, leftTimeToChangeBorder, rightTimeToChangeBorder);

        EnemyParts.TurnBackFromObstacles(Physics, Object.Position2, rayCount, raycastDistance, layerMask, dt, TurnBackCooldown,
            ref changeMinus, ref directionNotChasing);
    }

    public void ChangeVector() =>
        EnemyParts.Turn(this, ref directionNotChasing, ref changeVectorCooldown, leftTimeToChangeBorder, rightTimeToChangeBorder);

    protected override void OnContact(Contact contact)
    {
        if (contact.Other.Object.Tag == Tags.Wall) ChangeVector();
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
        RunStats.Of(Host).Killed(Object);
        if (diePostEffect is not null) Instantiate(diePostEffect, Position);
        Destroy(Object);
    }

    /// <summary>
    /// Stops the wandering for 3 s. A freeze that lands during another extends it to 3 s after
    /// the latest one, and the speed from before the first comes back, not the frozen 0.
    /// </summary>
    public IEnumerator Freeze()
    {
        frozen.Begin(ref normalSpeed);
        yield return Wait.Seconds(FreezeSeconds);
        frozen.End(ref normalSpeed);
    }

    /// <summary>A random voice line, never the one played last (while the list offers another).</summary>
    public SoundClip? GetRandomReplic()
    {
        if (replics.Length == 0) return null;
        var flavour = Host.Streams[RandomConcerns.Flavour];
        var pick = replics[flavour.Range(0, replics.Length)];
        for (int i = 0; i < MaxReplicDraws && pick == lastReplick; i++) pick = replics[flavour.Range(0, replics.Length)];
        if (pick == lastReplick)
        {
            foreach (var clip in replics)
                if (clip != lastReplick) { pick = clip; break; }
            if (pick == lastReplick && !saidOnlyLine)
            {
                saidOnlyLine = true;
                Logger.Write($"{Object.Name}: its voice lines offer no other line than the last; it says it again");
            }
        }
        lastReplick = pick;
        return pick;
    }

    public SoundClip? GetRandomDeathReplic() =>
        deathReplics.Length == 0 ? null : deathReplics[Host.Streams[RandomConcerns.Flavour].Range(0, deathReplics.Length)];

    // ----- the attack cycles: each ends by starting a fresh copy of itself -----

    private Wait CalmPause() => Wait.Seconds(Random.Range(calmBorders.X, calmBorders.Y));

    private void Shout()
    {
        var line = GetRandomReplic();
        if (line is not null) audioSrc?.PlayOneShot(line);
    }

    private void Effect(Vector3 at)
    {
        if (beeEffect is not null) Instantiate(beeEffect, at);
    }

    /// <summary>n fire balls from here, member k turned k·360/n degrees: member 0 flies to +y.</summary>
    private void Ring(int n)
    {
        if (_fireBall is null) return;
        var at = Object.Position;
        for (int k = 0; k < n; k++) Instantiate(_fireBall, at, Angles.FromZ(k * 360f / n));
    }

    private IEnumerator RoskAttack()
    {
        yield return CalmPause();
        anim?.SetTrigger("attack");
        Shout();
        for (int i = 0; i < 3; i++)
        {
            Effect(Object.Position);
            Ring(8);
            yield return Wait.Seconds(RingPause);
        }
        StartRoutine(nameof(RoskAttack));
    }

    private IEnumerator Attack()
    {
        yield return CalmPause();
        Shout();
        if (Random.Range(0, 2) == 1)
        {
            anim?.SetTrigger("attack");
            Effect(Object.Position);
            Ring(8);
        }
        else
        {
            // The count is drawn anew before every bee: 3, 4 or 5 in all.
            for (int i = 0; i < Random.Range(3, 6); i++)
            {
                anim?.SetTrigger("attack");
                if (_bee is not null)
                {
                    var p = Object.Position;
                    var bee = Instantiate(_bee, new Vector3(p.X, p.Y + BeeAbove, 0));
                    Effect(bee.Position);
                    if (room is not null && Component.Exists(room))
                    {
                        bee.SetParent(room.Object, keepWorld: true);
                        room.enemies.Add(bee);
                    }
                }
                yield return Wait.Seconds(BeePause);
            }
        }
        StartRoutine(nameof(Attack));
    }

    private IEnumerator UmbrikAttack()
    {
        yield return CalmPause();
        Effect(Object.Position);
        Object.Position = new Vector3(GenerateXY(), 0);
        Effect(Object.Position);
        yield return CalmPause();
        Ring(6);
        StartRoutine(nameof(UmbrikAttack));
    }

    private IEnumerator MorrikAttack()
    {
        yield return CalmPause();
        anim?.SetTrigger("attack");
        Shout();
        for (int j = 0; j < Random.Range(1, 4); j++)
        {
            Ring(8);
            Effect(Object.Position);
            yield return Wait.Seconds(RingPause);
        }
        StartRoutine(nameof(MorrikAttack));
    }

    /// <summary>
    /// A random point around the room over free floor: floor under it and nothing that blocks
    /// within its clearance (<see cref="FloorTest"/>), or none.
    /// The search box is the room's own spawn area where the room has one (a box of ±25 × ±13
    /// would reach past the walls of every room here); after a bounded number of draws the
    /// magician stays where it is.
    /// </summary>
    internal Vector2 GenerateXY()
    {
        bool inRoom = room is not null && Component.Exists(room);
        var centre = inRoom ? room!.Object.Position2 : Object.Position2;
        float halfW = inRoom && room!.rightSpawnBorder > 0 ? room.rightSpawnBorder : TeleportHalfW;
        float halfH = inRoom && room!.upperSpawnBorder > 0 ? room.upperSpawnBorder : TeleportHalfH;
        for (int i = 0; i < MaxTeleportDraws; i++)
        {
            float x = Random.Range(centre.X - halfW, centre.X + halfW);
            float y = Random.Range(centre.Y - halfH, centre.Y + halfH);
            var p = new Vector2(x, y);
            if (FloorTest.IsFree(Physics, p, teleportClearance, teleportMask)) return p;
        }
        Logger.Write($"{Object.Name}: no free spot to teleport to after {MaxTeleportDraws} draws; staying put");
        return Object.Position2;
    }
}
