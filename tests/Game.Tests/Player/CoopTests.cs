/*
 * Plays the co-op rules through a simulated host: tests build a world of their own, put the heroes
 * at chosen spots, run game time and read the result off the live components. TestWorld.Game is
 * used where the saved run or a particular scene matters, since preferences are written before the
 * scene is loaded; FoeArena gives a single room to put foes, weapons and hazards in. Heroes2 finds
 * the pair and Place moves them. Nearly all the rules checked depend on distance and elapsed time,
 * so the order is place, run, assert, and the run lengths sit just above or below the limit being
 * checked.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Content;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Xunit;
using WeaponComponent = Undercroft.Game.Weapons.Weapon;

/// <summary>Two heroes on one screen: who the foes turn to, falling and lifting, the leash, the camera and the portal.</summary>
public class CoopTests
{
    /// <summary>
    /// Seat 0 is the first hero and seat 1 the second, whatever order the search returns them in.
    /// The count is checked first, so a missing or leftover hero fails here and not in a later
    /// assertion; Single then rejects two heroes sharing a seat.
    /// </summary>
    private static (Player first, Player second) Heroes2(Scene s)
    {
        var all = new List<Player>();
        s.FindComponents(all);
        Assert.Equal(2, all.Count);
        return (all.Single(p => p.seat == 0), all.Single(p => p.seat == 1));
    }

    /// <summary>
    /// Teleports a hero. The velocity is cleared so that movement from before the jump does not
    /// carry the hero off the spot during the next run, which would spoil distances chosen to a
    /// fraction of a unit.
    /// </summary>
    private static void Place(Player p, Vector2 at)
    {
        p.Object.Position = new Vector3(at, 0);
        if (p.rb is not null) p.rb.Velocity = Vector2.Zero;
    }

    [Fact]
    public void The_second_hero_joins_beside_the_first_at_full_health_with_the_first_gun_and_is_not_saved()
    {
        using var g = TestWorld.Game(players: 2);
        // The saved run has to be in place before Load. Health 40 and weapon 2 are deliberately
        // not what a fresh hero has, so a second hero built from the save would show it.
        g.Host.Prefs.SetInt(Keys.Stage, 1);
        g.Host.Prefs.SetInt(Keys.Level, 2);
        g.Host.Prefs.SetInt(Keys.Health, 40);
        g.Host.Prefs.SetInt(Keys.WeaponId, 2);
        g.Load(SceneIds.Dungeon);
        g.Step(3);
        var (first, second) = Heroes2(g.Scene);
        Assert.Equal(40, first.health);
        Assert.Equal(RunRules.MaxHealth, second.health);
        // Beside means neither on top of the first hero (under 0.5) nor out of their company (over
        // 3).
        Assert.InRange(Vector2.Distance(first.Object.Position2, second.Object.Position2), 0.5f, 3f);
        var gun = second.WeaponInHand!.GetComponent<WeaponComponent>()!;
        // The save says weapon 2, so 0 here shows that the second hero's gun is not taken from it.
        Assert.Equal(0, gun.weapon_id);
        // A gun keeps a reference to its holder. Both are checked, as a second hero wired to the
        // first one's gun, or the reverse, would still look right on screen.
        Assert.Same(second, gun.player);
        Assert.Same(first, first.WeaponInHand!.GetComponent<WeaponComponent>()!.player);
        // A look of its own, drawn as it is: the cloak green where the first hero's is blue.
        Assert.Equal(Rgba.White, second.lookSprite!.Color);
        // The look is judged by the pixels of the picture itself. With the tint asserted white,
        // green cannot come from colouring the first hero's blue picture.
        Assert.Contains(Palette.Green, second.lookSprite.Picture!.Pixels);
        Assert.DoesNotContain(Palette.Blue, second.lookSprite.Picture.Pixels);
        Assert.Contains(Palette.Blue, first.Object.GetChild(0).GetComponent<SpriteView>()!.Picture!.Pixels);
        Assert.Contains(g.Scene.Roots.SelectMany(All), o => o.GetComponent<TextLabel>() is { Text: "Г2" });
    }

    /// <summary>
    /// Yields the object and then its descendants, parents before children. Applied to the scene's
    /// roots it reaches the labels at any depth.
    /// </summary>
    private static IEnumerable<SceneObject> All(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(All));

    public enum Foe { Chaser, CultistGun, Bee }

    [Theory]
    [InlineData(Foe.Chaser)]
    [InlineData(Foe.CultistGun)]
    [InlineData(Foe.Bee)]
    public void A_foe_turns_to_the_nearest_standing_hero_and_back_when_that_one_falls(Foe kind)
    {
        // Offsets count from the room's centre. The foe at (3, 1) is about 2.2 from the second
        // hero at (5, 2) and about 11.2 from the first at (-7, -4), so the expected choice is not
        // a close call.
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var centre = a.Room.Object.Position2;
        Place(first, centre + new Vector2(-7, -4));
        Place(second, centre + new Vector2(5, 2));
        var foe = kind switch
        {
            Foe.Chaser => a.Put(a.Content.Enemies.Ghoul, 3, 1, enlist: true),
            Foe.CultistGun => a.Put(a.Content.Enemies.Cultist, 3, 1, enlist: true),
            _ => a.Put(a.Content.Foes.Bee, 3, 1),
        };
        // Each kind holds its target in a different component: the chaser in Enemy, the cultist in
        // the weapon it carries, the bee in EnemyBee. Being a function, it reads the present
        // target at each call, so the same check works before and after the fall.
        Player? Target() => kind switch
        {
            Foe.Chaser => foe.GetComponent<Enemy>()!.player,
            Foe.CultistGun => foe.GetComponentInChildren<WeaponComponent>()!.player,
            _ => foe.GetComponent<EnemyBee>()!.player,
        };
        a.Run(0.1f);
        Assert.Same(second, Target());

        // Health is written directly, and the fall then comes from a hit through ChangeHealth, the
        // way the other tests bring a hero down.
        second.health = 0;
        second.ChangeHealth(-1);
        Assert.True(second.isDown);
        a.Run(0.1f);
        // The first hero has not moved and is still the farther one, so only the fall can explain
        // the change of target.
        Assert.Same(first, Target());
    }

    [Fact]
    public void A_magicians_bees_fly_at_the_hero_nearest_to_them()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var centre = a.Room.Object.Position2;
        Place(first, centre + new Vector2(-8, -4));
        Place(second, centre + new Vector2(6, 3));
        a.Put(a.Content.Foes.Vambrel, 4, 1, enlist: true);
        var bees = new List<EnemyBee>();
        // Waits for the magician to send bees, for at most 600 frames, which is 10 seconds. The
        // loop ends at the first frame with a bee that has a target.
        for (int i = 0; i < 600 && bees.Count == 0; i++)
        {
            a.Run(1f / 60f);
            // Health and places are restored every frame. Otherwise a hero could fall or be pushed
            // during the wait, and the nearest one would no longer be known.
            first.health = second.health = RunRules.MaxHealth;
            Place(first, centre + new Vector2(-8, -4));
            Place(second, centre + new Vector2(6, 3));
            bees.Clear();
            a.Scene.FindComponents(bees);
            // A bee with no player yet has not chosen, so it counts as not there and the wait goes
            // on.
            bees.RemoveAll(b => b.player is null);
        }
        // Needed before Assert.All, which passes on an empty list.
        Assert.NotEmpty(bees);
        Assert.All(bees, b => Assert.Same(second, b.player));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_boss_heads_for_the_nearest_standing_hero(int stage)
    {
        using var g = TestWorld.Game(players: 2);
        g.Host.Prefs.SetInt(Keys.Stage, stage);
        // The last level of the stage goes with the boss scene, and the stage number decides which
        // boss is found below.
        g.Host.Prefs.SetInt(Keys.Level, GameScenes.LevelsPerStage);
        var s = g.Load(SceneIds.BossFight);
        g.Step();
        // The tagged object carries other components too. Single picks out the boss script and
        // fails if there is none or more than one of the three types.
        var boss = s.FindWithTag(Tags.Boss)!.Components.Single(c => c is Boss_Tarvel or Boss_Morrik or Quillo_Boss);
        var (first, second) = Heroes2(s);
        var at = boss.Object.Position2;
        Place(first, at + new Vector2(-9, 0));
        Place(second, at + new Vector2(3, 0));
        // The heroes stand 9 to the left and 3 to the right. No step is run between Place and the
        // question, so nothing has moved and the positions can be compared exactly.
        Assert.Equal(second.Object.Position2, BossKit.PlayerPosition(boss, Vector2.Zero));
        // Taking away exactly the health that is left brings the hero to zero whatever they had.
        // The partner still stands, so this is a fall and not the end of the run.
        second.ChangeHealth(-second.health);
        Assert.True(second.isDown);
        Assert.Equal(first.Object.Position2, BossKit.PlayerPosition(boss, Vector2.Zero));
    }

    [Fact]
    public void A_fallen_hero_takes_no_hits_and_stands_at_a_third_after_two_seconds_beside_the_partner()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var centre = a.Room.Object.Position2;
        Place(first, centre);
        Place(second, centre + new Vector2(6, 0));
        second.ChangeHealth(-second.health);
        Assert.True(second.isDown);
        // A fallen hero's component stays enabled, unlike that of the last hero to die, and the
        // death screen stays shut while the partner stands.
        Assert.True(second.Enabled);
        Assert.False(a.Scene.Roots.Single(o => o.Name == "Canvas").FindChild("DieScreen")!.ActiveSelf);
        // Neither a hit nor healing gets through while down. Health must stay at 0 after -10 and
        // +50, so a pickup cannot stand in for the partner's help.
        second.ChangeHealth(-10);
        second.ChangeHealth(+50);
        Assert.Equal(0, second.health);
        // Its gun is silent though its bot holds the trigger.
        second.botDriven = true;
        // An aim that is not zero is the bot's trigger. The shot count is taken first and compared
        // after a full second, and the aim is then cleared so that it plays no part in the lifting
        // below.
        second.aim = Vector2.UnitX;
        int shots = RunStats.Of(a.Host).ShotsFired;
        a.Run(1f);
        Assert.Equal(shots, RunStats.Of(a.Host).ShotsFired);
        second.aim = Vector2.Zero;

        // Three seconds is longer than a lift takes, so time alone, with the partner 6 units off,
        // is shown not to be enough.
        a.Run(3f); // the partner far away: nothing happens
        Assert.True(second.isDown);
        Place(first, second.Object.Position2 + new Vector2(1f, 0));
        // The limit is closed in from both sides: still down after 1.8 seconds beside the partner,
        // up after 0.4 more, 2.2 in all.
        a.Run(1.8f);
        Assert.True(second.isDown);
        a.Run(0.4f);
        Assert.False(second.isDown);
        Assert.Equal(RunRules.MaxHealth / 3, second.health);
        Assert.Equal(Rgba.White, second.lookSprite!.Color); // the fall's darkening is gone
    }

    [Fact]
    public void Both_down_opens_the_death_screen()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var die = a.Scene.Roots.Single(o => o.Name == "Canvas").FindChild("DieScreen")!;
        // The first to fall has a standing partner and so only goes down; the same call on the
        // second finds nobody standing and ends the run. The two halves differ only in this order.
        first.ChangeHealth(-first.health);
        Assert.True(first.isDown);
        Assert.False(die.ActiveSelf);
        second.ChangeHealth(-second.health);
        Assert.False(second.isDown); // the last one falls for good
        Assert.False(second.Enabled);
        Assert.True(die.ActiveSelf);
        // The death screen comes with the game slowed to 0.3 of its speed, not stopped.
        Assert.Equal(0.3f, a.Host.Time.TimeScale);
    }

    [Fact]
    public void The_leash_stops_a_hero_walking_away_but_lets_them_walk_back_and_along()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var centre = a.Room.Object.Position2;
        Place(first, centre + new Vector2(-7, 0));
        // The hero starts a hundredth beyond the leash, already at its end, so any walking away
        // has to be stopped from the first step.
        Place(second, centre + new Vector2(-7 + first.leash + 0.01f, 0));
        second.botDriven = true;
        second.steer = Vector2.UnitX; // away
        a.Run(0.5f);
        // The extra 0.2 leaves room for a little overshoot. An unheld hero would go far past it,
        // as the last part shows by covering more than a unit in only 0.3 seconds.
        Assert.InRange(second.Object.Position2.X - first.Object.Position2.X, 0, first.leash + 0.2f);
        float x = second.Object.Position2.X;
        // The leash must block only the outward direction: if it froze a hero at its end, the pair
        // could never close up again.
        second.steer = -Vector2.UnitX; // back
        a.Run(0.3f);
        Assert.True(second.Object.Position2.X < x - 1f);
        // A fallen partner holds nobody: the leash is between standing heroes.
        Place(second, centre + new Vector2(-7 + first.leash + 0.01f, 0));
        first.ChangeHealth(-first.health);
        second.steer = Vector2.UnitX;
        a.Run(0.3f);
        Assert.True(second.Object.Position2.X - first.Object.Position2.X > first.leash + 1f);
    }

    [Fact]
    public void The_camera_frames_both_in_crisp_steps_and_leaves_out_a_fallen_hero()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var framing = a.Scene.FindComponent<PairFraming>()!;
        var follow = a.Scene.FindComponent<CameraFollow>()!;
        var centre = a.Room.Object.Position2;
        // Two units apart fit the usual view, so the size must be exactly the default.
        Place(first, centre + new Vector2(-1, 0));
        Place(second, centre + new Vector2(1, 0));
        a.Run(0.1f);
        Assert.Equal(CameraContent.DefaultSize, follow.framingSize);
        // Twelve units apart vertically need a wider view. The size has to be one of the listed
        // steps and not some value in between, and the point framed is the midpoint of (0, -6) and
        // (0, 6), the room's centre.
        Place(first, centre + new Vector2(0, -6));
        Place(second, centre + new Vector2(0, 6));
        a.Run(0.1f);
        Assert.Contains(follow.framingSize, PartnerContent.FramingSizes);
        Assert.True(follow.framingSize > CameraContent.DefaultSize);
        Assert.Equal(centre, framing.Object.Position2, new Vector2Tolerance(0.01f));
        // The second hero still lies 6 above the centre. If the fallen one counted, the frame
        // would stay at the midpoint and the view would stay wide.
        second.ChangeHealth(-second.health);
        a.Run(0.1f);
        Assert.Equal(first.Object.Position2, framing.Object.Position2, new Vector2Tolerance(0.01f));
        Assert.Equal(CameraContent.DefaultSize, follow.framingSize);
    }

    /// <summary>
    /// Lets Assert.Equal compare positions that may differ by a rounding error; a distance of
    /// exactly eps still counts as equal.
    /// </summary>
    private sealed class Vector2Tolerance(float eps) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 x, Vector2 y) => Vector2.Distance(x, y) <= eps;
        /// <summary>
        /// Two vectors within eps must not hash differently, and no hash of the coordinates can
        /// promise that, so all share one value.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>A level of two whose rooms have all grown.</summary>
    private static TestWorld GrownLevel(out Player first, out Player second, out List<Undercroft.Game.Dungeon.AddRoom> rooms)
    {
        // The fixed seed gives the same level each time, and the four seconds let the rooms finish
        // growing before they are collected. The caller owns the returned world and disposes it.
        var g = TestWorld.Game(seed: 3, players: 2);
        g.Load(SceneIds.Dungeon);
        g.Seconds(4f);
        (first, second) = Heroes2(g.Scene);
        rooms = new List<Undercroft.Game.Dungeon.AddRoom>();
        g.Scene.FindComponents(rooms);
        return g;
    }

    [Fact]
    public void A_room_entered_by_one_hero_brings_the_other_in_before_its_doors_shut()
    {
        using var g = GrownLevel(out var first, out var second, out var rooms);
        // Needs a room other than the starting one that has enemies to spawn, since entering it is
        // what shuts the doors. First throws if the seed's level has no such room.
        var room = rooms.First(r => r.Object.Name != Names.MainRoom && r.enemyTypes.Length > 0);
        // The order matters: the second hero is put where the first one stands now, before the
        // first is moved away.
        Place(second, first.Object.Position2); // still in the first room
        Place(first, room.Object.Position2);
        g.Step(3);
        Assert.True(room.spawned);
        var box = room.GetComponent<BoxCollider>()!;
        var d = second.Object.Position2 - room.Object.Position2;
        // Inside means within half the box's size of the room's centre on both axes, edges
        // included. The message gives the place where the partner was left.
        Assert.True(MathF.Abs(d.X) <= box.Size.X / 2 && MathF.Abs(d.Y) <= box.Size.Y / 2, $"the partner stayed at {second.Object.Position2}");
    }

    [Fact]
    public void Fire_burns_the_hero_standing_in_it_not_the_first_hero()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var fire = a.Put<Undercroft.Game.World.Fire>(a.Content.Hazards.Fire, 0, 3);
        Place(first, a.Room.Object.Position2 + new Vector2(-8, -5));
        // The second hero stands 0.9 from the fire's middle and the first across the room, so
        // damage sent to the wrong hero shows in both health checks.
        Place(second, fire.Object.Position2 + new Vector2(0.9f, 0));
        // Just over one second, enough for one helping of damagePerSec and well short of a second
        // one.
        a.Run(1.05f);
        Assert.Equal(RunRules.MaxHealth, first.health);
        Assert.Equal(RunRules.MaxHealth - fire.damagePerSec, second.health);
        Assert.True(second.isInFire);
        Assert.False(first.isInFire);
    }

    [Fact]
    public void The_keyboard_walks_the_first_hero_and_the_pad_the_second_never_both()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var centre = a.Room.Object.Position2;
        Place(first, centre + new Vector2(-2, -2));
        Place(second, centre + new Vector2(2, -2));
        var input = a.Host.Input;
        // Three tenths of a second on D must carry the first hero at least half a unit, from 2
        // left of the centre to less than 1.5 left. The second may not move, to two decimals.
        input.SetKey(Key.D, true);
        a.Run(0.3f);
        input.SetKey(Key.D, false);
        Assert.True(first.Object.Position2.X > centre.X - 1.5f);
        Assert.Equal(centre.X + 2, second.Object.Position2.X, 2);

        // Taken after the keyboard walk, so that the stick test measures only what happens from
        // here on.
        var p1 = first.Object.Position2;
        input.GamepadPresent = true;
        input.SetPadSticks(new Vector2(0, 1), Vector2.Zero);
        a.Run(0.3f);
        // The stick is let go as the key was: a held input stays set on the host until it is
        // changed.
        input.SetPadSticks(Vector2.Zero, Vector2.Zero);
        Assert.True(second.Object.Position2.Y > centre.Y - 1.5f);
        Assert.Equal(p1.Y, first.Object.Position2.Y, 2);
    }

    [Fact]
    public void Leaving_from_the_pause_menu_takes_the_second_hero_and_its_corner_away_and_lifts_a_fallen_first()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var ghoul = a.Put<Enemy>(a.Content.Enemies.Ghoul, 3, 1, enlist: true);
        // The ghoul at (3, 1) is one unit from the second hero and far from the first, so it holds
        // a reference to the very hero who is about to leave.
        Place(first, a.Room.Object.Position2 + new Vector2(-8, -4));
        Place(second, a.Room.Object.Position2 + new Vector2(4, 1));
        a.Run(0.1f);
        Assert.Same(second, ghoul.player);
        first.ChangeHealth(-first.health);
        Assert.True(first.isDown);

        var canvas = a.Scene.Roots.Single(o => o.Name == "Canvas");
        // The Leave button is only clicked once the pause panel is open and the button is active
        // in the hierarchy, as it would be for a player.
        a.Scene.FindComponent<GameManager>()!.OpenPause();
        a.Run(0.1f);
        var leave = canvas.FindChild("PausePanel")!.FindChild("Leave")!;
        Assert.True(leave.ActiveInHierarchy);
        leave.GetComponent<ButtonWidget>()!.Click();
        a.Scene.FindComponent<GameManager>()!.ClosePause();
        a.Run(0.1f);

        // The test still holds its reference to the second hero, so removal is asked through
        // Exists and not by comparing with null.
        Assert.False(SceneObject.Exists(second.Object));
        Assert.False(SceneObject.Exists(canvas.FindChild("P2")));
        // Nobody is left to lift the first hero, so leaving does it, with the same third of full
        // health that a partner's help gives.
        Assert.False(first.isDown);
        Assert.Equal(RunRules.MaxHealth / 3, first.health);
        // The ghoul must let go of the hero who is gone and turn to the one who remains.
        Assert.Same(first, ghoul.player);
    }

    private static void PressPadA(FoeArena a) => PressPad(a, PadButton.A);

    /// <summary>
    /// Held for one frame and released for one, so that a second call counts as a new press. The
    /// pad stays plugged in afterwards.
    /// </summary>
    private static void PressPad(FoeArena a, PadButton button)
    {
        a.Host.Input.GamepadPresent = true;
        a.Host.Input.SetPadButton(button, true);
        a.Run(1f / 60f);
        a.Host.Input.SetPadButton(button, false);
        a.Run(1f / 60f);
    }

    [Fact]
    public void A_second_player_joins_mid_room_with_A_on_the_pad_nobody_holds_and_can_leave_and_join_again()
    {
        using var a = new FoeArena();
        var first = a.Player;
        var canvas = a.Scene.Roots.Single(o => o.Name == "Canvas");
        var ghoul = a.Put<Enemy>(a.Content.Enemies.Ghoul, 5, 2, enlist: true);
        PressPadA(a); // the level's cards take it: a panel's press is never a join
        Assert.False(Undercroft.Game.Player.Heroes.Together(a.Scene));
        a.Host.Input.SetKey(Key.One, true); // the first player is on the keyboard, and takes a card
        a.Run(0.05f);
        a.Host.Input.SetKey(Key.One, false);
        // Walking with W makes the keyboard the last device used, after the A pressed during the
        // cards. The pad is then free, and its next A can be a join.
        a.Host.Input.SetKey(Key.W, true);
        a.Run(0.1f);
        a.Host.Input.SetKey(Key.W, false);
        a.Run(0.1f);
        PressPadA(a);

        var all = new List<Player>();
        a.Scene.FindComponents(all);
        // Single also shows that the earlier press on the cards did not seat somebody late.
        var second = all.Single(p => p.seat == 1);
        Assert.Equal(RunRules.MaxHealth, second.health);
        Assert.Same(second, second.WeaponInHand!.GetComponent<WeaponComponent>()!.player);
        Assert.InRange(Vector2.Distance(first.Object.Position2, second.Object.Position2), 0.5f, 3f);
        Assert.Equal(2, GameOptions.Of(a.Host).Players);
        // At (4, 1) the joiner is about 1.4 from the ghoul at (5, 2), so a foe that was there
        // before the join must take the newcomer as a target.
        Place(first, a.Room.Object.Position2 + new Vector2(-8, -4));
        Place(second, a.Room.Object.Position2 + new Vector2(4, 1));
        a.Run(0.1f);
        Assert.Same(second, ghoul.player);

        // Pressed again by a pad that now holds the second hero: nobody else joins.
        PressPadA(a);
        all.Clear();
        a.Scene.FindComponents(all);
        Assert.Equal(2, all.Count);

        // Leaves straight through PartnerSeat; the way through the pause menu has its own test.
        a.Scene.FindComponent<PartnerSeat>()!.Leave();
        a.Run(0.1f);
        Assert.Equal(1, GameOptions.Of(a.Host).Players);
        a.Host.Input.SetKey(Key.W, true);
        a.Run(0.1f);
        a.Host.Input.SetKey(Key.W, false);
        PressPadA(a);
        all.Clear();
        a.Scene.FindComponents(all);
        Assert.Equal(2, all.Count);
        // Joining a second time must not pile things up: one corner, one Leave button and one
        // health bar, though each may have been made twice.
        Assert.Single(canvas.Children, c => c.Name == "P2");
        Assert.Single(canvas.FindChild("PausePanel")!.Children, c => c.Name == "Leave");
        Assert.Single(canvas.FindChild("P2")!.Children, c => c.Name == "Health");
    }

    [Fact]
    public void A_second_player_joins_the_boss_fight_and_the_camera_keeps_the_boss_beside_both()
    {
        using var g = TestWorld.Game();
        g.Host.Prefs.SetInt(Keys.Stage, 1);
        g.Host.Prefs.SetInt(Keys.Level, GameScenes.LevelsPerStage);
        var s = g.Load(SceneIds.BossFight);
        g.Step(5);
        // The first player's card has to be taken before the join, as a panel on screen takes the
        // pad's press for itself.
        g.Host.Input.SetKey(Key.One, true);
        g.Step(3);
        g.Host.Input.SetKey(Key.One, false);
        g.Host.Input.SetKey(Key.W, true);
        g.Step(3);
        g.Host.Input.SetKey(Key.W, false);
        var tarvel = s.FindComponent<Boss_Tarvel>()!;
        tarvel.health -= 30; // hurt a little by the first hero alone
        // Both figures are read before the join, because the join changes them.
        int before = tarvel.health, full = tarvel.frame.startHealth;
        Assert.Equal(BossContent.BarHealth, full);
        g.Host.Input.SetPadButton(PadButton.A, true);
        g.Step();
        g.Host.Input.SetPadButton(PadButton.A, false);
        g.Step();
        var (first, second) = Heroes2(s);
        // The boss grows to a fight for two, its bar as full as it was.
        Assert.Equal((int)MathF.Round(full * PartnerContent.BossHealthFactor), tarvel.frame.startHealth);
        Assert.Equal((int)MathF.Round(before * PartnerContent.BossHealthFactor), tarvel.health);
        var framing = s.FindComponent<BossFraming>()!;
        // The camera follows through a chain: CameraFollow aims at the boss framing, whose hero is
        // the pair framing and not a single hero. Breaking either link would lose the boss or one
        // of the players from view.
        Assert.Same(s.FindComponent<PairFraming>()!.Object, framing.hero);
        Assert.Same(framing.Object, s.FindComponent<CameraFollow>()!.target);
        Assert.Equal(RunRules.MaxHealth, second.health);
    }

    [Fact]
    public void The_second_players_pad_unplugged_pauses_the_game_and_says_so()
    {
        using var a = new FoeArena(players: 2);
        var input = a.Host.Input;
        input.SetKey(Key.One, true); // a card taken: the game runs
        a.Run(0.05f);
        input.SetKey(Key.One, false);
        input.GamepadPresent = true;
        // The pad must be seen as present for a while first, since it is the loss of a pad that
        // pauses. The time scale of 1 shows that the game was running before it.
        a.Run(0.1f);
        Assert.Equal(1f, a.Host.Time.TimeScale);
        input.GamepadPresent = false;
        a.Run(0.1f);
        Assert.Equal(0f, a.Host.Time.TimeScale);
        var pause = a.Scene.Roots.Single(o => o.Name == "Canvas").FindChild("PausePanel")!;
        Assert.True(pause.ActiveSelf);
        Assert.True(pause.FindChild("PadLost")!.ActiveSelf);
        input.GamepadPresent = true; // plugged in again
        a.Run(0.1f);
        // Only the notice is checked to go once the pad is back; the test says nothing about the
        // pause itself ending.
        Assert.False(pause.FindChild("PadLost")!.ActiveSelf);
    }

    [Fact]
    public void The_minimap_shows_the_room_the_second_hero_is_in()
    {
        using var g = GrownLevel(out _, out var second, out var rooms);
        var map = g.Scene.FindComponent<Undercroft.Game.Dungeon.Minimap>()!;
        var other = rooms.First(r => r.Object.Name != Names.MainRoom);
        // 200 units above the room lies outside the level's rooms, so PartnerRoom starts from null
        // and the later value must come from walking in.
        Place(second, other.Object.Position2 + new Vector2(0, 200)); // out of every room first
        g.Step(2);
        Assert.Null(map.PartnerRoom);
        other.spawned = true; // a room fought already: walking in brings nobody along
        Place(second, other.Object.Position2);
        g.Step(2);
        Assert.Same(other, map.PartnerRoom);
        // The room counts as entered through the second hero alone, while Current stays with the
        // first hero, who has not moved.
        Assert.True(map.Entered(other));
        Assert.NotSame(other, map.Current);
    }

    [Fact]
    public void The_figures_keep_each_heros_damage_taken_and_a_game_of_one_shows_no_split()
    {
        using (var a = new FoeArena(players: 2))
        {
            var (first, second) = Heroes2(a.Scene);
            var stats = RunStats.Of(a.Host);
            // The second hero is hurt first, so the order 4, 9 below shows that the figures are
            // filed by seat and not by time. The total remains their sum, 13.
            Damage.Deal(second.Object, 9, null);
            Damage.Deal(first.Object, 4, null);
            Assert.Equal(new long[] { 4, 9 }, stats.TakenBySeat);
            Assert.Equal(13, stats.DamageTaken);
            Assert.True(stats.Fields().ContainsKey("players"));
        }
        using (var one = new FoeArena())
        {
            Damage.Deal(one.Player.Object, 5, null);
            // A game of one also takes damage here, so the missing field is not just due to there
            // being nothing to report.
            Assert.False(RunStats.Of(one.Host).Fields().ContainsKey("players"));
        }
    }

    [Fact]
    public void The_second_hero_takes_a_weapon_with_the_pads_swap_button_and_the_first_keeps_its_own()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        CoopUltimateTests.TakeCards(a.Host, Key.One, Key.One); // each player's card taken: the game runs
        var spot = a.Room.Object.Position2 + new Vector2(6, -3);
        Place(first, spot + new Vector2(-0.6f, 0)); // both in reach of the gun on the floor
        Place(second, spot + new Vector2(0.6f, 0));
        // The gun lies at the same offset as spot, 0.6 from either hero. With both in reach, only
        // the pad that pressed can decide who gets it.
        var gun = a.Put(a.Content.Weapons.All[2], 6, -3);
        a.Run(0.2f);
        // Noted before the press, to show afterwards that the first hero's hand did not change.
        var mine = first.WeaponInHand;
        PressPad(a, PadButton.X);
        a.Run(0.1f);
        Assert.Same(gun, second.WeaponInHand);
        Assert.Same(second, gun.GetComponent<WeaponComponent>()!.player);
        Assert.Same(mine, first.WeaponInHand);
    }

    [Fact]
    public void A_gun_in_the_partners_hand_is_nobodys_pickup()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var spot = a.Room.Object.Position2 + new Vector2(6, -3);
        Place(first, spot);
        Place(second, spot + new Vector2(0.5f, 0)); // the partner's gun well inside a floor gun's reach
        a.Run(0.2f);
        Assert.Null(first.PickableWeapon);
        Assert.Null(second.PickableWeapon);
        var theirs = second.WeaponInHand;
        // With nothing to pick up, the swap button must leave the gun where it is, still a child
        // of its holder.
        PressPad(a, PadButton.X);
        a.Run(0.1f);
        Assert.Same(theirs, second.WeaponInHand);
        Assert.Same(second.Object, theirs!.Parent);
        // Dropped for one on the floor, a gun is a pickup again.
        var floor = a.Put(a.Content.Weapons.All[2], 9, -3);
        Place(second, floor.Position2);
        a.Run(0.2f);
        Assert.Same(floor, second.PickableWeapon);
        // Swapping puts the old gun down. The second hero is then moved off so that the first can
        // be tried against it alone.
        second.SwitchWeapon();
        Place(second, spot + new Vector2(-3f, 0));
        a.Run(0.2f);
        // Goes by the dropped gun's own position, since the drop decides where it lies.
        Place(first, theirs.Position2);
        a.Run(0.2f);
        Assert.Same(theirs, first.PickableWeapon);
    }

    [Fact]
    public void One_hero_in_the_portal_takes_both_to_the_next_level()
    {
        using var a = new FoeArena(players: 2);
        var (first, second) = Heroes2(a.Scene);
        var gm = a.Scene.FindComponent<GameManager>()!;
        var portal = gm.portal!;
        // The portal is switched on by hand, so the room need not be fought empty first.
        portal.SetActive(true);
        a.Run(0.1f);
        Assert.True(portal.ActiveInHierarchy);
        // The first hero waits 8 units away. The second steps in, which shows that either hero can
        // take the pair on.
        Place(first, portal.Position2 + new Vector2(8, 0));
        Place(second, portal.Position2);
        a.Run(3f);
        Assert.Equal(2, a.Host.Prefs.GetInt(Keys.Level));
        // The scene is asked for again from the host because the portal loads a new one. The
        // heroes found there are new objects, as NotSame confirms.
        var (first2, second2) = Heroes2(a.Host.Scene!);
        Assert.NotSame(first, first2);
        Assert.Equal(RunRules.MaxHealth, second2.health);
    }
}
