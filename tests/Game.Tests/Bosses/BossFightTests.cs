namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Content;
using Undercroft.Game.Enemies;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>The real boss-fight scene, headless, at each saved stage: the bars, the deaths, the rules the fights hang on.</summary>
public class BossFightTests
{
    private const float Dt = 1f / 60f;

    private sealed class Fight : IDisposable
    {
        public readonly TestWorld G;
        public readonly Scene S;
        public readonly SceneObject BossObj;
        public readonly dynamic Boss;
        public readonly Player Player;
        public readonly GameManager Gm;

        public Fight(int stage, int seed = 1, bool stayStill = false, int players = 1)
        {
            G = TestWorld.Game(seed, players: players);
            G.Host.Prefs.SetInt(Keys.Stage, stage);
            G.Host.Prefs.SetInt(Keys.Level, GameScenes.LevelsPerStage);
            S = G.Load(SceneIds.BossFight);
            BossObj = S.FindWithTag(Tags.Boss)!;
            Boss = BossObj.Components.Single(c => c is Boss_Tarvel or Boss_Morrik or Quillo_Boss);
            Player = S.FindComponent<Player>()!;
            Gm = S.FindComponent<GameManager>()!;
            Step();
            // A boss that never starts its attack cycle stays where the scene put it.
            if (stayStill) ((Component)Boss).CancelCalls("StartAttack");
        }

        public Host Host => G.Host;
        public void Step(int frames = 1) => Host.Run(frames, Dt);

        /// <summary>Runs until the condition holds, keeping the hero alive (these tests are about the boss).</summary>
        public bool RunUntil(Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds * 60; i++)
            {
                if (done()) return true;
                Player.health = 100;
                Step();
            }
            return done();
        }

        /// <summary>One projectile of the player's own gun, fired at the boss from close by; waits until it is spent.</summary>
        public void Shoot()
        {
            var gun = Player.WeaponInHand!.GetComponent<Weapon>()!;
            var target = BossObj.Position2;
            var dir = Vector2.Normalize(target - Player.Object.Position2);
            var shot = S.Instantiate(gun.bullet!, new Vector3(target - dir * 2.5f, 0), Angles.LookUp(dir));
            Assert.True(RunUntil(() => !SceneObject.Exists(shot), 2f), "the shot never landed");
            Step(3); // the bars are filled in the physics step, which not every frame has
        }

