namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>
/// Projectile templates, one look per kind: yellow pellets (ordinary), cyan rings (bouncing),
/// red-tipped rockets, pale ice shards (freezing) and red dynamite sticks; enemy shots are
/// magenta orbs so the player can always tell whose shot is whose.
/// </summary>
public sealed class ProjectileContent
{
    /// <summary>What the player's shots see: walls, enemies and boxes.</summary>
    public static readonly int PlayerShotMask = Layers.Mask(GameLayers.Walls, GameLayers.Enemies, GameLayers.Boxes);
    /// <summary>What enemy shots see: walls, the player and boxes.</summary>
    public static readonly int EnemyShotMask = Layers.Mask(GameLayers.Walls, GameLayers.Player, GameLayers.Boxes);
    /// <summary>What a freezing shard's ray sees.</summary>
    public static readonly int FreezeRayMask = Layers.Mask(GameLayers.Walls, GameLayers.Boxes);
    public static readonly int PlayerBlastMask = Layers.Mask(GameLayers.Enemies, GameLayers.Boxes);
    public static readonly int HostileBlastMask = Layers.Mask(GameLayers.Player, GameLayers.Enemies, GameLayers.Boxes);

    public required SceneObject Pellet, ShotgunPellet, DualRound, SniperRound, BounceBolt, Rocket, IceShard, Dynamite,
        EnemyOrb, ChestBomb;

    /// <summary>
    /// The slowest frame the reaches below allow for (seconds). A shot meets a boss either with its
    /// ray (the hit rule, checked every frame) or with its trigger (the boss-touch rule, two or three
    /// times the damage, checked at physics ticks only); which one comes first must not hang on the
    /// frame rate, so the leading one is longer than the other by more than the travel between two
    /// of its checks.
    /// </summary>
    public const float SlowFrame = 1f / 45f;
    /// <summary>The longest time between two physics ticks that look at a trigger: one tick plus a frame.</summary>
    private const float TickGap = 0.02f + SlowFrame;
    private const float Margin = 0.02f;
    /// <summary>The trigger of shots whose ray is to reach a boss first: only sinks need it.</summary>
    public const float SinkTrigger = 0.08f;

    /// <summary>A ray that always finds a boss before the sink trigger touches it.</summary>
    public static float LeadingRay(float speed) => SinkTrigger + speed * SlowFrame + Margin;
    /// <summary>A trigger that always touches a boss in a tick before the ray finds it.</summary>
    public static float LeadingTouch(float speed, float ray) => ray + speed * TickGap + Margin;

    public static ProjectileContent Build(EffectContent fx, MixerGroup? sfx) => new()
    {
        // Ordinary rounds: the ray leads, one damage a hit.
        Pellet = Shot("Bullet_Pellet", Art.Pellet, speed: 22, life: 1.2f, damage: 2),
        ShotgunPellet = Shot("Bullet_Buckshot", Art.Pellet, speed: 18, life: 0.45f, damage: 2),
        DualRound = Shot("Bullet_DualRound", Art.Pellet, speed: 24, life: 1.0f, damage: 2),
        SniperRound = Shot("Bullet_SniperRound", Art.Pellet, speed: 45, life: 1.0f, damage: 8, crossing: 1, items: 3),
        BounceBolt = Bouncing("Bullet_Bounce", speed: 16, life: 2.5f, damage: 3),
        // Rockets and dynamite: the trigger leads, so a boss takes the touch rule's multiple.
        Rocket = Explosive("Bullet_Rocket", Art.Rocket, Bullet.TypeOfBullet.RPG, speed: 16, life: 2f, ray: 0.25f,
            damage: 3, blastDamage: 10, radius: 2.6f, PlayerBlastMask, fx, sfx),
        IceShard = Freezing("Bullet_IceShard", fx, speed: 11, life: 0.9f, damage: 4),
        // Fast enough to reach a boss from the middle distance before its fuse (0.3 s) runs out.
        Dynamite = Explosive("Bullet_Dynamite", Art.Dynamite, Bullet.TypeOfBullet.TNT, speed: 24, life: 1f, ray: 0.25f,
            damage: 5, blastDamage: 9, radius: 3f, PlayerBlastMask, fx, sfx),
        EnemyOrb = Shot("Bullet_EnemyOrb", Art.EnemyOrb, speed: 6.5f, life: 3.5f, damage: 3, enemy: true),
        ChestBomb = Explosive("Bullet_ChestBomb", Art.Dynamite, Bullet.TypeOfBullet.TNT, speed: 0, life: 1f, ray: 0.45f,
            damage: 0, blastDamage: 8, radius: 2.8f, HostileBlastMask, fx, sfx, enemy: true, touch: 0.15f),
    };

