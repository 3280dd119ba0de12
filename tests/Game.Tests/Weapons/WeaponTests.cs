/*
 * Drives guns through simulated input, a frame at a time, and reads the result off the bullets
 * present in the scene, the gun's rotation and the animator flags. A test builds a world with a
 * weapon in the player's hand, sets the mouse or a stand-alone stick, steps, then counts or
 * measures the shots. Timing is counted in frames of 0.02 s, so an interval in seconds turns into
 * an expected frame number. The last two tests bypass the player's hand: one hangs a gun on an
 * enemy, the other places a sphere weapon in the scene. The caller owns the returned world and
 * disposes it.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

public sealed class WeaponTests
{
    /// <summary>
    /// Puts the player in mobile control, so that aim and trigger both come from the returned stick
    /// instead of the mouse. The stick is created inside the build callback, which has to have run
    /// before the assignment to shootJoystick below. The optional callback adds scenery to the same
    /// scene.
    /// </summary>
    private static (TestWorld world, Rigs.PlayerParts parts, Stick stick) Armed(SceneObject weapon, Action<Scene>? more = null)
    {
        Stick stick = null!;
        var (w, parts) = PlayerTests.Build(weapon, s =>
        {
            stick = s.CreateObject("ShootStick").AddComponent<Stick>();
            more?.Invoke(s);
        });
        parts.Player.controlType = Player.ControlType.Mobile;
        parts.Player.shootJoystick = stick;
        return (w, parts, stick);
    }

    /// <summary>
    /// Collects into a new list on every call, so counts from different frames can be compared
    /// without one changing the other.
    /// </summary>
    private static List<Bullet> Shots(TestWorld w)
    {
        var list = new List<Bullet>();
        w.Scene.FindComponents(list);
        return list;
    }

    [Fact]
    public void A_held_trigger_fires_on_the_first_frame_then_every_seventeenth_at_a_0_31_s_interval()
    {
        var (w, parts) = PlayerTests.Build(Rigs.WeaponTemplate("Rifle", bullet: Rigs.BulletTemplate(), interval: 0.31f));
        using var _ = w;
        w.Host.Input.SetMouseButton(0, true);
        var fired = new List<int>();
        int count = 0;
        // Forty frames leave room for three shots at a spacing of seventeen; a fourth would fall
        // on frame 52.
        for (int frame = 1; frame <= 40; frame++)
        {
            w.Step();
            int now = Shots(w).Count;
            if (now > count)
            {
                fired.Add(frame);
                Assert.True(parts.Player.anim!.IsTriggerSet("isShooting"));
            }
            count = now;
        }
        // 0.31 s is 15.5 frames, so the countdown can only run out within the sixteenth step after
        // a shot, and the next shot is expected on the frame after that: 1, 1 + 17, 18 + 17.
        Assert.Equal(new[] { 1, 18, 35 }, fired);

        w.Host.Input.SetMouseButton(0, false);
        // Forty frames are 0.8 s, more than two intervals, so a gun that went on firing after the
        // release would raise the count.
        w.Step(40);
        Assert.Equal(count, Shots(w).Count);
    }

    [Fact]
    public void On_pc_the_gun_turns_towards_the_pointer()
    {
        var (w, parts) = PlayerTests.Build(Rigs.WeaponTemplate("Rifle"));
        using var _ = w;
        var cam = CameraView.Main(w.Scene)!;
        var gun = parts.Player.WeaponInHand!;
        w.Step();
        // A point straight above the gun makes the expected angle exactly 90 degrees. It has to go
        // through the camera because the pointer is given in screen coordinates, not world ones.
        var target = gun.Position2 + new Vector2(0, 5);
        w.Host.Input.PointerPosition = cam.WorldToScreen(target, w.Host.ScreenWidth, w.Host.ScreenHeight);
        w.Step();
        Assert.Equal(90f, gun.RotationZ, 1);
    }

    [Fact]
    public void The_shotgun_fans_five_shots_around_the_aim_and_the_magic_ring_ignores_it()
    {
        var (w, _, stick) = Armed(Rigs.WeaponTemplate("Shotgun", Weapon.GunVariant.Shotgun, Rigs.BulletTemplate(), interval: 10f));
        using var _w = w;
        // Equal parts right and up aim at 45 degrees, so the fan should be 45 with two steps of 5
        // to either side. The interval of 10 s keeps a second volley out of the count.
        stick.Value = new Vector2(1, 1);
        w.Step();
        var angles = Shots(w).Select(b => MathF.Round(b.Object.RotationZ, 2)).OrderBy(a => a).ToArray();
        Assert.Equal(new[] { 35f, 40f, 45f, 50f, 55f }, angles);

        var (m, _, mstick) = Armed(Rigs.WeaponTemplate("Staff", Weapon.GunVariant.Magic, Rigs.BulletTemplate(), interval: 10f));
        using var _m = m;
        mstick.Value = new Vector2(1, 1);
        m.Step();
        // The remainder folds whole turns away, so 360 counts as 0 and 405 as 45. Sorting removes
        // any dependence on the order in which the scene returns the bullets.
        var ring = Shots(m).Select(b => MathF.Round(b.Object.RotationZ, 2) % 360f).OrderBy(a => a).ToArray();
        Assert.Equal(new[] { 0f, 45f, 90f, 135f, 180f, 225f, 270f, 315f }, ring);
    }

    [Fact]
    public void A_rifle_launches_a_ricochet_by_impulse_along_its_muzzle_and_the_shot_bounces_off_a_real_wall()
    {
        var ball = Rigs.BulletTemplate(Bullet.TypeOfBullet.Ricochette, speed: 10f);
        // The collider goes on the template before the weapon uses it, so the fired copy has a
        // shape that can strike the wall.
        ball.AddComponent<CircleCollider>().Radius = 0.1f;
        var (w, parts, stick) = Armed(Rigs.WeaponTemplate("Bouncer", bullet: ball, interval: 10f), s =>
        {
            var wall = Rigs.Thing(s, Tags.Wall, TestWorld.At(0, 6));
            ((BoxCollider)wall).Size = new Vector2(40, 1);
        });
        using var _ = w;
        stick.Value = new Vector2(1, 1);
        w.Step();
        var shot = Assert.Single(Shots(w));
        var muzzleUp = parts.Player.WeaponInHand!.GetComponent<Weapon>()!.shotPoint!.Up;
        var body = shot.Object.GetComponent<Body>()!;
        var launch = body.Velocity;
        Assert.Equal(10f, launch.Length(), 3);
        // The dot product of two unit vectors is 1 only when they point the same way, so this
        // checks direction apart from speed.
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(launch), muzzleUp), 3);
        Assert.True(launch.Y > 0); // up towards the wall

        var start = shot.Object.Position;
        w.Step(5);
        Assert.Equal(5 * 0.02f * 10f, Vector3.Distance(start, shot.Object.Position), 2); // physics moves it

        int frames = 0;
        // The frame limit ends the loop if no bounce comes, and the assertion below then fails
        // instead of the test hanging.
        while (shot.quantityOfRicochettes == 0 && frames < 100) { w.Step(); frames++; }
        Assert.Equal(1, shot.quantityOfRicochettes);
        // The wall's face is horizontal, so a clean reflection keeps X and only flips the sign of
        // Y.
        Assert.Equal(launch.X, body.Velocity.X, 3);
        Assert.Equal(-launch.Y, body.Velocity.Y, 3);
    }

    [Fact]
    public void The_dual_gun_fires_its_second_barrel_half_an_interval_later()
    {
        var (w, parts, stick) = Armed(Rigs.WeaponTemplate("Twins", Weapon.GunVariant.Dual, Rigs.BulletTemplate(), interval: 0.4f));
        using var _ = w;
        stick.Value = new Vector2(0, 1);
        w.Step();
        Assert.Single(Shots(w));
        var anim = parts.Player.anim!;
        Assert.True(anim.IsTriggerSet("isShootingOnlyMain"));
        Assert.False(anim.IsTriggerSet("isShooting"));

        // Letting go straight after the first shot shows that the second barrel's shot is already
        // due and needs no held trigger.
        stick.Value = Vector2.Zero;
        int frames = 0;
        while (Shots(w).Count < 2 && frames < 50) { w.Step(); frames++; }
        Assert.InRange(frames, 10, 11); // 0.2 s at 0.02 s a frame
        var shots = Shots(w);
        Assert.Equal(2, shots.Count);
        Assert.True(anim.IsTriggerSet("isShootingOnlyDouble"));
        // Relies on the template's child order: the third child of this gun is the second barrel,
        // and that barrel's first child is its muzzle.
        var barrelMuzzle = parts.Player.WeaponInHand!.GetChild(2).GetChild(0);
        // The loop stopped on the very frame the second shot appeared, so the bullet is still at
        // the muzzle and a tight tolerance holds.
        Assert.Contains(shots, b => Vector3.Distance(b.Object.Position, barrelMuzzle.Position) < 1e-3f);
    }

    [Fact]
    public void Releasing_the_stick_keeps_the_aim_stops_firing_and_clears_is_shooting()
    {
        var (w, parts, stick) = Armed(Rigs.WeaponTemplate("Rifle", bullet: Rigs.BulletTemplate(), interval: 0.1f));
        using var _ = w;
        var gun = parts.Player.WeaponInHand!;
        stick.Value = new Vector2(-1, 0);
        w.Step();
        Assert.Equal(180f, gun.RotationZ, 2);
        Assert.True(parts.Player.anim!.GetBool("isShooting"));
        // With the step above this makes ten frames, or 0.2 s. At a 0.1 s interval that covers the
        // first shot and one more, with the third not yet due.
        w.Step(9);
        Assert.Equal(2, Shots(w).Count);

        stick.Value = Vector2.Zero;
        // Twenty frames span four intervals, long enough for a gun that had not stopped to show
        // itself.
        w.Step(20);
        Assert.Equal(2, Shots(w).Count);
        Assert.Equal(180f, gun.RotationZ, 2);
        Assert.False(parts.Player.anim.GetBool("isShooting"));
    }

    [Fact]
    public void A_slow_guns_reload_indicator_fills_with_the_countdown_and_a_sniper_sight_shows_only_in_hand()
    {
        var (w, parts, stick) = Armed(Rigs.WeaponTemplate("Longshot", Weapon.GunVariant.Sniper, Rigs.BulletTemplate(), interval: 1f),
            s => s.Instantiate(Rigs.WeaponTemplate("Floor", Weapon.GunVariant.Sniper), TestWorld.At(8, 8), Quaternion.Identity));
        using var _ = w;
        stick.Value = new Vector2(0, 1);
        w.Step();
        stick.Value = Vector2.Zero;
        // The shot starts a 1 s countdown and 25 frames take 0.5 s off it, so the indicator stands
        // at half.
        w.Step(25);
        Assert.Equal(0.5f, parts.ReloadIndicator.FillAmount, 2);

        Assert.True(parts.Player.WeaponInHand!.GetChild(2).ActiveSelf);
        var floor = w.Scene.Find("Floor(Clone)")!;
        Assert.False(floor.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void An_enemy_gun_pauses_for_its_calm_time_then_fires_for_exactly_its_volley_time()
    {
        Weapon gun = null!;
        SoundSource voice = null!;
        var (w, _) = PlayerTests.Build(more: s =>
        {
            var enemy = s.CreateObject("Gunner", TestWorld.At(5, 0));
            enemy.Tag = Tags.Enemy;
            enemy.AddComponent<Enemy>().replics = new[] { new SoundClip("oi", new float[22050]) };
            voice = enemy.AddComponent<SoundSource>();
            var t = Rigs.WeaponTemplate("EnemyGun", bullet: Rigs.BulletTemplate(), interval: 0.5f);
            t.Tag = "Untagged";
            var copy = s.Instantiate(t, TestWorld.At(5, 0), Quaternion.Identity, enemy);
            gun = copy.GetComponent<Weapon>()!;
            gun.gunType = Weapon.GunType.Enemy;
            // Borders are seconds, minimum then maximum: a pause lasts 50 to 100 frames. The
            // attack borders below are equal, which fixes a volley at 3 s, or 150 frames.
            gun.calmBorders = new Vector2(1, 2);
            gun.attackBorders = new Vector2(3, 3);
        });
        using var _w = w;
        var phases = new List<(bool shooting, int frames)>();
        bool voiced = false;
        // 600 frames are 12 s. Even with the longest pauses, the second volley begins after 2 + 3
        // + 2 = 7 s, so two volleys are sure to be seen.
        for (int i = 0; i < 600; i++)
        {
            w.Step();
            voiced |= voice.IsPlaying;
            // Run-length encodes the shooting flag: a change of state opens a new entry with one
            // frame, otherwise the last entry grows by one.
            if (phases.Count == 0 || phases[^1].shooting != gun.isEnemyShooting) phases.Add((gun.isEnemyShooting, 1));
            else phases[^1] = (gun.isEnemyShooting, phases[^1].frames + 1);
        }
        Assert.False(phases[0].shooting);
        // The first phase includes the start-up and the last is cut off by the end of the loop, so
        // neither has a dependable length. The upper limits below allow one frame of rounding.
        foreach (var (shooting, frames) in phases.Skip(1).SkipLast(1))
        {
            if (shooting) Assert.InRange(frames, 150, 151);
            else Assert.InRange(frames, 50, 101);
        }
        Assert.True(phases.Count(p => p.shooting) >= 2, "the gun never went back to a calm pause and a second volley");
        Assert.NotEmpty(Shots(w));
        Assert.Equal(180f, gun.Object.RotationZ, 1); // aims at the player on its left
        Assert.True(voiced); // each shot plays a voice line on the enemy
    }

    [Fact]
    public void A_sphere_weapon_creates_its_projectile_once_and_never_fires()
    {
        var (w, _) = PlayerTests.Build(more: s =>
        {
            var o = s.CreateObject("Orb", TestWorld.At(2, 2));
            var sw = o.AddComponent<SphereWeapon>();
            sw.bullet = Rigs.BulletTemplate();
            sw.isInHand = true;
            // In hand, no wait between shots and, below, a held button: conditions under which an
            // ordinary gun would keep firing. One bullet, still at the spawn point after 30
            // frames, shows the sphere does not.
            sw.timeBtwShoots = 0f;
        });
        using var _w = w;
        w.Host.Input.SetMouseButton(0, true);
        w.Step(30);
        var shot = Assert.Single(Shots(w));
        Assert.Equal(TestWorld.At(2, 2), shot.Object.Position);
    }
}
