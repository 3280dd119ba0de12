/*
 * Covers the player's own rules: its start step, health and death, the shield, movement by keys or
 * stick, ice, freezing, contact damage and the hand points. Build sets up a small world with a
 * camera and a player, and other test classes use it too. Tests set fields, keys or positions
 * directly, then step the world so that start code, physics and timers act on them. Several checks
 * sit on purpose between a call and the next step, because some effects are immediate and others
 * wait for that step.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

public sealed class PlayerTests
{
    /// <summary>
    /// Builds the world with an optional held weapon, extra objects and saved preferences. The
    /// world's setup callback fills parts during construction, which is why it can be returned as
    /// non-null. The caller owns the world and must dispose it.
    /// </summary>
    internal static (TestWorld world, Rigs.PlayerParts parts) Build(SceneObject? weapon = null, Action<Scene>? more = null, Action<Preferences>? prefs = null)
    {
        Rigs.PlayerParts? parts = null;
        var world = new TestWorld(s =>
        {
            // Preferences go in first and extra objects last, so saved values exist before the
            // player does and the callback can rely on the camera and player being there.
            prefs?.Invoke(s.Host.Prefs);
            Rigs.AddCamera(s);
            parts = Rigs.AddPlayer(s, weapon);
            more?.Invoke(s);
        });
        return (world, parts!);
    }

    [Fact]
    public void Start_takes_the_saved_health_resets_the_room_count_and_makes_a_hidden_spare_weapon()
    {
        var (w, parts) = Build(Rigs.WeaponTemplate("Rifle", interval: 0.45f), prefs: p => p.SetInt(Keys.Health, 37));
        using var _ = w;
        // The count is static and outlives a world, so a value other than zero is needed to show
        // that the start step resets it.
        Player.completedRoomQuontity = 4; // before the start step
        // This must come before the first step, since the start step copies the display rate into
        // the target frame rate.
        w.Host.Time.DisplayRefreshRate = 144;
        w.Step();
        var p = parts.Player;

        Assert.Equal(37, p.health);
        Assert.Equal(0, Player.completedRoomQuontity);
        Assert.Equal(144, w.Host.Time.TargetFrameRate);
        Assert.NotNull(p.doubleWeapon);
        Assert.NotSame(p.WeaponInHand, p.doubleWeapon);
        Assert.False(p.doubleWeapon!.ActiveSelf);
        Assert.Same(p.Object, p.doubleWeapon.Parent);
        // The spare counts as held although it is inactive: it is a separate object, a child of
        // the player, with isInHand set.
        Assert.True(p.doubleWeapon.GetComponent<Weapon>()!.isInHand);
        Assert.Equal(0.45f, p.anim!.GetFloat("ShootSpeed"));
    }

    [Fact]
    public void Without_a_saved_health_the_scene_value_stays()
    {
        var (w, parts) = Build();
        using var _ = w;
        parts.Player.health = 80;
        w.Step();
        Assert.Equal(80, parts.Player.health);
    }

    /// <summary>
    /// In the first case 95 + 20 reads 115 right after the call and 100 after the step. In the
    /// second, 2 - 5 reads -3 and then 0.
    /// </summary>
    [Theory]
    [InlineData(95, 20, 115, 100)]
    [InlineData(2, -5, -3, 0)]
    [InlineData(50, 0, 50, 50)]
    public void Health_is_changed_at_once_and_clamped_on_the_next_physics_step(int start, int change, int right, int clamped)
    {
        var (w, parts) = Build();
        using var _ = w;
        w.Step();
        var p = parts.Player;
        p.health = start;
        p.ChangeHealth(change);
        Assert.Equal(right, p.health);
        w.Step();
        Assert.Equal(clamped, p.health);
        Assert.True(p.Enabled); // no death from a blow that only reaches zero
    }

    [Fact]
    public void Death_is_decided_from_the_health_before_the_change_and_the_change_still_applies()
    {
        var dieEffect = TestWorld.Template("DieEffect");
        var (w, parts) = Build();
        using var _ = w;
        var p = parts.Player;
        var dieScreen = w.Scene.CreateObject("DieScreen");
        dieScreen.SetActive(false);
        p.dieScreen = dieScreen;
        p.dieEffect = dieEffect;
        w.Step();

        p.health = 2;
        // Health was 2 before this blow, so the death check does not fire; the sum of -3 is
        // clamped to 0 by the step and the player stays enabled.
        p.ChangeHealth(-5);
        w.Step();
        Assert.Equal(0, p.health);
        Assert.True(p.Enabled);

        // Health is 0 when this call begins, so even a positive change starts the death sequence.
        // It disables the player, shows the screen and slows time to 0.3, and health still ends at
        // 10.
        p.ChangeHealth(10); // a heal at zero: the death sequence, then the heal
        Assert.False(p.Enabled);
        Assert.True(dieScreen.ActiveSelf);
        Assert.True(p.anim!.IsTriggerSet("died"));
        Assert.Equal(0.3f, w.Host.Time.TimeScale);
        Assert.Equal(10, p.health);
        Assert.Single(w.Scene.Roots, r => r.Name == "DieEffect(Clone)");
    }

    [Fact]
    public void Invisibility_ignores_every_change_but_still_runs_the_death_sequence()
    {
        var hit = TestWorld.Template("Hit");
        var (w, parts) = Build();
        using var _ = w;
        var p = parts.Player;
        p.deathEffect = hit;
        p.isInInvise = true;
        w.Step();

        p.ChangeHealth(-30);
        p.ChangeHealth(20);
        // Neither the damage nor the heal counts, and no hit effect appears, while isInInvise is
        // set.
        Assert.Equal(100, p.health);
        Assert.True(p.Enabled);
        Assert.DoesNotContain(w.Scene.Roots, r => r.Name == "Hit(Clone)");

        p.health = 0;
        // With health already 0 the death check still runs, but the change of -30 is dropped, so
        // health stays at 0.
        p.ChangeHealth(-30);
        Assert.False(p.Enabled);
        Assert.Equal(0, p.health);
    }

    [Fact]
    public void Only_damaging_calls_create_the_hit_effect()
    {
        var hit = TestWorld.Template("Hit");
        var (w, parts) = Build();
        using var _ = w;
        parts.Player.deathEffect = hit;
        w.Step();
        // A change of zero counts as no damage, so neither this call nor the heal creates the
        // effect; -1 is the smallest hit that does.
        parts.Player.ChangeHealth(0);
        parts.Player.ChangeHealth(5);
        Assert.DoesNotContain(w.Scene.Roots, r => r.Name == "Hit(Clone)");
        parts.Player.ChangeHealth(-1);
        Assert.Single(w.Scene.Roots, r => r.Name == "Hit(Clone)");
    }

    [Fact]
    public void An_active_shield_takes_hits_off_its_fill_and_lets_heals_through()
    {
        var (w, parts) = Build();
        using var _ = w;
        var p = parts.Player;
        // Health below the cap lets the heal of 10 show as 60, which clamping would hide at 100.
        p.health = 50;
        // The shield and its timer are separate objects, and both have to be active, as they are
        // after a real pickup.
        parts.Shield.SetActive(true);
        parts.ShieldTimer.Object.SetActive(true);
        w.Step();

        p.ChangeHealth(-10);
        Assert.Equal(50, p.health);
        // Ten points cost a quarter of the fill, or 1/40 per point.
        Assert.Equal(0.75f, parts.ShieldTimer.shieldImage!.FillAmount, 4);

        p.ChangeHealth(10);
        Assert.Equal(60, p.health);
        p.ChangeHealth(0);
        Assert.Equal(0.75f, parts.ShieldTimer.shieldImage.FillAmount, 4);
    }

    [Fact]
    public void A_shield_emptied_by_a_hit_is_hidden_at_the_timers_next_frame_and_refilled_for_next_time()
    {
        var (w, parts) = Build();
        using var _ = w;
        parts.Shield.SetActive(true);
        parts.ShieldTimer.Object.SetActive(true);
        w.Step();
        // A fill of 0.1 covers only 4 points of damage. The hit of 10 is still absorbed whole, and
        // the excess does not reach health.
        parts.ShieldTimer.shieldImage!.FillAmount = 0.1f;

        parts.Player.ChangeHealth(-10);
        Assert.Equal(100, parts.Player.health);
        Assert.True(parts.Shield.ActiveSelf);
        // The hit leaves the empty shield visible; the step hides both objects and sets the fill
        // back to 1. With them inactive, the next hit of 10 lands on health.
        w.Step();
        Assert.False(parts.Shield.ActiveSelf);
        Assert.False(parts.ShieldTimer.Object.ActiveSelf);
        Assert.Equal(1f, parts.ShieldTimer.shieldImage.FillAmount);

        parts.Player.ChangeHealth(-10);
        Assert.Equal(90, parts.Player.health);
    }

    /// <summary>
    /// With D and W the raw input stays (1, 1), but the velocity is normalised: at speed 5 each
    /// axis gets about 3.54. The last value shows that the running flag and footsteps follow
    /// sideways input, as W alone starts neither.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D, Key.W }, 1f, 1f, true)]
    [InlineData(new[] { Key.A }, -1f, 0f, true)]
    [InlineData(new[] { Key.W }, 0f, 1f, false)]
    public void Keyboard_input_moves_at_full_speed_in_any_direction(Key[] keys, float x, float y, bool running)
    {
        var (w, parts) = Build();
        using var _ = w;
        var p = parts.Player;
        // The clip gives the audio source something to play, so the IsPlaying check can tell
        // running from standing.
        p.footsteps = new SoundClip("step", new float[2205]);
        foreach (var k in keys) w.Host.Input.SetKey(k, true);
        w.Step();

        Assert.Equal(new Vector2(x, y), p.moveInput);
        var v = p.rb!.Velocity;
        Assert.Equal(p.speed, v.Length(), 4);
        Assert.Equal(Vector2.Normalize(new Vector2(x, y)).X * p.speed, v.X, 4);
        Assert.Equal(running, p.anim!.GetBool("isRunning"));
        Assert.Equal(running, p.audioSrc!.IsPlaying);
    }

    [Fact]
    public void Moving_left_mirrors_the_player_and_moving_right_mirrors_it_back()
    {
        var (w, parts) = Build();
        using var _ = w;
        var p = parts.Player;
        w.Host.Input.SetKey(Key.A, true);
        w.Step(2);
        Assert.False(p.facingRight);
        // The turn is made by negating the X scale, so the player's children are mirrored with it.
        Assert.Equal(-1f, p.Object.LocalScale.X);
        w.Host.Input.SetKey(Key.A, false);
        w.Host.Input.SetKey(Key.D, true);
        w.Step();
        Assert.True(p.facingRight);
        Assert.Equal(1f, p.Object.LocalScale.X);
    }

    [Fact]
    public void The_mobile_stick_drives_movement_normalised()
    {
        var (w, parts) = Build();
        using var _ = w;
        var p = parts.Player;
        p.controlType = Player.ControlType.Mobile;
        p.joystick = w.Scene.CreateObject("Stick").AddComponent<Stick>();
        // A slight tilt of 0.2 is enough: the stick gives a direction only, and its length does
        // not lower the speed.
        p.joystick.Value = new Vector2(0.2f, 0f);
        w.Step();
        Assert.Equal(new Vector2(p.speed, 0), p.rb!.Velocity);
    }

    [Fact]
    public void On_ice_input_pushes_by_force_and_no_longer_sets_the_velocity()
    {
        var (w, parts) = Build();
        using var _ = w;
        var p = parts.Player;
        w.Step();
        // The sideways speed is set by hand before the ice flag, so the check can tell momentum
        // that was kept from velocity that was overwritten.
        p.rb!.Velocity = new Vector2(3, 0);
        p.isInIce = true;
        w.Host.Input.SetKey(Key.W, true);
        w.Step();
        // The slide keeps its momentum; the input adds speed × 10 over one step of a unit mass.
        Assert.Equal(3f, p.rb.Velocity.X, 4);
        Assert.Equal(p.speed * 10f * w.Host.Time.FixedDelta, p.rb.Velocity.Y, 4);

        p.isInIce = false;
        w.Step();
        // Off the ice the input sets the whole velocity again, so the leftover 3 on X is gone
        // after one step.
        Assert.Equal(new Vector2(0, p.speed), p.rb.Velocity);
    }

    /// <summary>A wide ice floor away from the player's start, so only real trigger events reach it.</summary>
    private static readonly Vector3 IceAt = TestWorld.At(30, 0);

    /// <summary>
    /// The floor is 10 units wide around (30, 0), so a player at the origin is well outside it
    /// until a test moves it there.
    /// </summary>
    private static void AddIce(Scene s)
    {
        var ice = Rigs.Thing(s, Tags.Ice, IceAt, trigger: true);
        ((BoxCollider)ice).Size = new Vector2(10, 10);
    }

    [Fact]
    public void Ice_slows_on_entry_slides_while_inside_and_stops_sliding_a_fifth_of_a_second_after_leaving()
    {
        var (w, parts) = Build(more: AddIce);
        using var _ = w;
        var p = parts.Player;
        w.Step();
        w.Host.Input.SetKey(Key.D, true);
        w.Host.Input.SetKey(Key.W, true);

        p.Object.Position = IceAt;
        w.Step();
        // Entering scales the velocity once: 5 × 0.3 = 1.5. Sliding begins only with the stay
        // event of the following step.
        Assert.Equal(p.speed * 0.3f, p.rb!.Velocity.Length(), 4);
        Assert.False(p.isInIce); // the first stay comes with the next step
        w.Step();
        Assert.True(p.isInIce);
        w.Host.Input.SetKey(Key.D, false);
        w.Host.Input.SetKey(Key.W, false);
        w.Step();
        var slide = p.rb.Velocity;
        Assert.NotEqual(Vector2.Zero, slide); // no input, yet it keeps going

        p.Object.Position = TestWorld.At(0, 0);
        w.Step(); // the exit
        // Half of the delay has passed, so the flag is still set and the slide keeps its exact
        // velocity with no keys held.
        w.Seconds(0.1f);
        Assert.True(p.isInIce);
        Assert.Equal(slide, p.rb.Velocity);

        // Back on ice within the delay: the pending call still clears it, the next stay sets it again.
        p.Object.Position = IceAt;
        int frames = 0;
        // The limit of 20 frames makes a flag that is not cleared fail the range check instead of
        // looping forever. A delay restarted by the return to the ice would take longer than the
        // range allows.
        while (p.isInIce && frames < 20) { w.Step(); frames++; }
        Assert.InRange(frames, 4, 6); // what was left of the fifth of a second
        w.Step();
        Assert.True(p.isInIce);
    }

    /// <summary>
    /// At speed 5 a full-size player enters at 5 × 0.3 = 1.5, while a small one keeps 5.
    /// </summary>
    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, 5f)]
    public void Only_a_full_size_player_is_slowed_on_stepping_onto_ice(bool small, float speedOnEntry)
    {
        var (w, parts) = Build(more: AddIce);
        using var _ = w;
        w.Step();
        parts.Player.isSmall = small;
        w.Host.Input.SetKey(Key.D, true);
        parts.Player.Object.Position = IceAt;
        w.Step();
        Assert.Equal(new Vector2(speedOnEntry, 0), parts.Player.rb!.Velocity);
    }

    [Fact]
    public void Freeze_stops_the_player_for_three_seconds_then_restores_its_speed()
    {
        var (w, parts) = Build();
        using var _ = w;
        var p = parts.Player;
        w.Step();
        // The routine runs up to its first wait inside this call, so the flag and the zero speed
        // can be checked without a step.
        p.StartRoutine(nameof(Player.Freeze));
        Assert.True(p.isFreezed);
        Assert.Equal(0f, p.speed);
        w.Host.Input.SetKey(Key.D, true);
        // The waits of 2.9 and then 0.2 seconds bracket the three-second freeze, so ending it
        // early or late fails one of the checks.
        w.Seconds(2.9f);
        Assert.Equal(Vector2.Zero, p.rb!.Velocity);
        Assert.True(p.anim!.GetBool("isRunning")); // the animation still follows the input
        w.Seconds(0.2f);
        Assert.False(p.isFreezed);
        Assert.Equal(5f, p.speed);
    }

    [Fact]
    public void Touching_an_enemy_costs_two_health_once_per_touch_and_other_contacts_nothing()
    {
        var (w, parts) = Build(more: s =>
        {
            Rigs.Thing(s, Tags.Enemy, TestWorld.At(2, 0));
            Rigs.Thing(s, Tags.Wall, TestWorld.At(-2, 0));
        });
        using var _ = w;
        var p = parts.Player;
        w.Step();

        w.Host.Input.SetKey(Key.D, true);
        // The contact lasts many steps but costs 2 once, taking 100 to 98. The position check
        // confirms that the player really reached the enemy and was stopped by it.
        w.Step(30); // walks into the enemy and keeps pressing against it
        Assert.Equal(98, p.health);
        Assert.InRange(p.Position.X, 0.9f, 1.05f); // stopped at the enemy's side

        w.Host.Input.SetKey(Key.D, false);
        w.Host.Input.SetKey(Key.A, true);
        // Pressing against the wall costs nothing, and walking there also ends the enemy contact,
        // which the second blow below depends on.
        w.Step(40); // over to the wall, and pressing against it
        Assert.Equal(98, p.health);
        Assert.InRange(p.Position.X, -1.05f, -0.9f);

        w.Host.Input.SetKey(Key.A, false);
        w.Host.Input.SetKey(Key.D, true);
        w.Step(40);
        Assert.Equal(96, p.health); // a second touch is a second blow
    }

    [Fact]
    public void The_held_weapon_and_its_spare_follow_the_hand_points()
    {
        var (w, parts) = Build(Rigs.WeaponTemplate("Rifle"));
        using var _ = w;
        var p = parts.Player;
        w.Step();
        // The weapon is put in a wrong place and the player is moved, so the checks pass only if
        // the step writes both positions again. The spare follows its own point although it is
        // inactive.
        p.WeaponInHand!.Position = new Vector3(9, 9, 0);
        p.Object.Position = new Vector3(3, 0, 0);
        w.Step();
        Assert.Equal(p.WeaponPos!.Position, p.WeaponInHand.Position);
        Assert.Equal(p.doubleWeaponPos!.Position, p.doubleWeapon!.Position);
    }
}
