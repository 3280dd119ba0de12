/*
 * Builds the object templates for the boss fights and assembles the bosses from them. The public
 * Build makes the minion first, then the private Build makes the templates around it, since the
 * hive refers to that same minion. The instance methods Tarvel, Morrik and Quillo start from the
 * shared Body, add an animation graph, then attach a boss script that is handed the stored
 * templates. Quillo also takes two scene objects from its caller, which the static Crosshair and
 * TeleportMarker can supply. The parts are tied together by child order and by trigger names held
 * as plain strings, so a rename must be made on both sides.
 */
namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>
/// The bosses and what they bring into the arena: minions and their hive, falling rocks, volley
/// orbs in each boss's colour, the sniper's rifle, its charge, crosshair and teleport marker.
/// Values are tuned so a careful player with the starting rifle wins each fight in two to four
/// minutes: three bars of <see cref="BarHealth"/>, volleys slow enough to walk through the gaps.
/// </summary>
public sealed class BossContent
{
    /// <summary>
    /// One bar of a boss; the starting rifle deals about 9 a second when every shot lands. With the
    /// demo bot's aim a common weapon empties a bar in 40 to 90 s, the rarer editions faster.
    /// </summary>
    public const int BarHealth = 300;
    /// <summary>Ten heroes' worth: a boss is shoved only a little by what it runs into.</summary>
    public const float BossMass = 20f;
    /// <summary>
    /// Shared by the charge's blast and by the area damage of Tarvel and Morrik, so those circle
    /// checks look at the player's layer alone and pass over minions and the bosses themselves.
    /// </summary>
    public static readonly int PlayerMask = Layers.Mask(GameLayers.Player);

    /// <summary>
    /// Templates shared by whatever this instance builds: a change to one reaches each boss that
    /// was handed it. Being required, a new name here does not compile until the private Build sets
    /// it.
    /// </summary>
    public required SceneObject Flink, Hive, Rock, TarvelOrb, MorrikOrb, QuilloOrb, RifleRound, Charge, Jolt, TeleportFx, HiveRubble;

    /// <summary>
    /// Only the minion needs the items, for its potion drop. The sound group may be null and is
    /// passed on as it is to the charge.
    /// </summary>
    public static BossContent Build(EffectContent fx, ItemContent items, MixerGroup? sfx)
    {
        var flink = Flink_(fx, items);
        return Build(fx, sfx, flink);
    }

    /// <summary>
    /// Takes the finished minion so that the Flink property and the hive's spawn template are one
    /// object, not two lookalikes. Reading the teleport and rumble sounds here also synthesises
    /// them if nothing has read them before.
    /// </summary>
    private static BossContent Build(EffectContent fx, MixerGroup? sfx, SceneObject flink) => new()
    {
        Flink = flink,
        Hive = Hive_(fx, flink),
        Rock = Rock_(),
        TarvelOrb = Orb("Bullet_TarvelOrb", Palette.Orange, speed: 6f, damage: 3), // the first boss is the gentlest
        MorrikOrb = Orb("Bullet_MorrikOrb", Palette.Cyan, speed: 6.5f, damage: 4),
        QuilloOrb = Orb("Bullet_QuilloOrb", Palette.Yellow, speed: 7.5f, damage: 4),
        RifleRound = RifleRound_(),
        Charge = Charge_(fx, sfx),
        Jolt = EffectContent.Burst("FX_BossVolley", 0.35f, 14, 5f, 0.3f, 0.05f, Palette.White, Palette.Orange),
        TeleportFx = EffectContent.Burst("FX_Teleport", 0.6f, 26, 6f, 0.35f, 0.05f, Palette.Magenta, Palette.Purple, sound: BossSounds.Teleport),
        HiveRubble = EffectContent.Burst("FX_HiveRubble", 0.7f, 24, 5f, 0.35f, 0.08f, Palette.Gold, Palette.WoodDark, sound: BossSounds.Rumble),
    };

    // ----- minions and the hive -----