        public void Dispose() => G.Dispose();
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(1, 2)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    public void Each_boss_fights_two_heroes_with_the_contents_factor_more_health(int stage, int players)
    {
        using var f = new Fight(stage, stayStill: true, players: players);
        int expected = players == 1 ? BossContent.BarHealth : (int)MathF.Round(BossContent.BarHealth * PartnerContent.BossHealthFactor);
        Assert.Equal(expected, (int)f.Boss.frame.startHealth);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_players_shots_empty_three_bars_and_each_boss_dies_its_own_way(int stage)
    {
        using var f = new Fight(stage, stayStill: true);
        ImageWidget bar1 = f.Boss.frame.bar_1, bar2 = f.Boss.frame.bar_2, bar3 = f.Boss.frame.bar_3;
        int full = f.Boss.frame.startHealth;
        Assert.Equal(BossContent.BarHealth, full);
        Assert.Same(bar1, f.Boss.frame.currentBar);
        Assert.True(f.Gm.HB1!.ActiveSelf == (stage == 1) && f.Gm.HB2!.ActiveSelf == (stage == 2) && f.Gm.HB3!.ActiveSelf == (stage == 3));
        // The boss's name banner waits for the card choice to go, then is up; its own theme plays.
        f.Step(2);
        AnimationController banner = f.Boss.frame.canvas;
        string name = f.BossObj.Name.Replace("Boss_", "").ToLowerInvariant();
        Assert.Equal("wait_" + name, banner.CurrentState);
        f.Step(30); // the cards are up
        Assert.Equal("wait_" + name, banner.CurrentState);
        f.Host.Input.SetKey(Key.One, true); f.Step();
        f.Host.Input.SetKey(Key.One, false); f.Step(3);
        Assert.False(CardsOpen.Shown(f.Gm));
        Assert.Equal(name, banner.CurrentState);
        Assert.Equal(Music.Boss(stage), f.Gm.Soundtracks);
        Assert.Equal(stage - 1, f.Gm.BossesDefeated);

        // Bar 1, shot by shot: the bar follows the health, holds at exactly 0, and the next point
        // switches to bar 2 at full health, the overkill lost.
        int shots = 0, before = full;
        bool sawZero = false;
        while (ReferenceEquals(f.Boss.frame.currentBar, bar1))
        {
            before = f.Boss.health;
            f.Shoot();
            Assert.True(++shots < 400, "bar 1 never emptied");
            if (!ReferenceEquals(f.Boss.frame.currentBar, bar1)) break;
            int h = f.Boss.health;
            Assert.InRange(h, 0, before - 1);
            Assert.Equal((float)h / full, bar1.FillAmount, 3);
            if (h == 0)
            {
                sawZero = true;
                f.Step(30);
                Assert.Same(bar1, f.Boss.frame.currentBar);
                Assert.Equal(0, (int)f.Boss.health);
            }
        }
        Assert.True(sawZero, "the shots never left bar 1 at exactly 0");
        Assert.Same(bar2, f.Boss.frame.currentBar);
        Assert.Equal(full, (int)f.Boss.health);
        Assert.Equal(0f, bar1.FillAmount);

        // Bar 2 with one point left: a shot overkills it, and bar 3 still starts full.
        f.Boss.health = 1;
        f.Shoot();
        Assert.Same(bar3, f.Boss.frame.currentBar);
        Assert.Equal(full, (int)f.Boss.health);

        var portal = f.Gm.portal!;
        var portalAt = portal.Position;
        SceneObject[] hives = Array.Empty<SceneObject>();
        SceneObject? tough = null;
        if (stage == 1)
        {
            Boss_Tarvel tarvel = f.Boss;
            tarvel.SpawnDunbee();
            tarvel.SpawnDunbee();
            hives = tarvel.dunbees.ToArray();
            tough = f.S.Instantiate(hives[0].GetComponent<Tarvel_Dunbee>()!.flink!, new Vector3(-8, -6, 0), Quaternion.Identity);
            tough.GetComponent<Enemy>()!.health = 150;
            tarvel.AddFlink(tough);
            f.Step(2);
            Assert.Equal(3, tarvel.flinks.Count); // each hive bred one at once
            f.Step(60); // the boss steps off the hives it put down
            // The bred ones step behind the boss, off the line of the death shot: a shot hits the first foe it meets.
            var behind = f.BossObj.Position2 + Vector2.Normalize(f.BossObj.Position2 - f.Player.Object.Position2);
            foreach (var bred in tarvel.flinks) if (bred != tough) bred.Position = new Vector3(behind, 0);
            // So do the hives it stepped off: a round born inside one hits it first.
            for (int i = 0; i < hives.Length; i++) hives[i].Position = f.BossObj.Position + new Vector3(i == 0 ? -6 : 6, 0, 0);
        }
        // Where the boss stood as the shot left; a boss that walks on while the round flies falls a little further on.
        var bossAt = f.BossObj.Position;
        f.Boss.health = 0;
        f.Shoot();

        Assert.False(SceneObject.Exists(f.BossObj));
        Assert.Contains(f.Host.Log.Recent, l => l.Contains("Boss DIED"));
        Assert.Equal((stage, stage == 3), (f.Gm.BossesDefeated, f.Gm.RunOver));
        f.Step(2);
        switch (stage)
        {
            case 1: // the death blow deals 100 to each minion and hive; the portal shows where the boss fell
                Assert.All(hives, h => Assert.False(SceneObject.Exists(h)));
                var enemies = new List<SceneObject>();
                f.S.FindAllWithTag(Tags.Enemy, enemies);
                Assert.Equal(new[] { tough }, enemies);
                Assert.Equal(50, tough!.GetComponent<Enemy>()!.health);
                Assert.True(portal.ActiveInHierarchy);
                AssertNear(bossAt, portal.Position);
                break;
            case 2: // the portal opens where the scene placed it
                Assert.True(portal.ActiveInHierarchy);
                Assert.Equal(portalAt, portal.Position);
                break;
            default: // the run ends: the portal moves but stays shut, the music falls silent, the closing card shows
                Assert.False(portal.ActiveInHierarchy);
                AssertNear(bossAt, portal.Position);
                Assert.Equal(0f, f.S.Find(Names.Music)!.GetComponent<SoundSource>()!.Volume);
                var outros = new List<OutroComics>(); f.S.FindComponents(outros, includeInactive: true); var comics = outros.Single().Object;
                Assert.True(comics is not null && comics.ActiveInHierarchy, "the closing comic did not start");
                // Skipped as a player would (asked, then confirmed), it leads back to the menu.
                foreach (var _ in new[] { 1, 2 })
                {
                    f.Host.Input.SetKey(Key.Escape, true);
                    f.Host.Step(Dt);
                    f.Host.Input.SetKey(Key.Escape, false);
                    f.Host.Step(Dt);
                }
                // The comic hid the fallen boss's bar with the HUD; the won run's figures come before the menu.
                Assert.False(f.S.Roots.Single(r => r.Name == "BossCanvas").ActiveSelf);
                var stats = f.S.All<StatsPanel>().Single();
                Assert.True(f.RunUntil(() => stats.IsOpen, 2f), "the won run's figures did not show");
                Assert.Equal(f.Host.Texts["stats.title_won"], stats.title!.Text);
                f.Host.Run(30, Dt);
                Assert.Equal(SceneIds.BossFight, f.Host.Scene!.Index); // they wait for the player
                f.Host.Input.SetKey(Key.Space, true);
                f.Host.Step(Dt);
                f.Host.Input.SetKey(Key.Space, false);
                Assert.True(f.RunUntil(() => f.Host.Scene!.Index == SceneIds.Menu, 15f), "the closing comic never led to the menu");
                Assert.Equal(3, f.Host.Prefs.GetInt(Keys.Stage)); // the save is kept
                break;
        }
        Assert.Empty(f.Host.Log.Errors);
    }

    private static int Count(Scene s, string name) => s.Roots.Count(r => r.Name == name);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_fight_s_camera_leans_toward_the_boss_and_never_loses_the_hero(int stage)
    {
        using var f = new Fight(stage, stayStill: true);
        var cam = CameraView.Main(f.S)!;
        // The hero walks to the arena's far corners; the view follows, leaning toward the boss.
        foreach (var spot in new[] { new Vector2(-9, -6), new Vector2(9, -6), new Vector2(0, 5) })
        {
            f.Player.Object.Position = new Vector3(spot, 0);
            f.Step(90);
            var hero = f.Player.Object.Position2;
            var view = cam.Object.Position2;
            float halfH = cam.OrthographicSize, halfW = halfH * f.Host.ScreenWidth / f.Host.ScreenHeight;
            Assert.InRange(MathF.Abs(hero.X - view.X), 0, halfW - 2.9f);
            Assert.InRange(MathF.Abs(hero.Y - view.Y), 0, halfH - 2.9f);
            var toBoss = f.BossObj.Position2 - hero;
            if (toBoss.Length() > 1) Assert.True(Vector2.Dot(view - hero, toBoss) > 0, $"the view leans away from the boss at {spot}");
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void No_boss_attacks_before_six_seconds_and_each_has_begun_soon_after(int stage)
    {
        using var f = new Fight(stage);
        var start = f.BossObj.Position;
        Quillo_Boss? quillo = f.Boss as Quillo_Boss;
        var crosshairAt = quillo?.crosshair!.Position;
        var shots = new List<SceneObject>();
        bool Attacked()
        {
            shots.Clear();
            f.S.FindAllWithTag(Tags.Bullet, shots);
            return f.BossObj.Position != start || shots.Count > 0 || Count(f.S, "Dunbee(Clone)") > 0 || Count(f.S, "_tnt(Clone)") > 0
                || quillo?.AWP!.GetComponent<Weapon>()!.Enabled == true;
        }
        Assert.False(f.RunUntil(Attacked, 5.95f), $"an attack came {f.Host.Time.Elapsed:0.00} s in");
        // The crosshair wanders from the start, the boss not.
        if (quillo is not null) Assert.NotEqual(crosshairAt, quillo.crosshair!.Position);
        Assert.True(f.RunUntil(Attacked, 3f), "no attack in the three seconds after the sixth");
    }

    [Theory]
    [InlineData(null, "Бос 1")] // the arena opened straight away, before any run saved a stage
    [InlineData(2, "Бос 2")]
    public void The_caption_names_the_stage_the_fight_belongs_to(int? stage, string caption)
    {
        using var g = TestWorld.Game(1);
        if (stage is { } st) g.Host.Prefs.SetInt(Keys.Stage, st);
        var s = g.Load(SceneIds.BossFight);
        var labels = new List<TextLabel>();
        s.FindComponents(labels);
        var label = labels.Single(t => t.Object.Name == "LevelIndicator");
        Assert.Equal(caption, label.Text);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_opening_area_hit_hurts_nobody_a_later_one_does(int stage)
    {
        using var g = TestWorld.Game(1);
        g.Host.Prefs.SetInt(Keys.Stage, stage);
        var s = g.Load(SceneIds.BossFight);
        var boss = s.FindWithTag(Tags.Boss)!;
        var player = s.FindComponent<Player>()!;
        // In the circle beside the boss before the first physics step, when the start step's hit runs.
        player.Object.Position = boss.Position + new Vector3(2.5f, 0, 0);
        g.Host.Step(Dt);
        Assert.Equal(100, player.health);
        g.Host.Run(3, Dt);
        dynamic b = boss.Components.Single(c => c is Boss_Tarvel or Boss_Morrik);
        b.Hit();
        Assert.Equal(100 - (int)b.damage, player.health);
    }

    [Fact]
    public void Random_destinations_keep_seven_units_off_the_boss_and_land_on_the_arena_floor()
    {
        using var f = new Fight(1, stayStill: true);
        Boss_Tarvel boss = f.Boss;
        var playerAt = new Vector2(-9.5f, -7.5f);
        f.Player.Object.Position = new Vector3(playerAt, 0);
        var room = boss.room!;
        var centre = room.Object.Position2;
        int toPlayer = 0, n = 3000;
        for (int i = 0; i < n; i++)
        {
            var p = BossKit.Destination(boss, room, boss.Object.Position2, playerChance: true);
            if (p == playerAt) { toPlayer++; continue; }
            Assert.True(Vector2.Distance(p, boss.Object.Position2) > 7f, $"{p} is within 7 units of the boss");
            Assert.InRange(p.X, centre.X - room.rightSpawnBorder, centre.X + room.rightSpawnBorder);
            Assert.InRange(p.Y, centre.Y - room.upperSpawnBorder, centre.Y + room.upperSpawnBorder);
        }
        // Two draws in three go for the player, and a failed random point draws again the same way.
        Assert.InRange(toPlayer / (float)n, 0.66f, 0.9f); // the share of rejected points depends on where the boss stands
        // From the parked spot every random point is far enough: the first draw is always kept.
        for (int i = 0; i < 200; i++)
            Assert.NotEqual(playerAt, BossKit.Destination(boss, room, new Vector2(Quillo_Boss.Parked.X, Quillo_Boss.Parked.Y), playerChance: false));
        Assert.DoesNotContain(f.Host.Log.Recent, l => l.Contains("no destination"));
    }

    [Fact]
    public void At_most_three_hives_and_six_minions_live_at_once()
    {
        using var f = new Fight(1, stayStill: true);
        Boss_Tarvel boss = f.Boss;
        for (int i = 0; i < 5; i++) boss.SpawnDunbee();
        Assert.Equal(3, boss.dunbeesQuontity);
        Assert.Equal(3, Count(f.S, "Dunbee(Clone)"));
        int most = 0;
        var minions = new List<SceneObject>();
        f.RunUntil(() =>
        {
            minions.Clear();
            f.S.FindAllWithTag(Tags.Enemy, minions);
            Assert.Equal(boss.flinksQuontity, minions.Count);
            most = Math.Max(most, minions.Count);
            return false;
        }, 45f);
        Assert.Equal(6, most);

        // Two blows in one frame count a hive out of the boss's tally once.
        var hive = boss.dunbees[0].GetComponent<Tarvel_Dunbee>()!;
        hive.TakeDamage(100);
        hive.TakeDamage(100);
        Assert.Equal(2, boss.dunbeesQuontity);
        f.Step();
        Assert.Equal(2, Count(f.S, "Dunbee(Clone)"));
        boss.SpawnDunbee();
        Assert.Equal(3, boss.dunbeesQuontity);
    }

    [Fact]
    public void The_rifle_is_armed_for_exactly_seven_seconds_one_second_after_it_is_taken_up_and_shows_its_aim()
    {
        using var f = new Fight(2, seed: 4);
        Quillo_Boss boss = f.Boss;
        var rifle = boss.AWP!.GetComponent<Weapon>()!;
        var line = boss.AWP.GetComponentInChildren<RifleSight>()!.line!.Object;
        long taken = -1, armed = -1, disarmed = -1;
        int rounds = 0;
        bool aimedAtPlayer = true;
        Assert.True(f.RunUntil(() =>
        {
            long frame = f.Host.Frames;
            if (taken < 0 && boss.isAwpInHand) taken = frame;
            if (taken >= 0 && armed < 0 && rifle.Enabled) armed = frame;
            if (armed >= 0 && disarmed < 0 && !rifle.Enabled) disarmed = frame;
            Assert.Equal(rifle.Enabled, line.ActiveSelf);
            if (armed >= 0 && disarmed < 0)
            {
                rounds = Math.Max(rounds, Count(f.S, "Bullet_RifleRound(Clone)"));
                var toPlayer = f.Player.Object.Position2 - line.Position2;
                aimedAtPlayer &= frame == armed || Vector2.Dot(Vector2.Normalize(toPlayer), line.Up) > 0.99f;
            }
            return disarmed >= 0;
        }, 120f), "no rifle attack in two minutes");
        Assert.Equal(60, armed - taken);
        Assert.Equal(7 * 60, disarmed - armed);
        Assert.True(rounds > 0, "the rifle never fired");
        Assert.True(aimedAtPlayer, "the aim line strayed from the player");
    }

    [Fact]
    public void While_the_sniper_is_away_its_marker_stands_where_it_reappears()
    {
        using var f = new Fight(2, seed: 4);
        Quillo_Boss boss = f.Boss;
        var cross = boss.cross!;
        Assert.Equal(Quillo_Boss.Parked, cross.Position);
        for (int teleport = 0; teleport < 2; teleport++)
        {
            Assert.True(f.RunUntil(() => boss.Object.Position == Quillo_Boss.Parked, 60f), "the boss never left");
            var marked = cross.Position;
            Assert.NotEqual(Quillo_Boss.Parked, marked);
            Assert.Equal(0f, marked.Z);
            Assert.True(f.RunUntil(() => boss.Object.Position != Quillo_Boss.Parked, 3f), "the boss never came back");
            Assert.Equal(marked, boss.Object.Position);
            Assert.Equal(Quillo_Boss.Parked, cross.Position);
        }
    }

    [Fact]
    public void Every_third_landing_drops_seven_rocks_that_warn_before_they_turn_solid_and_are_gone_after_nine_seconds()
    {
        using var f = new Fight(1, seed: 3);
        Boss_Tarvel boss = f.Boss;
        Assert.True(f.RunUntil(() => boss.landings == 2, 60f), "fewer than two landings in a minute");
        Assert.Equal(0, Count(f.S, "Clief(Clone)"));
        Assert.True(f.RunUntil(() => boss.landings == 3, 30f), "no third landing");
        var rocks = f.S.Roots.Where(r => r.Name == "Clief(Clone)").ToList();
        Assert.Equal(7, rocks.Count);
        Assert.All(rocks, r => Assert.Contains(boss.pointsToSpawn, p => p.Position == r.Position));
        // First only the red warning ring; the rock is solid once it has fallen.
        f.Step(30);
        Assert.All(rocks, r => Assert.True(!r.GetChild(0).ActiveSelf && r.FindChild("Warning") is not null));
        f.RunUntil(() => false, 1.0f);
        Assert.All(rocks, r => Assert.True(r.GetChild(0).ActiveSelf && r.FindChild("Warning") is null));
        f.RunUntil(() => false, 7.6f);
        Assert.All(rocks, r => Assert.False(SceneObject.Exists(r)));
    }

    [Fact]
    public void A_charge_blows_up_where_it_is_placed_and_hurts_the_player_there_not_the_boss()
    {
        using var f = new Fight(2, stayStill: true);
        Quillo_Boss boss = f.Boss;
        f.Player.Object.Position = boss.Object.Position + new Vector3(1.5f, 0, 0); // the boss inside the blast too
        f.Step(3);
        int health = boss.health;
        var charge = f.S.Instantiate(boss._tnt!, f.Player.Object.Position, Quaternion.Identity);
        f.Step(10);
        Assert.True(SceneObject.Exists(charge)); // a moment to see it
        Assert.True(f.Host.RunUntil(() => !SceneObject.Exists(charge), 60, Dt));
        f.Step();
        // The blast reaches each collider it overlaps, and the hero has two.
        int blast = boss._tnt!.GetComponent<ExplosingBox>()!.damage;
        Assert.InRange(100 - f.Player.health, blast, 2 * blast);
        Assert.Equal(health, boss.health);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 0.5f, $"expected near {expected}, was {actual}");
}
