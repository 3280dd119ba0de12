namespace Undercroft.Game.Bosses;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

/// <summary>
/// The sniper boss: it stands, and between attacks teleports (a marker shows where it will
/// reappear). A crosshair wanders the arena, mostly onto the player; the boss throws charges at it,
/// takes up its rifle for seven seconds, or fires ten ring volleys.
/// </summary>
public sealed class Quillo_Boss : Component
{
    // Named to the damage path before the first one exists, so every hit on it goes the one way.
    static Quillo_Boss() => Damage.Takes<Quillo_Boss>(4, Damage.Role.Foe, static e => e.health, static (e, d) => e.TakeDamage(d));

    public SceneObject? teleportEffect;
    public SceneObject? cross;
    public AnimationController? animator;
    public float moveSpeed = 5f;
    public AddRoom? room;
    public float offset;
    public bool isAwpInHand;
    public SceneObject? _tnt;
    public SceneObject? crosshair;
    public Vector3 pointToMoveCrosshair;
    public SceneObject? AWP;
    public SceneObject? bullet;
    public int health = 100;
    /// <summary>Bars, banner, arena, voices: the glue the three bosses share.</summary>
    public BossFrame frame = new();
    public Player? player;
    public SceneObject[] bullets = Array.Empty<SceneObject>();
    public SceneObject? shootEffect;
    public int circleLayer;
    public Vector2 circlePosition;
    public Collider[] colliders = Array.Empty<Collider>();
    public float radius;
    public int damage;
    public int lastRand;
    public Body? rb;

    /// <summary>Where the boss and the marker wait, outside the arena and out of reach.</summary>
    public static readonly Vector3 Parked = new(100, 100, 0);
    public const float RifleSeconds = 7f, RifleDraw = 1f;
    private const int Volleys = 10;
    private const int Charges = 3;

    protected override void OnStart()
    {
        frame.Open(health, "Quillo");
        animator = GetComponent<AnimationController>();
        rb = GetComponent<Body>();
        room = FindComponent<AddRoom>();
        StartRoutine(nameof(HealthStages));
        StartRoutine(nameof(MoveCrosshair));
        CallLater(nameof(StartAttack), BossFrame.FirstAttackDelay);
        player = FindComponent<Player>();
    }

    protected override void OnPhysicsStep()
    {
        if (crosshair is not null) BossKit.StepTowards(crosshair, pointToMoveCrosshair, moveSpeed * Time.FixedDelta);
        BossKit.Hold(rb);
        frame.Fill(health);
    }

    public void StartAttack() => StartRoutine(nameof(QuilloAttack));

    public void TakeDamage(int damage) => health -= damage;

    public IEnumerator HealthStages() => frame.Bars(() => health, () => health = frame.startHealth, Die);

    /// <summary>The portal opens where the scene placed it.</summary>
    private void Die()
    {
        frame.portal?.SetActive(true);
        Destroy(Object);
        Logger.Write("Boss DIED");
    }

    public IEnumerator MoveCrosshair()
    {
        pointToMoveCrosshair = new Vector3(GenerateXY(), 0);
        if (crosshair is null) yield break;
        // The physics step does the moving; this routine only waits for arrival, then starts a
        // fresh copy of itself to choose the next target.
        yield return Wait.Until(() => BossKit.Arrived(crosshair, pointToMoveCrosshair));
        StartRoutine(nameof(MoveCrosshair));
    }

    public IEnumerator QuilloAttack()
    {
        frame.Shout(this);
        int r = Random.Range(1, 4);
        if (r == 1)
        {
            for (int i = 0; i < Charges; i++)
            {
                if (i > 0) yield return Wait.Seconds(Random.Range(1f, 2f));
                animator?.SetTrigger("Bam");
                yield return Wait.Seconds(0.7f);
                if (_tnt is not null && crosshair is not null) Instantiate(_tnt, crosshair.Position);
            }
            yield return Wait.Seconds(2f);
        }
        else if (r == 2)
        {
            animator?.SetTrigger("Take_AWP");
            isAwpInHand = true;
            yield return Wait.Seconds(RifleDraw);
            frame.Shout(this);
            SetRifle(true);
            yield return Wait.Seconds(RifleSeconds);
            animator?.SetTrigger("Hide_AWP");
            SetRifle(false);
            isAwpInHand = false;
            yield return Wait.Seconds(2f);
        }
        else
        {
            animator?.SetTrigger("Bam");
            yield return Wait.Seconds(0.7f);
            ShootStart();
            yield return Wait.Seconds(2f);
            yield return Wait.Seconds(2f);
        }

        animator?.SetTrigger("Teleport");
        yield return Wait.Seconds(0.5f);
        if (teleportEffect is not null) Instantiate(teleportEffect, Object.Position);
        var from = Object.Position2;
        Object.Position = Parked;
        var to = new Vector3(TeleportDestination(from), 0);
        if (cross is not null) cross.Position = to;
        yield return Wait.Seconds(Random.Range(1f, 2f));
        Object.Position = to;
        animator?.SetTrigger("Teleport");
        if (teleportEffect is not null) Instantiate(teleportEffect, Object.Position);
        if (cross is not null) cross.Position = Parked;
        yield return Wait.Seconds(Random.Range(1f, 2f));
        StartRoutine(nameof(QuilloAttack));
        yield return null;
    }

    private void SetRifle(bool on)
    {
        // Does nothing when AWP is unset or carries no Weapon.
        if (AWP?.GetComponent<Weapon>() is { } rifle) rifle.Enabled = on;
    }

    public void ShootStart() => StartRoutine(nameof(Shoot));

    public IEnumerator Shoot()
    {
        for (int j = 0; j < Volleys; j++)
        {
            yield return Wait.Seconds(Random.Range(0.5f, 0.8f));
            BossKit.Ring(this, bullets, shootEffect);
        }
    }

    public SoundClip? GetRandomReplic() => frame.Line(this);
    public SoundClip? GetRandomCall() => frame.Call(this);
    public SoundClip? GetRandomDeathReplic() => frame.DeathLine(this);

    private Vector2 GenerateXY() => BossKit.Destination(this, room, Object.Position2, playerChance: true);

    private Vector2 GenerateXY2() => BossKit.Destination(this, room, Object.Position2, playerChance: false);

    /// <summary>
    /// Where it reappears: a drawn destination where its whole body fits, clear of walls, rocks and
    /// the hero (appearing on top of the hero would shove it into a wall); where it vanished when
    /// no draw fits.
    /// </summary>
    internal Vector2 TeleportDestination(Vector2 from)
    {
        for (int i = 0; i < BossKit.MaxDestinationDraws; i++)
        {
            var p = GenerateXY2();
            if (BossKit.Fits(this, p, Layers.Mask(GameLayers.Player))) return p;
        }
        return from;
    }
}
