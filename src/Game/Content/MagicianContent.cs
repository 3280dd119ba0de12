namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Kind = Undercroft.Game.Enemies.Magician_Enemy.TypeOfEnemy;

/// <summary>
/// The four magicians, their fire ball and the bee. Each magician is told apart at a glance by its
/// hat and robe: Rosk a red robe under a wide-brimmed hat (three rings in a row), Vambrel a
/// striped yellow beekeeper's hood with feelers (bees or a ring), Umbrik a cyan robe under a tall
/// thin hat (vanishes and reappears before its six-ball ring), Morrik a deep purple robe with a
/// golden horned crown (one to three rings). All hold a staff in front (−x) whose orb glows in
/// their colour, and their summoning bursts share that colour. The bee is a small bright
/// yellow-and-black body with white wings over a yellow glow, so it reads on every floor.
/// </summary>
public sealed class MagicianContent
{
    public required SceneObject Rosk, Vambrel, Umbrik, Morrik, Bee, FireBall;
    public required SceneObject RoskBurst, VambrelBurst, UmbrikBurst, MorrikBurst, BeeHit, MagicianHit, MagicianRemains;

    public static MagicianContent Build(EffectContent fx, ItemContent items)
    {
        var fireBall = ProjectileContent.Shot("Bullet_FireBall", Art.Fireball, speed: 6.5f, life: 3.5f, ray: 0.3f, damage: 6, enemy: true);
        fireBall.Add(new Particles
        {
            Looping = true, Rate = 18, Burst = 0, Lifetime = 0.3f, Speed = 0.4f, StartSize = 0.16f, EndSize = 0.02f,
            StartColor = Palette.Orange, EndColor = Palette.RedDark.WithAlpha(0), SortingOrder = Sorting.Projectile - 1,
        });
        var hit = EffectContent.Burst("FX_MagicianHit", 0.3f, 8, 4.5f, 0.2f, 0.04f, Palette.White, Palette.Purple, sound: Sounds.Hit);
        var remains = EffectContent.Burst("FX_MagicianRemains", 0.9f, 30, 5f, 0.3f, 0.05f, Palette.Purple, Palette.Cyan, sound: Sounds.DeathCries[0]);
        var beeHit = EffectContent.Burst("FX_BeeHit", 0.3f, 8, 3.5f, 0.14f, 0.03f, Palette.Yellow, Palette.Outline, sound: Sounds.Hit);
        var bee = BeeTemplate(beeHit);
        var drops = new[] { items.Potion, items.ShieldPickup, items.BigPotion };

        SceneObject Burst(Kind k) => EffectContent.Burst($"FX_Summon_{k}", 0.7f, 26, 4f, 0.3f, 0.04f, Glow(k), Palette.White, sound: MagicianVoices.Summon);
        var bursts = new Dictionary<Kind, SceneObject>();
        foreach (var k in Enum.GetValues<Kind>()) bursts[k] = Burst(k);

        SceneObject M(Kind k, int health, float speed, Vector2 calm) =>
            Magician(k, health, speed, calm, fireBall, bee, bursts[k], hit, remains, drops);
        return new MagicianContent
        {
            // Rosk: steady, three rings; Vambrel: slower to act, summons; Umbrik: frail but elusive; Morrik: tough.
            Rosk = M(Kind.Rosk, 16, 1.4f, new Vector2(2.2f, 3.4f)),
            Vambrel = M(Kind.Vambrel, 14, 1.2f, new Vector2(2.8f, 4f)),
            Umbrik = M(Kind.Umbrik, 12, 1.6f, new Vector2(1.4f, 2.4f)),
            Morrik = M(Kind.Morrik, 20, 1.1f, new Vector2(2.4f, 3.6f)),
            Bee = bee, FireBall = fireBall,
            RoskBurst = bursts[Kind.Rosk], VambrelBurst = bursts[Kind.Vambrel], UmbrikBurst = bursts[Kind.Umbrik], MorrikBurst = bursts[Kind.Morrik],
            BeeHit = beeHit, MagicianHit = hit, MagicianRemains = remains,
        };
    }

    public IEnumerable<SceneObject> Magicians => new[] { Rosk, Vambrel, Umbrik, Morrik };

    /// <summary>The glow of a kind: its staff orb, health bar and summoning burst.</summary>
    public static Rgba Glow(Kind k) => k switch
    {
        Kind.Rosk => Palette.Orange,
        Kind.Vambrel => Palette.Yellow,
        Kind.Umbrik => Palette.Cyan,
        _ => Palette.Magenta,
    };

    private static SceneObject Magician(Kind k, int health, float speed, Vector2 calm, SceneObject fireBall, SceneObject bee,
        SceneObject burst, SceneObject hit, SceneObject remains, SceneObject[] drops)
    {
        var o = EnemyContent.Root(k.ToString(), FoeArt.Magician(k, cast: false), Glow(k), out var look, bodyRadius: 0.45f, attackArea: false, barHeight: 1.0f);
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph()
                .State("idle", new AnimationClip("float", 1.2f)
                {
                    Offset = t => new Vector2(0, 0.05f * MathF.Sin(t * MathF.PI * 2)),
                }.WithFrames(FoeArt.Magician(k, cast: false)))
                .State("attack", new AnimationClip("cast", 0.5f, loop: false)
                {
                    Scale = t => new Vector2(1 + 0.12f * MathF.Sin(t * MathF.PI), 1 + 0.12f * MathF.Sin(t * MathF.PI)),
                }.WithFrames(FoeArt.Magician(k, cast: true)))
                .Go("idle", "attack", Condition.Trigger("attack"))
                .After("attack", "idle"),
        });
        o.Add(new Magician_Enemy
        {
            replics = MagicianVoices.Lines(k), deathReplics = Sounds.DeathCries, type = k, dropItems = drops, damage = 6,
            startHealth = health, health = health, speed = speed, deathEffect = hit, beeEffect = burst, startStopTime = 0.15f,
            leftTimeToChangeBorder = 1.5f, rightTimeToChangeBorder = 3f, raycastDistance = 1f, rayCount = 8,
            layerMask = EnemyContent.ObstacleMask, teleportMask = FloorTest.Blocking,
            calmBorders = calm, _bee = k == Kind.Vambrel ? bee : null, _fireBall = fireBall, diePostEffect = remains,
        });
        return o;
    }

    private static SceneObject BeeTemplate(SceneObject hit)
    {
        // Kinematic: it flies by position through everything, yet its touch on the player is reported.
        var o = EnemyContent.Root("Enemy_Bee", FoeArt.Bee(0), Palette.Yellow, out var look, bodyRadius: 0.25f, attackArea: false,
            body: BodyKind.Kinematic, barHeight: 0.5f);
        var glow = Kit.Obj("Glow", o);
        Kit.Sprite(glow, Art.FloorGlow(Palette.Yellow), Sorting.Character - 1, Rgba.White.WithAlpha(0.55f));
        glow.LocalScale = new Vector3(0.5f, 0.5f, 1);
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph().State("buzz", Kit.Clip("buzz", 0.12f, true, FoeArt.Bee(0), FoeArt.Bee(1))),
        });
        o.Add(new EnemyBee { speed = 3.2f, damageToPlayer = 6, deathEffect = hit, startHealth = 3, health = 3, attackDistance = 4f });
        o.Add(new BeeEnemy());
        return o;
    }
}
