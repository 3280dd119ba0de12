namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

/// <summary>
/// The player character: a blue-cloaked adventurer facing +x. Layout of children, which the
/// weapon, the ultimates and the level start rely on:
/// 0 the look, 1 the reload bar (its child 0 is the fill), 2 the hand point WeaponPos,
/// 3 the hand point doubleWeaponPos, 4 the shield bubble (hidden), 5 the weapon's sound source.
/// </summary>
public static class PlayerContent
{
    public const float Speed = 7.5f;
    public const int StartHealth = 100;

    public static readonly string[] ShootTriggers = { "isShooting", "isShootingOnlyMain", "isShootingOnlyDouble" };

    /// <summary>
    /// The second hero's look: the same pictures with the cloak's blues drawn in the greens (a real
    /// second set, not a tint, so the outline, the skin and the buckle keep their colours).
    /// </summary>
    public static readonly IReadOnlyDictionary<Rgba, Rgba> PartnerCloak = new Dictionary<Rgba, Rgba>
    {
        [Palette.Blue] = Palette.Green, [Palette.BlueDark] = Palette.GreenDark,
    };

    /// <summary>A picture of the hero, in the second hero's colours when asked.</summary>
    public static Picture Look(Picture first, bool partner) =>
        partner ? Art.Get(first.Name + "_p2", () => Art.Recolour(first, first.Name + "_p2", PartnerCloak)) : first;

    public static AnimationGraph Graph(bool partner = false) => new AnimationGraph()
        .State("idle", Kit.Clip("idle", 0.9f, true, Look(Art.PlayerIdle(0), partner), Look(Art.PlayerIdle(1), partner)))
        .State("run", Kit.Clip("run", 0.48f, true, Look(Art.PlayerRun(0), partner), Look(Art.PlayerRun(1), partner), Look(Art.PlayerRun(2), partner), Look(Art.PlayerRun(3), partner)))
        .State("recoil", new AnimationClip("recoil", 0.1f, loop: false)
        {
            Scale = t => new Vector2(1 + 0.08f * MathF.Sin(t * MathF.PI), 1 - 0.06f * MathF.Sin(t * MathF.PI)),
        })
        .State("dead", new AnimationClip("dead", 0.6f, loop: false) { Color = t => new Rgba(1, 1 - 0.4f * t, 1 - 0.4f * t) }.WithFrames(Look(Art.PlayerDead, partner)))
        .Go(null, "dead", Condition.Trigger("died"))
        .Go("dead", "idle", Condition.Trigger("revived"))
        .Go("idle", "run", Condition.IsTrue("isRunning"))
        .Go("run", "idle", Condition.IsFalse("isRunning"))
        .ShootTransitions("idle").ShootTransitions("run")
        .After("recoil", "run", Condition.IsTrue("isRunning"))
        .After("recoil", "idle");

    private static AnimationGraph ShootTransitions(this AnimationGraph g, string from)
    {
        var ready = new Condition(ConditionKind.FloatGreater, "ShootSpeed", 0);
        foreach (var t in ShootTriggers) g.Go(from, "recoil", Condition.Trigger(t), ready);
        // On the phone the weapon holds a bool of the same name while the stick is pushed.
        g.Go(from, "recoil", Condition.IsTrue("isShooting"), ready);
        return g;
    }

    /// <summary>Builds the player object (not yet in a scene); the scene wires the HUD references.</summary>
    public static Player Build(EffectContent fx, Player.ControlType controls, MixerGroup? sfx, bool partner = false)
    {
        var o = Kit.Obj("Player", tag: Tags.Player, layer: GameLayers.Player);
        var body = o.Add(new Body { Kind = BodyKind.Dynamic, Mass = 2f, LinearDrag = 4f, FixedRotation = true });
        o.Add(new CapsuleCollider { Size = new Vector2(0.7f, 1.0f), Offset = new Vector2(0, -0.15f) });
        Kit.Circle(o, 0.3f, trigger: true, oy: -0.2f);
        var feet = o.Add(new SoundSource { Volume = 0.6f, Group = sfx });

        var look = Kit.Obj("Look", o);                                   // child 0
        Kit.Sprite(look, Look(Art.PlayerIdle(0), partner), Sorting.Character);
        var reload = Kit.Obj("ReloadBar", o, 0, 1.0f);                   // child 1
        var fill = Kit.Obj("Fill", reload);                              //   child 0
        Kit.WorldImage(fill, Art.Solid(Rgba.White), 1.0f, 0.1f, Palette.Yellow, Sorting.WorldUi, filled: true, fill: 0f);
        var hand = Kit.Obj("WeaponPos", o, 0.4f, -0.25f);                // child 2
        var spareHand = Kit.Obj("DoubleWeaponPos", o, -0.4f, -0.2f);     // child 3
        var shield = Kit.Obj("Shield", o, 0, -0.1f);                     // child 4
        Kit.Sprite(shield, Art.ShieldBubble, Sorting.Weapon + 1);
        shield.SetActive(false);
        var gunAudio = Kit.Obj("WeaponAudio", o);                        // child 5
        var gunSrc = gunAudio.Add(new SoundSource { Volume = 0.55f, Group = sfx });

        var anim = o.Add(new AnimationController { Look = look, Graph = Graph(partner) });
        return o.Add(new Player
        {
            controlType = controls, speed = Speed, health = StartHealth, rb = body, anim = anim, audioSrc = feet,
            deathEffect = fx.PlayerHit, pickEffect = fx.Pickup, dieEffect = fx.PlayerDeath, _Shield = shield,
            WeaponPos = hand, doubleWeaponPos = spareHand, weaponAudioSrc = gunSrc, footsteps = Sounds.Footsteps,
        });
    }
}