    /// <summary>The minion: a small, quick red imp; its object name marks it as a minion to the enemy code.</summary>
    private static SceneObject Flink_(EffectContent fx, ItemContent items)
    {
        var o = EnemyContent.Root("Enemy_Flink", BossArt.Flink(0), Palette.Red, out var look);
        // The second picture serves twice, as the other half of the walk cycle and as the bite
        // pose.
        o.Add(new AnimationController { Look = look, Graph = EnemyContent.WalkAndAttack(Kit.Clip("walk", 0.3f, true, BossArt.Flink(0), BossArt.Flink(1)), "bite", 0.35f, 0.3f, BossArt.Flink(1)) });
        // Health and startHealth are both 6 and should be changed together. Chasing is faster than
        // walking, 3.5 against 2.5, and the drop list holds nothing but the potion.
        o.Add(new Enemy
        {
            dropItems = new[] { items.Potion }, isChasingEnemy = true, timeBtwAttack = 0.5f, startTimeBtwAttack = 1.4f, damage = 3,
            startHealth = 6, health = 6, speed = 2.5f, deathEffect = fx.GhoulHit, startStopTime = 0.15f, chasingSpeed = 3.5f,
            replics = Sounds.GhoulVoices, deathReplics = Sounds.DeathCries, chasingDistance = 12f, leftTimeToChangeBorder = 1f,
            rightTimeToChangeBorder = 2f, raycastDistance = 0.8f, rayCount = 8, layerMask = EnemyContent.ObstacleMask,
            diePostEffect = fx.GhoulRemains,
        });
        return o;
    }

