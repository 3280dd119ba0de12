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
    public AnimationController? animator;
    public float moveSpeed;
    public AddRoom? room;
    public Vector3 destinationPoint;
    public bool isJumping;
    public Body? rb;
    public AnimationController? canvas;
    public int health = 100;
    public int startHealth;
    public ImageWidget? bar_1, bar_2, bar_3;
    public ImageWidget? currentBar;
    public SceneObject? comics;
    public SceneObject[] bullets = Array.Empty<SceneObject>();
    public SceneObject? shootEffect;
    public int circleLayer;
    public Vector2 circlePosition;
    public Collider[] colliders = Array.Empty<Collider>();
    public float radius = 2f;
    public int damage = 10;
    public SoundSource? audioSrc;
    public SoundSource? TarvelaudioSrc;
    public SoundSource? MusicSrc;
    public SoundClip[] replics = Array.Empty<SoundClip>();
    public SoundClip[] Tarvelreplics = Array.Empty<SoundClip>();
    public SoundClip[] deathReplics = Array.Empty<SoundClip>();
    public SceneObject? portal;
    public SceneObject? blocks;

    private static readonly Vector2 CircleOffset = new(2.5f, 0);

    [NotCopied] private readonly List<Collider> found = new();
    [NotCopied] private float travelLeft;

    protected override void OnStart()
    {
        blocks?.SetActive(true);
        startHealth = health;
        animator = GetComponent<AnimationController>();
        rb = GetComponent<Body>();
        room = FindComponent<AddRoom>();
        StartRoutine(nameof(HealthStages));
        StartRoutine(nameof(HitCor));
        CallLater(nameof(StartAttack), Boss_Tarvel.FirstAttackDelay);
        canvas?.SetTrigger("Morrik");
    }

    protected override void OnPhysicsStep()
    {
        circlePosition = Object.Position2 + CircleOffset;
        colliders = BossKit.Overlap(this, circlePosition, radius, circleLayer, found, colliders);
        if (isJumping) isJumping = !BossKit.Travel(rb, Object, destinationPoint, moveSpeed, Time.FixedDelta, ref travelLeft);
        else BossKit.Hold(rb);
        BossKit.Fill(currentBar, health, startHealth);
    }

    public void StartAttack() => StartRoutine(nameof(TarvelAttack));

    public void TakeDamage(int damage) => health -= damage;

    public IEnumerator HealthStages() => BossKit.ThreeBars(() => health, ToBar, bar_1, bar_2, bar_3, Die);

    private void ToBar(ImageWidget? bar, bool refill)
    {
        currentBar = bar;
        if (refill) health = startHealth;
    }

    private void Die()
    {
        if (portal is not null) portal.Position = Object.Position;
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
        isJumping = true;
        yield return Wait.Until(() => !isJumping);
        isJumping = false;
    }

    public void Hit() => StartRoutine(nameof(HitCor));

    public IEnumerator HitCor()
    {
        BossKit.AreaHit(colliders, audioSrc, GetRandomReplic, animator, damage);
        yield break;
    }

    /// <summary>Every cycle moves; after a volley cycle the next one starts at once, so the rings fly on the move.</summary>
    public IEnumerator TarvelAttack()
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
            BossKit.Say(TarvelaudioSrc, GetRandomTarvelReplic());
            yield return Wait.Seconds(Random.Range(2f, 3f));
        }
        StartRoutine(nameof(TarvelAttack));
    }

    public void ShootStart() => StartRoutine(nameof(Shoot));

    public IEnumerator Shoot() => BossKit.SixVolleys(this, audioSrc, GetRandomReplic, bullets, shootEffect);

    public SoundClip? GetRandomReplic() => BossKit.Pick(this, replics);
    public SoundClip? GetRandomTarvelReplic() => BossKit.Pick(this, Tarvelreplics);
    public SoundClip? GetRandomDeathReplic() => BossKit.Pick(this, deathReplics);
}
