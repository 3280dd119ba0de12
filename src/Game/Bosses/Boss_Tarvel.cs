namespace Undercroft.Game.Bosses;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;

/// <summary>
/// The first boss: jumps about the arena (two jumps in three onto the player), hurts whoever stands
/// beside it when it lands, and between jumps places minion spawners or fires six ring volleys.
/// Every third landing also brings the ceiling down: seven falling obstacles (<see cref="SpawnClief"/>).
/// </summary>
public sealed class Boss_Tarvel : Component
{
    // Named to the damage path before the first one exists, so every hit on it goes the one way.
    static Boss_Tarvel() => Damage.Takes<Boss_Tarvel>(3, Damage.Role.Foe, static e => e.health, static (e, d) => e.TakeDamage(d));

    public AnimationController? animator;
    public float moveSpeed;
    public AddRoom? room;
    public Vector3 destinationPoint;
    public bool isJumping;
    public Body? rb;
    public int health = 100;
    /// <summary>Bars, banner, arena, voices: the glue the three bosses share.</summary>
    public BossFrame frame = new();
    public SceneObject? Dunbee;
    public int dunbeesQuontity;
    public int flinksQuontity;
    public SceneObject[] bullets = Array.Empty<SceneObject>();
    public SceneObject[] cliefs = Array.Empty<SceneObject>();
    public SceneObject? shootEffect;
    public SceneObject[] pointsToSpawn = Array.Empty<SceneObject>();
    public int circleLayer;
    public Vector2 circlePosition;
    public Collider[] colliders = Array.Empty<Collider>();
    public float radius = 2f;
    public List<SceneObject> flinks = new();
    public List<SceneObject> dunbees = new();
    public int damage = 10;

    /// <summary>Obstacles fall on every this-many-th landing (the ceiling shakes loose as the fight goes on).</summary>
    public int cliefEveryLandings = 3;
    /// <summary>Landings so far.</summary>
    public int landings;

    private const int CliefCount = 7;
    private const int MaxDunbees = 3;
    private static readonly Vector2 CircleOffset = new(2.5f, 0);

    [NotCopied] private readonly List<Collider> found = new();
    [NotCopied] private float travelLeft;

    protected override void OnStart()
    {
        frame.Open(health, "Tarvel");
        animator = GetComponent<AnimationController>();
        rb = GetComponent<Body>();
        room = FindComponent<AddRoom>();
        StartRoutine(nameof(HealthStages));
        StartRoutine(nameof(HitCor));
        CallLater(nameof(StartAttack), BossFrame.FirstAttackDelay);
    }

    protected override void OnPhysicsStep()
    {
        circlePosition = Object.Position2 + CircleOffset;
        colliders = BossKit.Overlap(this, circlePosition, radius, circleLayer, found, colliders);
        if (isJumping) isJumping = !BossKit.Travel(rb, Object, destinationPoint, moveSpeed, Time.FixedDelta, ref travelLeft);
        else BossKit.Hold(rb);
        frame.Fill(health);
    }

    public void StartAttack() => StartRoutine(nameof(TarvelAttack));

    /// <summary>
    /// Health may go far below 0 here; changing bars and dying are left to HealthStages, which
    /// polls the value.
    /// </summary>
    public void TakeDamage(int damage) => health -= damage;

    /// <summary>Three bars: each empties only below 0; the next starts full, whatever the overkill.</summary>
    public IEnumerator HealthStages() => frame.Bars(() => health, () => health = frame.startHealth, Die);

    private void Die()
    {
        if (frame.portal is not null)
        {
            frame.portal.SetActive(true);
            frame.portal.Position = Object.Position;
        }
        foreach (var f in flinks.ToArray())
            if (SceneObject.Exists(f)) f.GetComponent<Enemy>()?.TakeDamage(100);
        foreach (var d in dunbees.ToArray())
            if (SceneObject.Exists(d)) d.GetComponent<Tarvel_Dunbee>()?.TakeDamage(100);
        Destroy(Object);
        Logger.Write("Boss DIED");
    }