    /// <summary>The hive: child 0 holds the health bar (its child 0 the bar, hidden until hit), child 1 the look.</summary>
    private static SceneObject Hive_(EffectContent fx, SceneObject flink)
    {
        // Creation order gives the child numbers named above, so a further child belongs after
        // Look.
        var o = Kit.Obj("Dunbee", tag: Tags.Building, layer: GameLayers.Enemies);
        Kit.Circle(o, 0.95f);
        var holder = Kit.Obj("HealthBar", o, 0, 1.3f);
        var bar = Kit.Obj("Bar", holder);
        // The fill is sorted one step above its frame, though the frame is its child. The frame is
        // larger by 0.1 both ways (1.7 against 1.6, 0.24 against 0.14), which leaves a 0.05
        // outline on each side.
        Kit.WorldImage(bar, Art.Solid(Rgba.White), 1.6f, 0.14f, Palette.Yellow, Sorting.WorldUi + 1, filled: true);
        var frame = Kit.Obj("Frame", bar);
        Kit.WorldImage(frame, Art.Solid(Rgba.White), 1.7f, 0.24f, Palette.Outline, Sorting.WorldUi, filled: false);
        // Frame hangs under Bar, so switching off this one object hides both.
        bar.SetActive(false);
        var look = Kit.Obj("Look", o);
        Kit.Sprite(look, BossArt.Hive, Sorting.Character - 1);
        // Squash and stretch in opposite phase: a quarter of the way through the look is 1.05 wide
        // and 0.96 high, at three quarters 0.95 and 1.04. The sine is back at zero at the end, so
        // the loop has no jump.
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph().State("throb", new AnimationClip("throb", 1.2f)
            {
                Scale = t => new Vector2(1 + 0.05f * MathF.Sin(t * MathF.PI * 2), 1 - 0.04f * MathF.Sin(t * MathF.PI * 2)),
            }),
        });
        // The hive's 30 health is a tenth of a boss bar at BarHealth. It receives the minion as a
        // template to spawn from.
        o.Add(new Tarvel_Dunbee { flink = flink, health = 30, destroyEffect = fx.Explosion });
        return o;
    }

    /// <summary>
    /// A falling rock: a red ring warns for a second, the rock drops in and turns solid (child 0),
    /// sits for the rest of its seven seconds, then crumbles away.
    /// </summary>
    private static SceneObject Rock_()
    {
        var o = Kit.Obj("Clief");
        var solid = Kit.Obj("Solid", o, tag: Tags.Wall, layer: GameLayers.Walls);   // child 0
        Kit.Circle(solid, 0.8f);
        // Starts inactive so that the spot does not block anyone while the ring is still warning.
        solid.SetActive(false);
        var look = Kit.Obj("Look", o);                                                // child 1
        Kit.Sprite(look, BossArt.Rock, Sorting.Character + 2);
        var warn = Kit.Obj("Warning", o);                                             // child 2
        Kit.Sprite(warn, BossArt.WarningRing(Palette.Red), Sorting.FloorDecor + 2);
        // Matches the 1.0 second warn clip plus the 0.3 second fall, so the ring goes as the rock
        // arrives. Change those lengths and this must follow.
        warn.Add(new ExpireAfter { seconds = 1.3f });
        o.Add(new SoundSource { Volume = 0.6f });
        // No transition leads to warn, so it is the opening state; there the look is both clear
        // and 40 units up. The fall eases in from a height of 8: halfway through it is at 2, at
        // the end 0. The clip event calls Land by name, and nameof keeps that string in step with
        // the method. Rest has no After, so it lasts until the Destroy trigger, which starts
        // crumble from whatever state is playing and ends at alpha 0.
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph()
                .State("warn", new AnimationClip("warn", 1.0f, loop: false) { Offset = _ => new Vector2(0, 40), Color = _ => Rgba.Clear })
                .State("fall", new AnimationClip("fall", 0.3f, loop: false)
                {
                    Offset = t => new Vector2(0, 8 * (1 - t) * (1 - t)), Color = _ => Rgba.White,
                }.WithEvent(0.28f, nameof(Clief.Land)))
                .State("rest", new AnimationClip("rest", 1f) { Offset = _ => Vector2.Zero, Color = _ => Rgba.White })
                .State("crumble", new AnimationClip("crumble", 2f, loop: false)
                {
                    Scale = t => new Vector2(1 - 0.5f * t, 1 - 0.7f * t), Color = t => Rgba.White.WithAlpha(1 - t),
                })
                .After("warn", "fall").After("fall", "rest")
                .Go(null, "crumble", Condition.Trigger("Destroy")),
        });
        o.Add(new PlayOnStart { clip = BossSounds.Rumble, volume = 0.5f });
        o.Add(new Clief());
        return o;
    }

    // ----- projectiles -----

    /// <summary>A volley orb: slow, sees walls and the player only, so it never hurts the boss that fired it.</summary>
    private static SceneObject Orb(string name, Rgba colour, float speed, int damage)
    {
        var o = Kit.Obj(name, tag: Tags.Bullet, layer: GameLayers.Projectiles);
        Kit.Sprite(o, BossArt.Orb(colour), Sorting.Projectile);
        // A kinematic body with a trigger circle: forces do not push the orb, and it overlaps
        // others without shoving them.
        o.Add(new Body { Kind = BodyKind.Kinematic });
        Kit.Circle(o, 0.18f, trigger: true);
        // The mask names walls and the player but not the Enemies layer, where the bosses and the
        // hive sit. Speed and damage come from the caller; the other values are common to the
        // three orb colours.
        o.Add(new Bullet
        {
            typeOfBullet = Bullet.TypeOfBullet.Default, speed = speed, lifetime = 5f, distance = 0.3f, damage = damage,
            enemyBullet = true, isFromBoss = true, whatIsSolid = Layers.Mask(GameLayers.Walls, GameLayers.Player),
        });
        return o;
    }

    /// <summary>
    /// Quillo's rifle bullet, built like an orb but much harder to dodge: speed 24 against 7.5 for
    /// Quillo's own orb, and 12 damage against 4. Its circle is smaller, 0.12 against 0.18.
    /// </summary>
    private static SceneObject RifleRound_()
    {
        var o = Kit.Obj("Bullet_RifleRound", tag: Tags.Bullet, layer: GameLayers.Projectiles);
        Kit.Sprite(o, Art.Pellet, Sorting.Projectile, Palette.Red);
        o.Add(new Body { Kind = BodyKind.Kinematic });
        Kit.Circle(o, 0.12f, trigger: true);
        o.Add(new Bullet
        {
            typeOfBullet = Bullet.TypeOfBullet.Default, speed = 24f, lifetime = 2f, distance = 0.6f, damage = 12,
            enemyBullet = true, isFromBoss = true, whatIsSolid = Layers.Mask(GameLayers.Walls, GameLayers.Player),
        });
        return o;
    }

    /// <summary>The sniper's charge: a dynamite stick that blows up where it lands, hurting only the player.</summary>
    private static SceneObject Charge_(EffectContent fx, MixerGroup? sfx)
    {
        var o = Kit.Obj("_tnt", tag: Tags.Bullet, layer: GameLayers.Projectiles);
        Kit.Sprite(o, Art.Dynamite, Sorting.Projectile);
        var ring = Kit.Obj("Warning", o);
        Kit.Sprite(ring, BossArt.WarningRing(Palette.Orange), Sorting.FloorDecor + 2);
        o.Add(new Body { Kind = BodyKind.Kinematic });
        // This bullet acts only as a fuse. With speed 0, damage 0 and an empty solid mask it
        // neither travels, hurts nor stops against anything; the harm comes from the ExplosingBox
        // added next.
        o.Add(new Bullet
        {
            typeOfBullet = Bullet.TypeOfBullet.TNT, speed = 0f, lifetime = 1f, distance = 0.1f, damage = 0, enemyBullet = true,
            isFromBoss = true, whatIsSolid = 0, destroyEffect = fx.Spark,
        });
        o.Add(new ExplosingBox
        {
            explosionEffect = fx.Explosion, explosionPostEffect = fx.Scorch, circleLayer = PlayerMask, damage = 14, radius = 2.4f, // once, however many of the hero's colliders it reaches
            exlposionSound = Sounds.Explosion, audioMixerGroupSFX = sfx,
        });
        // The sound source sits on its own child with a six-second expiry, well beyond the stick's
        // lifetime of 1, so the two lifetimes are set apart from each other.
        var sound = Kit.Obj("BlastSound", o);
        sound.Add(new SoundSource { Group = sfx });
        sound.Add(new ExpireAfter { seconds = 6f });
        return o;
    }

    // ----- the bosses (scene objects, wired to the arena by the scene) -----

    /// <summary>
    /// The shared body: tag "Boss", a heavy dynamic body that travels by velocity, a solid circle, a
    /// look and two voices. Heavy, so it shoulders the hero and minions aside; dynamic, so walls stop
    /// it and a hero with its back to a wall stops it too.
    /// </summary>
    private static SceneObject Body(string name, Picture picture, float radius, out SceneObject look, out SoundSource voice, out SoundSource second)
    {
        // The collider is on the root and the picture on the Look child, so clips that squash,
        // tilt or lift the look leave the solid circle as it is. FixedRotation keeps collisions
        // from spinning the boss. The second voice needs its own object and source so that a call
        // can sound over a taunt.
        var o = Kit.Obj(name, tag: Tags.Boss, layer: GameLayers.Enemies);
        o.Add(new Body { Kind = BodyKind.Dynamic, Mass = BossMass, FixedRotation = true });
        Kit.Circle(o, radius);
        look = Kit.Obj("Look", o);
        Kit.Sprite(look, picture, Sorting.Character + 1);
        voice = o.Add(new SoundSource { Volume = 0.9f });
        second = Kit.Obj("Voice", o).Add(new SoundSource { Volume = 0.9f });
        return o;
    }

    /// <summary>
    /// Sets all four channels, even the constant ones, so that a tilt, stretch or tint from the
    /// clip before does not linger. The bob is the height in units: 0.08 moves the look between
    /// -0.08 and 0.08 once in 1.4 seconds.
    /// </summary>
    private static AnimationClip Idle(float bob) => new("idle", 1.4f)
    {
        Offset = t => new Vector2(0, bob * MathF.Sin(t * MathF.PI * 2)), Scale = _ => Vector2.One, Rotation = _ => 0f, Color = _ => Rgba.White,
    };

    /// <summary>
    /// Starts fully tinted at 1.08 size and fades in a straight line to white at normal size;
    /// halfway it is half tinted at 1.04.
    /// </summary>
    private static AnimationClip Flash(string name, float seconds, Rgba tint) => new(name, seconds, loop: false)
    {
        Color = t => Rgba.Lerp(tint, Rgba.White, t), Scale = t => new Vector2(1 + 0.08f * (1 - t), 1 + 0.08f * (1 - t)),
    };

    /// <summary>
    /// Builds a new Tarvel on each call, wired to this instance's hive, rock and orb templates. The
    /// caller gives the health of one bar.
    /// </summary>
    public SceneObject Tarvel(int barHealth)
    {
        var o = Body("Boss_Tarvel", BossArt.Tarvel, 1.7f, out var look, out var voice, out var second);
        // A jump runs crouch, then air, which loops until the land trigger because the flight time
        // is not fixed here. Jump and land may interrupt any state, but Hit is taken only from
        // idle or land, so being shot does not break a leap. Crouch ends at 1.25 by 0.7 and land
        // opens at 1.3 by 0.7, then eases to 1 by 1. Put leans to 18 degrees and returns to 0.
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph()
                .State("idle", Idle(0.08f))
                .State("crouch", new AnimationClip("crouch", 0.5f, loop: false) { Scale = t => new Vector2(1 + 0.25f * t, 1 - 0.3f * t), Offset = t => new Vector2(0, -0.4f * t) })
                .State("air", new AnimationClip("air", 0.6f) { Scale = _ => new Vector2(0.85f, 1.25f), Offset = t => new Vector2(0, 0.8f + 0.2f * MathF.Sin(t * MathF.PI * 2)) })
                .State("land", new AnimationClip("land", 0.3f, loop: false) { Scale = t => new Vector2(1.3f - 0.3f * t, 0.7f + 0.3f * t), Offset = _ => Vector2.Zero })
                .State("hit", Flash("hit", 0.35f, Palette.Red))
                .State("put", new AnimationClip("put", 0.5f, loop: false) { Rotation = t => 18f * MathF.Sin(t * MathF.PI), Offset = t => new Vector2(0, -0.3f * MathF.Sin(t * MathF.PI)) })
                .Go(null, "crouch", Condition.Trigger("jump"))
                .After("crouch", "air")
                .Go(null, "land", Condition.Trigger("land"))
                .After("land", "idle")
                .Go("idle", "hit", Condition.Trigger("Hit")).Go("land", "hit", Condition.Trigger("Hit"))
                .After("hit", "idle")
                .Go("idle", "put", Condition.Trigger("put"))
                .After("put", "idle"),
        });
        // The frame initialiser has no new: it fills members of the frame the script already
        // holds, so the script must have one by then. The damage radius of 2.3 reaches 0.6 past
        // the 1.7 body.
        o.Add(new Boss_Tarvel
        {
            health = barHealth, Dunbee = Hive, bullets = new[] { TarvelOrb }, cliefs = new[] { Rock }, shootEffect = Jolt,
            circleLayer = PlayerMask, radius = 2.3f, damage = 10,
            frame = { audioSrc = voice, callSrc = second, replics = BossSounds.TarvelTaunts, calls = BossSounds.TarvelCalls, deathReplics = BossSounds.DeathCries },
        });
        return o;
    }

    /// <summary>
    /// Builds a new Morrik on each call, the plainest of the three: orbs and area damage, with no
    /// hive, rocks or rifle to wire.
    /// </summary>
    public SceneObject Morrik(int barHealth)
    {
        var o = Body("Boss_Morrik", BossArt.Morrik(0), 1.4f, out var look, out var voice, out var second);
        // Has its own idle because it swaps two pictures while it floats, with a wider bob of
        // 0.25. The flash can start only from idle, so it plays out before another can begin.
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph()
                .State("idle", new AnimationClip("idle", 1.6f)
                {
                    Offset = t => new Vector2(0, 0.25f * MathF.Sin(t * MathF.PI * 2)), Scale = _ => Vector2.One, Color = _ => Rgba.White,
                }.WithFrames(BossArt.Morrik(0), BossArt.Morrik(1)))
                .State("hit", Flash("hit", 0.35f, Palette.Cyan))
                .Go("idle", "hit", Condition.Trigger("Hit"))
                .After("hit", "idle"),
        });
        // The same 2.3 radius as Tarvel reaches further past this smaller body: 0.9 beyond 1.4.
        o.Add(new Boss_Morrik
        {
            health = barHealth, bullets = new[] { MorrikOrb }, shootEffect = Jolt, circleLayer = PlayerMask, radius = 2.3f, damage = 12,
            frame = { audioSrc = voice, callSrc = second, replics = BossSounds.MorrikTaunts, calls = BossSounds.MorrikCalls, deathReplics = BossSounds.DeathCries },
        });
        return o;
    }

    /// <summary>Quillo with its rifle (disabled until the rifle attack), whose aim line shows while it is armed.</summary>
    public SceneObject Quillo(int barHealth, SceneObject crosshair, SceneObject cross)
    {
        // The second voice is discarded because Quillo uses one source for both taunts and calls.
        var o = Body("Boss_Quillo", BossArt.Quillo, 1.6f, out var look, out var voice, out _);
        // Teleport is fired twice for one jump: first from idle or bam into vanish, then from
        // vanish into appear. Vanish has no After, so it waits for the second trigger while the
        // boss is moved. It ends at width 0, height 2 and alpha 0, just where appear begins, so
        // there is no pop. Aim likewise loops until Hide_AWP, and it has no Teleport transition,
        // so the rifle must be put away first.
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph()
                .State("idle", Idle(0.06f))
                .State("bam", new AnimationClip("bam", 0.7f, loop: false) { Rotation = t => -25f * MathF.Sin(t * MathF.PI), Scale = _ => Vector2.One })
                .State("aim", new AnimationClip("aim", 0.8f) { Rotation = _ => 0f, Scale = _ => new Vector2(1.05f, 0.95f), Color = _ => Rgba.Hex(0xffd0d0) })
                .State("vanish", new AnimationClip("vanish", 0.5f, loop: false) { Scale = t => new Vector2(1 - t, 1 + t), Color = t => Rgba.White.WithAlpha(1 - t) })
                .State("appear", new AnimationClip("appear", 0.4f, loop: false) { Scale = t => new Vector2(t, 2 - t), Color = t => Rgba.White.WithAlpha(t) })
                .Go("idle", "bam", Condition.Trigger("Bam"))
                .After("bam", "idle")
                .Go(null, "aim", Condition.Trigger("Take_AWP"))
                .Go("aim", "idle", Condition.Trigger("Hide_AWP"))
                .Go("idle", "vanish", Condition.Trigger("Teleport")).Go("bam", "vanish", Condition.Trigger("Teleport"))
                .Go("vanish", "appear", Condition.Trigger("Teleport"))
                .After("appear", "idle"),
        });

        // Parented to the root and not to Look, so the rifle does not follow the body's tilts and
        // stretches. The muzzle is one unit up in the rifle's own space and turns with it.
        var awp = Kit.Obj("AWP", o, -1.2f, 0.2f);
        Kit.Sprite(awp, BossArt.Rifle, Sorting.Weapon + 12);
        var muzzle = Kit.Obj("ShotPoint", awp, 0, 1.0f);
        // The shot sound is picked separately as the sniper's, so changing gunVariant does not
        // change it.
        var rifle = awp.Add(new Weapon
        {
            nameOfWeapon = "AWP", gunType = Weapon.GunType.Enemy, gunVariant = Weapon.GunVariant.Rifle, bullet = RifleRound,
            shotPoint = muzzle, startTimeBtwShoots = 1.3f, calmBorders = new Vector2(0.7f, 1.0f), attackBorders = new Vector2(1.5f, 2.5f),
            shootSound = Sounds.Shot(Weapon.GunVariant.Sniper),
        });
        // Disables only the weapon component; the rifle object, its picture and the sight added
        // below stay active.
        rifle.Enabled = false;
        var line = Kit.Obj("AimLine", muzzle);
        var sight = Kit.Sprite(line, BossArt.AimLine, Sorting.Projectile - 1);
        line.SetActive(false);
        // The sight gets the weapon and the line's sprite, the two things it needs to tie the line
        // to the armed state.
        awp.Add(new RifleSight { rifle = rifle, line = sight });

        // Crosshair and cross have the same type, so swapping them compiles without a warning. The
        // boss and its rifle share one round template.
        o.Add(new Quillo_Boss
        {
            health = barHealth, teleportEffect = TeleportFx, cross = cross, crosshair = crosshair, moveSpeed = 5f, _tnt = Charge, AWP = awp,
            bullet = RifleRound, bullets = new[] { QuilloOrb }, shootEffect = Jolt,
            frame = { audioSrc = voice, callSrc = voice, replics = BossSounds.QuilloCalls, calls = BossSounds.QuilloCalls, deathReplics = BossSounds.DeathCries },
        });
        return o;
    }

    /// <summary>
    /// Static, as it needs no templates. It has no parent, so it can move independently of the
    /// boss.
    /// </summary>
    public static SceneObject Crosshair()
    {
        var o = Kit.Obj("Crosshair");
        Kit.Sprite(o, BossArt.Crosshair, Sorting.Effect + 5);
        return o;
    }

    /// <summary>
    /// Starts at the parking position that Quillo_Boss defines, so builder and boss agree on where
    /// the unused marker lies.
    /// </summary>
    public static SceneObject TeleportMarker()
    {
        var o = Kit.Obj("cross", null, Quillo_Boss.Parked.X, Quillo_Boss.Parked.Y);
        var look = Kit.Obj("Look", o);
        Kit.Sprite(look, BossArt.TeleportMark, Sorting.FloorDecor + 3);
        // Animates the child, leaving the root's position to whoever places the marker. Each 0.6
        // second loop makes one full turn and swings the size between 0.85 and 1.15, ending as it
        // began.
        o.Add(new AnimationController
        {
            Look = look,
            Graph = new AnimationGraph().State("pulse", new AnimationClip("pulse", 0.6f)
            {
                Scale = t => new Vector2(1 + 0.15f * MathF.Sin(t * MathF.PI * 2), 1 + 0.15f * MathF.Sin(t * MathF.PI * 2)),
                Rotation = t => 360f * t,
            }),
        });
        return o;
    }
}
