using System.Collections;
using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The gun of every firearm: the player's, the enemies' and a boss's.</summary>
public class Weapon : Component
{
    public enum GunType { Default = 0, Enemy = 1 }
    public enum GunVariant { Rifle = 0, Shotgun = 1, RPG = 2, Laser = 3, Magic = 4, Dual = 5, Sniper = 6 }
    public enum Rarity { Common = 0, Rare = 1 }

    public string nameOfWeapon = "";
    public float offset = -90f;
    public SceneObject? bullet;
    public SceneObject? shotPoint;
    public Player? player;
    public float timeBtwShoots;
    public float startTimeBtwShoots = 0.3f;
    public float rotZ;
    public Stick? joystick;
    public Quaternion lastRotation = Quaternion.Identity;
    public AnimationController? player_anim;
    public bool hasShooted;
    public GunType gunType;
    public Rgba rarityColor = Rgba.White;
    public int weapon_id;
    public SoundClip? shootSound;
    public Rarity weaponRarity;
    public GunVariant gunVariant;
    public bool isInHand;
    public Vector2 calmBorders = new(1, 2);
    public Vector2 attackBorders = new(1, 2);
    public ImageWidget? timeTracker;
    public SceneObject? dualWeapon;
    public bool isEnemyShooting;

    public virtual void Shoot() { }
}

/// <summary>A weapon that creates its projectile once when it starts and never fires.</summary>
public sealed class SphereWeapon : Weapon
{
    public override void Shoot() { timeBtwShoots = startTimeBtwShoots; }
}