    private static SceneObject Root(string name, Picture look, out SceneObject o)
    {
        o = Kit.Obj(name, tag: Tags.Bullet, layer: GameLayers.Projectiles);
        Kit.Sprite(o, look, Sorting.Projectile);
        return o;
    }

    /// <summary>An ordinary shot: flies by position, sensed by its ray; a small trigger lets sinks swallow it.</summary>
    internal static SceneObject Shot(string name, Picture look, float speed, float life, int damage,
        int crossing = 0, int items = 1, bool enemy = false, float? ray = null)
    {
        Root(name, look, out var o);
        o.Add(new Body { Kind = BodyKind.Kinematic });
        Kit.Circle(o, SinkTrigger, trigger: true);
        o.Add(new Bullet
        {
            typeOfBullet = Bullet.TypeOfBullet.Default, speed = speed, lifetime = life, distance = ray ?? LeadingRay(speed), damage = damage,
            destroyItemsDamage = items, quontityOfCrossingItems = crossing, enemyBullet = enemy,
            whatIsSolid = enemy ? EnemyShotMask : PlayerShotMask,
        });
        return o;
    }

    /// <summary>A bouncing ring: a real body that mirrors off walls until its fourth bounce.</summary>
    private static SceneObject Bouncing(string name, float speed, float life, int damage)
    {
        Root(name, Art.BounceRing, out var o);
        o.Add(new Body { Kind = BodyKind.Dynamic, Mass = 1f, Bullet = true, FixedRotation = true });
        Kit.Circle(o, 0.15f);
        o.Add(new Bullet
        {
            typeOfBullet = Bullet.TypeOfBullet.Ricochette, speed = speed, lifetime = life, distance = 0.3f, damage = damage,
            destroyItemsDamage = 1, whatIsSolid = PlayerShotMask,
        });
        return o;
    }

    /// <summary>
    /// A freezing shard. Its ray sees only walls and boxes: a freezing ray ends the shard on the first
    /// thing it meets, and an enemy's attack area would be that thing. Enemies are reached by touch
    /// instead, where the shard freezes and hurts them (its solid circle); a boss is reached by its
    /// trigger, which is the only way a shard hurts one.
    /// </summary>
    private static SceneObject Freezing(string name, EffectContent fx, float speed, float life, int damage)
    {
        Root(name, Art.IceShard, out var o);
        o.Add(new Body { Kind = BodyKind.Kinematic });
        Kit.Circle(o, 0.25f);
        Kit.Circle(o, 0.3f, trigger: true);
        o.Add(new Bullet
        {
            typeOfBullet = Bullet.TypeOfBullet.Freezy, speed = speed, lifetime = life, distance = 0.15f, damage = damage,
            destroyItemsDamage = 1, whatIsSolid = FreezeRayMask, freeze = fx.Freeze,
        });
        return o;
    }

    /// <summary>Rockets and dynamite carry their own blast; the sound rides on the last child so it outlives them.</summary>
    private static SceneObject Explosive(string name, Picture look, Bullet.TypeOfBullet kind, float speed, float life, float ray,
        int damage, int blastDamage, float radius, int blastMask, EffectContent fx, MixerGroup? sfx, bool enemy = false, float? touch = null)
    {
        Root(name, look, out var o);
        o.Add(new Body { Kind = BodyKind.Kinematic });
        Kit.Circle(o, touch ?? LeadingTouch(speed, ray), trigger: true);
        o.Add(new Bullet
        {
            typeOfBullet = kind, speed = speed, lifetime = life, distance = ray, damage = damage, destroyItemsDamage = 3,
            whatIsSolid = enemy ? EnemyShotMask : PlayerShotMask, destroyEffect = fx.Spark, enemyBullet = enemy,
        });
        o.Add(new ExplosingBox
        {
            explosionEffect = fx.Explosion, explosionPostEffect = fx.Scorch, circleLayer = blastMask, damage = blastDamage,
            radius = radius, exlposionSound = Sounds.Explosion, audioMixerGroupSFX = sfx,
        });
        var sound = Kit.Obj("BlastSound", o);
        sound.Add(new SoundSource { Group = sfx });
        sound.Add(new ExpireAfter { seconds = 6f });
        return o;
    }
}
