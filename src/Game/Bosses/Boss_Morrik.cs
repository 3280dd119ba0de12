namespace Undercroft.Game.Bosses;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;

/// <summary>
/// The boss whose defeat ends the run: it glides (slower than a jump, no landing blow) to a new
/// spot every cycle and fires six ring volleys on the move; its death silences the music and
/// starts the closing comic instead of opening the way on.
/// </summary>
public sealed class Boss_Morrik : Component
{
    // Named to the damage path before the first one exists, so every hit on it goes the one way.
    static Boss_Morrik() => Damage.Takes<Boss_Morrik>(5, Damage.Role.Foe, static e => e.health, static (e, d) => e.TakeDamage(d));

    public AnimationController? animator;
    public float moveSpeed;
    public AddRoom? room;
    public Vector3 destinationPoint;
    public bool isGliding;
    public Body? rb;
    public int health = 100;
    /// <summary>Bars, banner, arena, voices: the glue the three bosses share.</summary>
    public BossFrame frame = new();
    public SceneObject? comics;
    public SceneObject[] bullets = Array.Empty<SceneObject>();
    public SceneObject? shootEffect;
    public int circleLayer;
    public Vector2 circlePosition;
    public Collider[] colliders = Array.Empty<Collider>();
    public float radius = 2f;
    public int damage = 10;
    public SoundSource? MusicSrc;

    /// <summary>
    /// With the default radius of 2, the circle spans x from 0.5 to 4.5 beyond the boss's position,
    /// on the positive x side.
    /// </summary>
    private static readonly Vector2 CircleOffset = new(2.5f, 0);

    [NotCopied] private readonly List<Collider> found = new();
    [NotCopied] private float travelLeft;

    protected override void OnStart()
    {
        frame.Open(health, "Morrik");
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
        if (isGliding) isGliding = !BossKit.Travel(rb, Object, destinationPoint, moveSpeed, Time.FixedDelta, ref travelLeft);
        else BossKit.Hold(rb);
        frame.Fill(health);
    }

    public void StartAttack() => StartRoutine(nameof(GlideAttack));

    public void TakeDamage(int damage) => health -= damage;

    public IEnumerator HealthStages() => frame.Bars(() => health, () => health = frame.startHealth, Die);

    private void Die()
    {
        if (frame.portal is not null) frame.portal.Position = Object.Position;
        Destroy(Object);
        if (MusicSrc is not null) MusicSrc.Volume = 0f;
        comics?.SetActive(true);
        Logger.Write("Boss DIED");
        // The last boss down is the run won: its figures are final and go into the history.
        RunStats.Of(Host).End(Host, "won");
    }

    public void Move()
    {
        moveSpeed = Random.Range(10f, 17f);
        StartRoutine(nameof(MoveIE));
    }

    private IEnumerator MoveIE()
    {
        destinationPoint = new Vector3(BossKit.Destination(this, room, Object.Position2, playerChance: true), 0);
        yield return Wait.Seconds(0.5f);
        travelLeft = BossKit.TravelTime(Object, destinationPoint, moveSpeed);
        isGliding = true;
        yield return Wait.Until(() => !isGliding);
        isGliding = false;
    }

    public void Hit() => StartRoutine(nameof(HitCor));

    public IEnumerator HitCor()
    {
        BossKit.AreaHit(Object, colliders, frame.audioSrc, GetRandomReplic, animator, damage);
        yield break;
    }

    /// <summary>Every cycle moves; after a volley cycle the next one starts at once, so the rings fly on the move.</summary>
    public IEnumerator GlideAttack()
    {
        int r = Random.Range(1, 4);
        Move();
        if (r == 2)
        {
            yield return Wait.Seconds(Random.Range(2f, 3f));
            ShootStart();
        }
        else
        {
            frame.Shout(this);
            yield return Wait.Seconds(Random.Range(2f, 3f));
        }
        StartRoutine(nameof(GlideAttack));
    }

    public void ShootStart() => StartRoutine(nameof(Shoot));

    public IEnumerator Shoot() => BossKit.SixVolleys(this, frame.audioSrc, GetRandomReplic, bullets, shootEffect);

    public SoundClip? GetRandomReplic() => frame.Line(this);
    public SoundClip? GetRandomCall() => frame.Call(this);
    public SoundClip? GetRandomDeathReplic() => frame.DeathLine(this);
}
