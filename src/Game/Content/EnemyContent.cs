namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;

/// <summary>
/// Room enemies. The ghoul is a low, round, green melee chaser that lunges and bites; the cultist
/// is a tall purple hooded gunner that keeps its distance and fires volleys of magenta orbs.
/// Both face −x when not turned.
/// </summary>
public sealed class EnemyContent
{
    /// <summary>What an enemy's obstacle rays see: walls and boxes, never other enemies or itself.</summary>
    public static readonly int ObstacleMask = Layers.Mask(GameLayers.Walls, GameLayers.Boxes);

    public required SceneObject Ghoul, Cultist;

    public static EnemyContent Build(EffectContent fx, ItemContent items, ProjectileContent shots) => new()
    {
        Ghoul = Ghoul_(fx, items),
        Cultist = Cultist_(fx, items, shots),
    };

    private static SceneObject Ghoul_(EffectContent fx, ItemContent items)
    {
        var o = Root("Enemy_Ghoul", Art.Ghoul(0), Palette.Green, out var look);
        o.Add(new AnimationController { Look = look, Graph = WalkAndAttack(Kit.Clip("walk", 0.5f, true, Art.Ghoul(0), Art.Ghoul(1)), "bite", 0.45f, 0.35f, Art.Ghoul(2)) });
        o.Add(new Enemy
        {
            dropItems = new[] { items.Potion, items.ShieldPickup, items.BigPotion }, isChasingEnemy = true,
            timeBtwAttack = 0.9f, startTimeBtwAttack = 1.5f, damage = 4, startHealth = 14, health = 14, speed = 2.0f, deathEffect = fx.GhoulHit,
            startStopTime = 0.15f, chasingSpeed = 3.8f, replics = Sounds.GhoulVoices, deathReplics = Sounds.DeathCries,
            chasingDistance = 7.5f, leftTimeToChangeBorder = 1f, rightTimeToChangeBorder = 2.5f, raycastDistance = 1f,
            rayCount = 8, layerMask = ObstacleMask, diePostEffect = fx.GhoulRemains,
        });
        return o;
    }

    private static SceneObject Cultist_(EffectContent fx, ItemContent items, ProjectileContent shots)
    {
        var o = Root("Enemy_Cultist", Art.Cultist(0), Palette.Magenta, out var look);
        o.Add(new AnimationController { Look = look, Graph = WalkAndAttack(Kit.Clip("walk", 0.7f, true, Art.Cultist(0), Art.Cultist(1)), "shove", 0.35f, 0.2f) });
        o.Add(new Enemy
        {
            dropItems = new[] { items.Potion, items.ShieldPickup }, isChasingEnemy = true,
            timeBtwAttack = 0.9f, startTimeBtwAttack = 1.6f, damage = 3, startHealth = 10, health = 10, speed = 1.6f, deathEffect = fx.CultistHit,
            startStopTime = 0.2f, chasingSpeed = 0f, replics = Sounds.CultistVoices, deathReplics = Sounds.DeathCries,
            chasingDistance = 0f, leftTimeToChangeBorder = 1.5f, rightTimeToChangeBorder = 3f, raycastDistance = 1f,
            rayCount = 8, layerMask = ObstacleMask, diePostEffect = fx.CultistRemains,
        });
        // Child 2: the gun, held at the front hand (−x side until the enemy turns).
        WeaponContent.AttachBlaster(o, shots, -0.35f, -0.1f);
        return o;
    }

    /// <summary>
    /// Walking, and on the trigger "attack" a lunge towards the facing side (−x before the facing
    /// turn) whose midpoint deals the blow.
    /// </summary>
    internal static AnimationGraph WalkAndAttack(AnimationClip walk, string attackName, float seconds, float lunge, params Picture[] attackFrames) => new AnimationGraph()
        .State("walk", walk)
        .State("attack", new AnimationClip(attackName, seconds, loop: false)
        {
            Offset = t => new Vector2(-lunge * MathF.Sin(t * MathF.PI), 0),
        }.WithFrames(attackFrames).WithEvent(seconds / 2, nameof(Enemy.OnEnemyAttack)))
        .Go("walk", "attack", Condition.Trigger("attack"))
        .After("attack", "walk");

    /// <summary>
    /// The shared layout: child 0 holds the health bar (its child 0 is the bar with the fill image,
    /// hidden until the first hit; its child 1 the reload indicator of a slow gun), child 1 is the look.
    /// </summary>
    internal static SceneObject Root(string name, Picture picture, Rgba barColour, out SceneObject look,
        float bodyRadius = 0.42f, bool attackArea = true, BodyKind body = BodyKind.Dynamic, float barHeight = 0.8f)
    {
        var o = Kit.Obj(name, tag: Tags.Enemy, layer: GameLayers.Enemies);
        o.Add(new Body { Kind = body, Mass = 1f, FixedRotation = true });
        Kit.Circle(o, bodyRadius, oy: -0.1f);                                  // the body
        if (attackArea) Kit.Circle(o, 0.95f, trigger: true, oy: -0.1f);       // the attack area
        o.Add(new SoundSource { Volume = 0.8f });

        var holder = Kit.Obj("HealthBar", o, 0, barHeight);                   // child 0
        var bar = Kit.Obj("Bar", holder);                                     //   child 0: the bar
        Kit.WorldImage(bar, Art.Solid(Rgba.White), 0.9f, 0.1f, barColour, Sorting.WorldUi + 1, filled: true);
        var frame = Kit.Obj("Frame", bar);
        Kit.WorldImage(frame, Art.Solid(Rgba.White), 1.0f, 0.2f, Palette.Outline, Sorting.WorldUi, filled: false);
        bar.SetActive(false);
        var reload = Kit.Obj("Reload", holder, 0, -0.16f);                    //   child 1: reload indicator
        Kit.WorldImage(reload, Art.Solid(Rgba.White), 0.9f, 0.06f, Palette.Yellow, Sorting.WorldUi + 1, filled: true, fill: 0f);

        look = Kit.Obj("Look", o);                                            // child 1
        Kit.Sprite(look, picture, Sorting.Character);
        return o;
    }
}
