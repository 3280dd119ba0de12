namespace Undercroft.Game.Weapons;

using System.Collections;
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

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
    /// <summary>The trigger a hero reaches the gun by on the floor (see <see cref="KeepReach"/>).</summary>
    public Collider? pickupReach;
    public Vector2 calmBorders = new(1, 2);
    public Vector2 attackBorders = new(1, 2);
    /// <summary>The flash at its muzzle and the kick of its picture, shown at each shot (drawing only).</summary>
    public MuzzleFlash? muzzleFlash;
    public ImageWidget? timeTracker;
    public SceneObject? dualWeapon;
    public bool isEnemyShooting;

    /// <summary>Angle between neighbouring shotgun pellets, in degrees.</summary>
    private const float ShotgunSpread = 5f;
    private const int MagicRingCount = 8;

    private bool HasReloadIndicator => gunVariant is GunVariant.RPG or GunVariant.Laser or GunVariant.Sniper;

    protected override void OnStart()
    {
        if (gunType == GunType.Enemy) StartRoutine(nameof(EnemyShooting));

        // A held gun belongs to the hero holding it; any other answers to the first hero until picked up.
        var holder = gunType == GunType.Default ? Object.Parent?.GetComponentInParent<Player>() : null;
        HeldBy(holder ?? FindWithTag(Tags.Player)?.GetComponent<Player>());

        if (!isInHand) Object.RotationZ = 270f; // a weapon lying on the floor points down

        if (gunVariant == GunVariant.Dual && Object.ChildCount > 2) dualWeapon = Object.GetChild(2);
    }

    /// <summary>Taken in a hero's hand or put down.</summary>
    public void SetHeld(bool held)
    {
        isInHand = held;
        KeepReach();
    }

    /// <summary>
    /// In a game of two a held gun is nobody's pickup: its reach met the partner's body, who was
    /// offered the gun in the other's hand, and a swap took it out of that hand (off, it is no longer
    /// carried through the broad phase at every step either). In a game of one the reach touches
    /// only its holder and stays as it always was: it weighs in the holder's body, whose runs replay.
    /// </summary>
    private void KeepReach()
    {
        if (pickupReach is not { } reach) return;
        bool on = !isInHand || !Heroes.Together(Scene);
        if (reach.Enabled != on) reach.Enabled = on;
    }

    /// <summary>The hero this gun answers to: its animation, its stick and, for a gun with a reload bar, its bar.</summary>
    public void HeldBy(Player? hero)
    {
        player = hero;
        if (player is not null)
        {
            player_anim = player.Object.GetComponent<AnimationController>() ?? player.anim;
            joystick = player.shootJoystick;
        }
        if (HasReloadIndicator)
        {
            var holder = gunType != GunType.Default ? Object.Parent : player?.Object;
            var (first, second) = gunType != GunType.Default ? (0, 1) : (1, 0);
            timeTracker = GrandChild(holder, first, second)?.GetComponent<ImageWidget>() ?? timeTracker;
        }
    }

    private static SceneObject? GrandChild(SceneObject? o, int first, int second)
    {
        if (o is null || o.ChildCount <= first) return null;
        var c = o.GetChild(first);
        return c.ChildCount > second ? c.GetChild(second) : null;
    }

    protected override void OnFrame()
    {
        KeepReach(); // a partner joins or leaves at any moment
        if (gunVariant == GunVariant.Sniper && Object.ChildCount > 2) Object.GetChild(2).SetActive(isInHand);

        // Whether it aims is its own state: an aim of exactly 0 degrees (straight right) is an aim too.
        if (Aim())
        {
            hasShooted = true;
            Object.Rotation = Angles.FromZ(rotZ + offset);
            lastRotation = Object.Rotation;
        }
        else if (hasShooted)
        {
            Object.Rotation = lastRotation;
        }

        // The frame that runs the countdown out fires nothing; the next one does.
        if (timeBtwShoots > 0f) timeBtwShoots -= Time.Delta;
        else if (gunType == GunType.Enemy)
        {
            if (isEnemyShooting) Shoot();
        }
        // A fallen hero's gun is silent until the partner lifts them.
        else if (isInHand && player is not null && !player.isDown)
        {
            if (player.botDriven)
            {
                if (BotAim() is { } a && a != Vector2.Zero) Shoot();
            }
            else if (player.seat > 0 || player.controlType == Player.ControlType.PC)
            {
                // A click tapped inside one frame is down and up again by now: it still fires once.
                var d = player.Device;
                if (keyAim is not null || GameControls.FireHeld(Input, d) || (d.Keys && Input.GetMouseButtonDown(0))) Shoot();
            }
            else if (player.controlType == Player.ControlType.Mobile)
            {
                bool pushed = joystick is not null && (joystick.Horizontal != 0f || joystick.Vertical != 0f);
                if (pushed) Shoot();
                player_anim?.SetBool("isShooting", pushed);
            }
        }

        if (HasReloadIndicator && (isInHand || gunType == GunType.Enemy) && timeTracker is not null && startTimeBtwShoots != 0f)
            timeTracker.FillAmount = timeBtwShoots / startTimeBtwShoots;

        PlaceAtHand();
        if (gunType == GunType.Default) HoldInFrontOrBehind();
    }

    /// <summary>How far a held weapon's drawing order drops when it goes behind the hero (content sets it).</summary>
    public int behindBy;
    [NotCopied] private readonly List<SpriteView> looks = new();
    [NotCopied] private int[]? lookOrders;
    [NotCopied] private bool looksPlaced;
    /// <summary>Whether its looks are now drawn behind the hero (copied with it, so a copy knows its front orders).</summary>
    public bool drawnBehind;

    private void CollectLooks(SceneObject o)
    {
        o.GetComponents(looks);
        for (int i = 0; i < o.ChildCount; i++) CollectLooks(o.GetChild(i));
    }

    /// <summary>
    /// A held weapon is drawn in front of the hero, except while it aims into the upper half of the
    /// plane, where the hero's body would be in front of it, as seen from above and south.
    /// </summary>
    private void HoldInFrontOrBehind()
    {
        if (behindBy == 0) return;
        if (lookOrders is null)
        {
            looks.Clear();
            CollectLooks(Object);
            // A copy (the spare weapon) may be made while the original is behind: keep the front orders.
            lookOrders = new int[looks.Count];
            for (int i = 0; i < looks.Count; i++) lookOrders[i] = looks[i].SortingOrder + (drawnBehind ? behindBy : 0);
        }
        float aim = Angles.ZDegrees(Object.Rotation) - offset;
        aim = ((aim % 360f) + 360f) % 360f;
        bool behind = isInHand && aim > 0f && aim < 180f;
        if (behind == drawnBehind && looksPlaced) return;
        drawnBehind = behind;
        looksPlaced = true;
        for (int i = 0; i < looks.Count; i++) looks[i].SortingOrder = lookOrders[i] - (behind ? behindBy : 0);
    }

    /// <summary>Sets <see cref="rotZ"/> from what aims this frame; false when nothing aims (the gun keeps its last turn).</summary>
    private bool Aim()
    {
        if (gunType == GunType.Enemy)
        {
            // A foe's gun turns to the nearest standing hero each frame it aims.
            player = Heroes.Rechoose(Scene, Object.Position2, player);
            if (player is null || !SceneObject.Exists(player.Object)) return false;
            return AimAt(player.Object.Position2 - Object.Position2);
        }
        if (!isInHand || player is null) return false;
        if (player.botDriven) return BotAim() is { } pa && AimAt(pa);
        if (player.seat == 0 && player.controlType == Player.ControlType.Mobile)
            return joystick is not null && AimAt(new Vector2(joystick.Horizontal, joystick.Vertical));
        if (player.seat == 0 && player.controlType != Player.ControlType.PC) return false;
        // The arrows or the right stick aim when used; the mouse takes over again once it moves.
        var device = player.Device;
        keyAim = GameControls.KeyOrStickAim(Input, device);
        if (keyAim is { } d) { pointerAims = false; return AimAt(d); }
        if (!device.Keys) { pointerAims = false; return false; } // a hero on a pad alone: the mouse is someone else's
        if (Input.PointerPosition != lastPointer || Input.GetMouseButtonDown(0)) pointerAims = true;
        lastPointer = Input.PointerPosition;
        return pointerAims && AimCamera() is { } cam && AimAt(cam.ScreenToWorld(Input.PointerPosition) - Object.Position2);
    }

    /// <summary>A bot's hero aims as its bot does; null when it does not aim.</summary>
    private Vector2? BotAim() => player is null || player.aim == Vector2.Zero ? null : player.aim;

    /// <summary>Any direction but none aims, straight right (0 degrees) included.</summary>
    private bool AimAt(Vector2 direction)
    {
        if (direction == Vector2.Zero || !float.IsFinite(direction.X) || !float.IsFinite(direction.Y)) return false;
        rotZ = AngleOf(direction);
        return true;
    }

    /// <summary>The main camera, searched for again only when the one found last is gone, off or no longer main.</summary>
    private CameraView? AimCamera()
    {
        if (!Component.Exists(aimCamera) || !aimCamera!.IsMain || !aimCamera.Object.ActiveInHierarchy)
            aimCamera = CameraView.Main(Scene);
        return aimCamera;
    }

    [NotCopied] private CameraView? aimCamera;
    [NotCopied] private bool pointerAims = true;
    /// <summary>The pointer aims (else the arrows or a stick do): where the reticle sits.</summary>
    public bool PointerAims => pointerAims && player is { controlType: Player.ControlType.PC };
    [NotCopied] private Vector2 lastPointer;
    [NotCopied] private Vector2? keyAim;

    private static float AngleOf(Vector2 v) => MathF.Atan2(v.Y, v.X) * Angles.Rad2Deg;

    private void PlaceAtHand()
    {
        if (player is null) return;
        if (gunVariant == GunVariant.Dual)
        {
            if (!isInHand) return;
            if (SceneObject.Exists(dualWeapon) && player.doubleWeaponPos is not null) dualWeapon!.Position = player.doubleWeaponPos.Position;
            if (player.WeaponPos is not null) Object.Position = player.WeaponPos.Position;
            return;
        }
        if (isInHand && player.WeaponPos is not null) Object.Position = player.WeaponPos.Position;
        if (SceneObject.Exists(player.doubleWeapon) && player.doubleWeaponPos is not null)
            player.doubleWeapon!.Position = player.doubleWeaponPos.Position;
    }

    public virtual void Shoot()
    {
        // Each projectile counts as a shot, so a spread's pellets are weighed one by one for accuracy.
        shotSeat = -1;
        if (gunType != GunType.Enemy)
        {
            int shots = gunVariant switch { GunVariant.Shotgun => 5, GunVariant.Magic => MagicRingCount, GunVariant.Dual => 2, _ => 1 };
            RunStats.Of(Host).Fired(shots);
            if (player is { seat: > 0 } || Heroes.Together(Scene))
            {
                shotSeat = player?.seat ?? 0;
                RunStats.Of(Host).FiredBy(shotSeat, shots);
            }
        }
        if (shootSound is not null) player?.weaponAudioSrc?.PlayOneShot(shootSound);
        muzzleFlash?.Fire(rotZ);

        if (gunType == GunType.Enemy && Object.Parent is { } owner &&
            owner.GetComponent<SoundSource>() is { } voice && owner.GetComponent<Enemy>() is { } enemy)
            voice.PlayOneShot(enemy.GetRandomReplic());

        if (bullet is not null && shotPoint is not null)
        {
            var from = HolderCentre();
            var at = Muzzle(from, shotPoint.Position);
            var aim = shotPoint.Rotation;
            switch (gunVariant)
            {
                case GunVariant.Rifle:
                case GunVariant.Laser:
                case GunVariant.Sniper:
                    var shot = Launch(from, at, aim);
                    if (shot.GetComponent<Bullet>() is { typeOfBullet: Bullet.TypeOfBullet.Ricochette } b && shot.GetComponent<Body>() is { } body)
                        body.AddImpulse(shotPoint.Up * b.speed);
                    break;
                case GunVariant.Shotgun:
                    for (int i = -2; i <= 2; i++) Launch(from, at, aim * Angles.FromZ(ShotgunSpread * i));
                    break;
                case GunVariant.RPG:
                    Launch(from, at, aim);
                    break;
                case GunVariant.Magic:
                    // The ring ignores the aim.
                    for (int k = 0; k < MagicRingCount; k++) Launch(from, at, Angles.FromZ(k * 360f / MagicRingCount));
                    break;
                case GunVariant.Dual:
                    Launch(from, at, aim);
                    player_anim?.SetTrigger("isShootingOnlyMain");
                    StartRoutine(nameof(DoubleShooting));
                    break;
            }
        }

        if (gunVariant != GunVariant.Dual && gunType == GunType.Default) player_anim?.SetTrigger("isShooting");
        timeBtwShoots = startTimeBtwShoots;
    }

    /// <summary>Where the one firing stands: the hero for a held gun, the enemy or boss that carries it otherwise.</summary>
    private Vector2 HolderCentre() =>
        gunType == GunType.Default && player is not null ? player.Object.Position2 : Object.Parent?.Position2 ?? Object.Position2;

    /// <summary>How far short of a wall a muzzle poked into it fires from.</summary>
    private const float WallGap = 0.05f;

    /// <summary>
    /// The muzzle, or the point just short of the first wall between the holder and it: a gun held
    /// into or through a wall fires from the holder's side, so no round starts beyond the wall.
    /// </summary>
    private Vector3 Muzzle(Vector2 from, Vector3 muzzle)
    {
        var to = new Vector2(muzzle.X, muzzle.Y) - from;
        float len = to.Length();
        if (len < 1e-5f || !Physics.RayCast(from, to, len, Layers.Mask(GameLayers.Walls), out var wall) || wall.Collider.IsTrigger) return muzzle;
        var back = from + to / len * MathF.Max(0f, wall.Distance - WallGap);
        return new Vector3(back, muzzle.Z);
    }

    /// <summary>The seat of the hero whose shot this is, in a game of two; -1 otherwise (its rounds credit nobody).</summary>
    [NotCopied] private int shotSeat = -1;

    /// <summary>One round from the muzzle; its first sweep starts at the holder, so a foe it is born in or touching is hit.</summary>
    private SceneObject Launch(Vector2 from, Vector3 at, Quaternion aim)
    {
        var shot = Instantiate(bullet!, at, aim);
        if (shot.GetComponent<Bullet>() is { } round)
        {
            round.launchedFrom = from;
            round.seat = shotSeat;
        }
        return shot;
    }

    /// <summary>The second barrel fires half an interval after the main one.</summary>
    public IEnumerator DoubleShooting()
    {
        yield return Wait.Seconds(startTimeBtwShoots * 0.5f);
        var second = SceneObject.Exists(dualWeapon) ? dualWeapon!.GetComponent<Weapon>()?.shotPoint : null;
        if (bullet is null || second is null || shotPoint is null) yield break;
        var from = HolderCentre();
        Launch(from, Muzzle(from, second.Position), shotPoint.Rotation);
        player_anim?.SetTrigger("isShootingOnlyDouble");
    }

    /// <summary>An enemy gun's endless cycle: a calm pause, then a volley.</summary>
    public IEnumerator EnemyShooting()
    {
        isEnemyShooting = false;
        yield return Wait.Seconds(Random.Range(calmBorders.X, calmBorders.Y));
        isEnemyShooting = true;
        yield return Wait.Seconds(Random.Range(attackBorders.X, attackBorders.Y));
        StartRoutine(nameof(EnemyShooting));
    }
}
