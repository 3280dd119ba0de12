namespace Undercroft.Game.World;

using System.Collections;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>
/// A patch of burning ground left by a fire box. Once a second it hurts the player standing in it
/// and, at a seventh of that, the walking enemies standing in it; after its burning time the flames
/// stop, the ground sprite fades, and the patch goes when its last flames have died out.
/// </summary>
public sealed class Fire : Component
{
    public int damagePerSec = 7;
    public float timeToBurn = 8f;
    public Player? player;
    public bool isInFire;
    public bool isFireEnd;
    public SpriteView? circle;
    public Rgba circleColor;
    private float color_alpha;
    public List<SceneObject> enemiesInFire = new();

    private const int EnemyShare = 7;
    private const float TickSeconds = 1f, FadePerSecond = 0.1f, FlamesOutBeforeEnd = 3f;

    /// <summary>
    /// The player's solid colliders inside this very fire. Kept per fire: the player's own flag is
    /// one for every fire, so with it a second fire would hurt a player who stands only in the first.
    /// </summary>
    [NotCopied] private int playerInside;
    [NotCopied] private HashSet<SceneObject>? hurtThisTick;
    [NotCopied] private List<Fire>? others;

    public bool HoldsPlayer => playerInside > 0;
    public float Alpha => color_alpha;

    protected override void OnStart()
    {
        circle = GetComponent<SpriteView>();
        circleColor = circle?.Color ?? Rgba.White;
        color_alpha = circleColor.A;
        player = FindComponent<Player>();
        StartRoutine(nameof(MakeDamage));
        StartRoutine(nameof(FireDown));
    }

    protected override void OnFrame()
    {
        if (!isFireEnd) return;
        color_alpha -= FadePerSecond * Time.Delta;
        if (circle is not null) circle.Color = circleColor with { A = MathF.Max(0, color_alpha) };
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // An enemy's or the player's trigger areas (reach, pickups) are not where it stands.
        if (other.IsTrigger) return;
        var o = other.Object;
        if (o.Tag == Tags.Player && o.GetComponent<Player>() is { } p)
        {
            playerInside++;
            p.isInFire = true;
        }
        else if (o.Tag == Tags.Enemy)
        {
            // Bees carry neither walking kind and are never burnt.
            var enemy = o.GetComponent<Enemy>();
            var magician = o.GetComponent<Magician_Enemy>();
            if (enemy is null && magician is null) return;
            if (enemy is not null) enemy.isInFire = true;
            if (magician is not null) magician.isInFire = true;
            enemiesInFire.Add(o);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.IsTrigger) return;
        var o = other.Object;
        if (o.Tag == Tags.Player && o.GetComponent<Player>() is { } p)
        {
            if (playerInside > 0) playerInside--;
            if (playerInside == 0) p.isInFire = InAnotherFire();
        }
        else if (o.Tag == Tags.Enemy && enemiesInFire.Remove(o) && !enemiesInFire.Contains(o))
        {
            if (o.GetComponent<Enemy>() is { } enemy) enemy.isInFire = false;
            if (o.GetComponent<Magician_Enemy>() is { } magician) magician.isInFire = false;
        }
    }

    private bool InAnotherFire()
    {
        others ??= new List<Fire>();
        others.Clear();
        Scene.FindComponents(others);
        foreach (var f in others)
            if (f != this && f.HoldsPlayer) return true;
        return false;
    }

    /// <summary>One damage tick a second after the last, while the ground still shows.</summary>
    public IEnumerator MakeDamage()
    {
        yield return Wait.Seconds(TickSeconds);
        if (playerInside > 0 && player is not null && Component.Exists(player)) Damage.Deal(player.Object, damagePerSec, Object);
        // One hurt per enemy and tick, however many of its colliders stand in the fire.
        hurtThisTick ??= new HashSet<SceneObject>();
        hurtThisTick.Clear();
        int share = damagePerSec / EnemyShare;
        for (int i = 0; i < enemiesInFire.Count; i++)
        {
            var o = enemiesInFire[i];
            if (!SceneObject.Exists(o) || !hurtThisTick.Add(o)) continue;
            Damage.Deal(o, share, Object);
        }
        if (color_alpha > 0) StartRoutine(nameof(MakeDamage));
    }

    public IEnumerator FireDown()
    {
        yield return Wait.Seconds(timeToBurn - FlamesOutBeforeEnd);
        SceneObject? holder = Object.ChildCount > 0 ? Object.GetChild(0) : null;
        if (holder is not null)
        {
            holder.GetComponent<Particles>()?.Stop();
            for (int i = 0; i < holder.ChildCount; i++) holder.GetChild(i).GetComponent<Particles>()?.Stop();
        }
        isFireEnd = true;
        var last = holder is { ChildCount: > 2 } ? holder.GetChild(2).GetComponent<Particles>() : null;
        if (last is not null) yield return Wait.Until(() => last.ParticleCount == 0);
        Destroy(Object);
    }
}
