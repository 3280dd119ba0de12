/*
 * Builds the object trees that tests of the player, weapons, projectiles and camera start from,
 * without the game's own scenes. Weapon and shot templates are made outside any scene through
 * TestWorld.Template; AddPlayer then instantiates a weapon template into the scene and hands the
 * copy to the player. Child order is a contract here: AddPlayer finds the hand points and the
 * weapon's floor look by index, so inserting or reordering a child shifts what those lookups
 * return. PlayerParts carries the pieces a test wants to inspect, so it need not search the scene
 * for them.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>Small fixtures for the player, its weapons, projectiles and the camera.</summary>
internal static class Rigs
{
    /// <summary>A weapon template: child 0 the muzzle, child 1 the floor look, child 2 the sight or second barrel.</summary>
    public static SceneObject WeaponTemplate(string name, Weapon.GunVariant variant = Weapon.GunVariant.Rifle,
        SceneObject? bullet = null, float interval = 0.3f, bool withThirdChild = false)
    {
        var root = TestWorld.Template(name, Tags.Weapon);
        // The muzzle must be created first and the floor look second, because AddPlayer hides
        // child 1 of the held copy.
        var muzzle = root.AddChild("ShotPoint", 0, 1);
        root.AddChild("FloorLook");
        var w = root.AddComponent<Weapon>();
        w.nameOfWeapon = name;
        w.gunVariant = variant;
        w.bullet = bullet;
        w.shotPoint = muzzle;
        w.startTimeBtwShoots = interval;
        w.offset = 0f;
        root.AddComponent<BoxCollider>().IsTrigger = true;
        // Dual and Sniper get the third child without asking; other variants need withThirdChild.
        // A Rifle with the flag gets a child called "Sight", since only Dual yields
        // "SecondBarrel".
        if (withThirdChild || variant is Weapon.GunVariant.Dual or Weapon.GunVariant.Sniper)
        {
            var third = root.AddChild(variant == Weapon.GunVariant.Dual ? "SecondBarrel" : "Sight", 0.5f, 0);
            if (variant == Weapon.GunVariant.Dual)
            {
                // The second barrel only lends its muzzle; its own gun never runs.
                var barrel = third.AddComponent<Weapon>();
                barrel.shotPoint = third.AddChild("BarrelShotPoint", 0, 1);
                barrel.Enabled = false;
            }
        }
        return root;
    }

    /// <summary>A projectile template that stays put, so the tests can count and inspect shots.</summary>
    public static SceneObject BulletTemplate(Bullet.TypeOfBullet kind = Bullet.TypeOfBullet.Default, float speed = 0f, float lifetime = 100f)
    {
        var root = TestWorld.Template("Shot", Tags.Bullet);
        var b = root.AddComponent<Bullet>();
        b.typeOfBullet = kind;
        b.speed = speed;
        b.lifetime = lifetime;
        // Parts that only some kinds carry are added to the template itself, so a Default shot has
        // neither a Body nor an ExplosingBox.
        if (kind == Bullet.TypeOfBullet.Ricochette) root.AddComponent<Body>();
        if (kind is Bullet.TypeOfBullet.RPG or Bullet.TypeOfBullet.TNT) root.AddComponent<ExplosingBox>();
        return root;
    }

    /// <summary>
    /// Every member is required, so an initialiser that leaves one out does not compile and a test
    /// cannot meet a part that was forgotten.
    /// </summary>
    public sealed class PlayerParts
    {
        public required Player Player;
        public required ImageWidget ReloadIndicator;
        public required SceneObject Shield;
        public required Shield ShieldTimer;
        public required TextLabel Label;
        public required SceneObject SwapBtn, ActionBtn, NoteUI, DialogUI;
    }

    /// <summary>
    /// The player object as a level holds it: tag, body, controller, sound, hand points, the reload
    /// indicator on child 1 / child 0, the shield and its timer (inactive), label and buttons, and
    /// the held weapon copied from the template.
    /// </summary>
    public static PlayerParts AddPlayer(Scene s, SceneObject? weaponTemplate = null, Vector3 at = default)
    {
        var o = s.CreateObject("Player", at);
        o.Tag = Tags.Player;
        o.Layer = GameLayers.Player;
        // Creation order fixes the indices used below: WeaponPos is child 0, ReloadHolder child 1,
        // DoubleWeaponPos child 2. With the player at (2, 0, 0) the two hand points are given x =
        // 2.5 and x = 1.5.
        s.CreateObject("WeaponPos", at + new Vector3(0.5f, 0, 0), o);
        var holder = s.CreateObject("ReloadHolder", at, o);
        var indicator = s.CreateObject("Reload", at, holder).AddComponent<ImageWidget>();
        s.CreateObject("DoubleWeaponPos", at + new Vector3(-0.5f, 0, 0), o);
        o.AddComponent<Body>();
        o.AddComponent<CircleCollider>();
        o.AddComponent<AnimationController>();
        o.AddComponent<SoundSource>();

        var shield = s.CreateObject("ShieldLook", at, o);
        shield.SetActive(false);
        var timerObj = s.CreateObject("ShieldTimer");
        var timer = timerObj.AddComponent<Shield>();
        timer.shieldImage = timerObj.AddComponent<ImageWidget>();
        timerObj.SetActive(false);

        var label = s.CreateObject("FloatingText").AddComponent<TextLabel>();
        var swap = s.CreateObject("SwapBtn"); swap.SetActive(false);
        var action = s.CreateObject("ActionBtn"); action.SetActive(false);
        var note = s.CreateObject("NoteUI"); note.AddComponent<AnimationController>(); note.SetActive(false);
        var dialog = s.CreateObject("DialogUI"); dialog.AddComponent<AnimationController>();

        // Player is added once its surroundings exist, and its fields are filled within the same
        // call, so no frame runs between adding it and wiring it.
        var p = o.AddComponent<Player>();
        p.speed = 5f;
        p.WeaponPos = o.GetChild(0);
        p.doubleWeaponPos = o.GetChild(2);
        p._Shield = shield;
        p.ShieldTimer = timer;
        p.floatingText = label;
        p.SwapBtn = swap;
        p.ActionBtn = action;
        p.NoteUI = note;
        p.NoteText = s.CreateObject("NoteText").AddComponent<TextLabel>();
        p.DialogUI = dialog;
        p.DialogText = s.CreateObject("DialogText").AddComponent<TextLabel>();
        p.DialogSprite = s.CreateObject("DialogSprite").AddComponent<ImageWidget>();
        // This relies on the SoundSource added to the same object above; the weapon sound plays
        // through the player's own source.
        p.weaponAudioSrc = o.GetComponent<SoundSource>();

        if (weaponTemplate is not null)
        {
            // The copy takes the position of WeaponPos but is parented to the player itself, after
            // the children that are looked up by index.
            var held = s.Instantiate(weaponTemplate, p.WeaponPos.Position, Quaternion.Identity, o);
            held.GetComponent<Weapon>()!.isInHand = true;
            // A held weapon shows no floor look. The template therefore needs at least two
            // children, as WeaponTemplate gives it.
            held.GetChild(1).SetActive(false);
            // Both fields point at the same copy; a test that swaps weapons has to keep this pair
            // in mind.
            p.WeaponInHand = held;
            p.Weapon = held;
        }
        return new PlayerParts
        {
            Player = p, ReloadIndicator = indicator, Shield = shield, ShieldTimer = timer, Label = label,
            SwapBtn = swap, ActionBtn = action, NoteUI = note, DialogUI = dialog,
        };
    }

    public static CameraView AddCamera(Scene s, Vector3 at = default)
    {
        // The object carries the MainCamera tag and an animation controller before the view is
        // added.
        var o = s.CreateObject("Main Camera", at);
        o.Tag = Tags.MainCamera;
        o.AddComponent<AnimationController>();
        return o.AddComponent<CameraView>();
    }

    /// <summary>A plain object with a collider, as a projectile's ray or a trigger would find it.</summary>
    public static Collider Thing(Scene s, string tag, Vector3 at = default, bool trigger = false)
    {
        // The name is derived from the tag, so a tag of "Wall" gives an object called "WallThing".
        var o = s.CreateObject(tag + "Thing", at);
        o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.IsTrigger = trigger;
        return c;
    }
}