    public void Jump()
    {
        // At 20 to 25 units a second, a 10 unit jump takes 0.4 to 0.5 seconds after the
        // half-second wind-up, so it lands before the attack cycle's shortest wait of 2 seconds is
        // over.
        moveSpeed = Random.Range(20f, 25f);
        StartRoutine(nameof(JumpIE));
    }

    private IEnumerator JumpIE()
    {
        destinationPoint = new Vector3(GenerateXY(), 0);
        animator?.SetTrigger("jump");
        yield return Wait.Seconds(0.5f);
        travelLeft = BossKit.TravelTime(Object, destinationPoint, moveSpeed);
        isJumping = true;
        yield return Wait.Until(() => !isJumping);
        animator?.SetTrigger("land");
        isJumping = false;
        Hit();
        landings++;
        if (cliefEveryLandings > 0 && landings % cliefEveryLandings == 0) SpawnClief();
    }

    public void Hit() => StartRoutine(nameof(HitCor));

    /// <summary>The area hit uses the last physics step's overlap; at the start step that list is empty.</summary>
    public IEnumerator HitCor()
    {
        BossKit.AreaHit(Object, colliders, frame.audioSrc, GetRandomReplic, animator, damage);
        yield break;
    }

    public IEnumerator TarvelAttack()
    {
        int r = Random.Range(1, 4);
        frame.Taunt(this);
        frame.Shout(this);
        Jump();
        yield return Wait.Seconds(Random.Range(2f, 3f));
        if (r == 1)
        {
            SpawnDunbee();
            yield return Wait.Seconds(Random.Range(1f, 2f));
        }
        else if (r == 2)
        {
            ShootStart();
            yield return Wait.Seconds(Random.Range(2f, 3f));
        }
        StartRoutine(nameof(TarvelAttack));
    }

    public void SpawnDunbee()
    {
        // This class only raises the count. Once it reaches 3 the call does nothing, though the
        // attack cycle still takes its pause afterwards.
        if (dunbeesQuontity >= MaxDunbees || Dunbee is null) return;
        animator?.SetTrigger("put");
        dunbees.Add(Instantiate(Dunbee, Object.Position));
        dunbeesQuontity++;
    }

    /// <summary>Counts a minion in; its death counts it out again.</summary>
    public void AddFlink(SceneObject flink)
    {
        flinks.Add(flink);
        flinksQuontity++;
        if (flink.GetComponent<Enemy>() is { } e) e.onDeath = FlinkDied;
    }

    private void FlinkDied(SceneObject flink)
    {
        flinksQuontity--;
        flinks.Remove(flink);
    }

    public void ShootStart() => StartRoutine(nameof(Shoot));

    public IEnumerator Shoot() => BossKit.SixVolleys(this, frame.audioSrc, GetRandomReplic, bullets, shootEffect);

    public void SpawnClief()
    {
        // Either array being empty would leave the random index below with nothing to pick.
        if (cliefs.Length == 0 || pointsToSpawn.Length == 0) return;
        for (int i = 0; i < CliefCount; i++)
        {
            // Template and point are drawn anew for each obstacle, so several may fall at one
            // point; a draw that hits a destroyed point is skipped, leaving fewer than seven.
            var template = cliefs[Random.Range(0, cliefs.Length)];
            var point = pointsToSpawn[Random.Range(0, pointsToSpawn.Length)];
            if (SceneObject.Exists(point)) Instantiate(template, point.Position);
        }
    }

    public SoundClip? GetRandomReplic() => frame.Line(this);
    public SoundClip? GetRandomCall() => frame.Call(this);
    public SoundClip? GetRandomDeathReplic() => frame.DeathLine(this);

    /// <summary>
    /// If no player exists, the player's share of the draw yields the boss's own position, and the
    /// jump lands on the spot.
    /// </summary>
    private Vector2 GenerateXY() => BossKit.Destination(this, room, Object.Position2, playerChance: true);
}
