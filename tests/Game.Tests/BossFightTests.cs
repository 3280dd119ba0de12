using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

namespace Undercroft.Game.Tests;

/// <summary>The real boss-fight scene, headless, at each saved stage: the bars, the deaths, the rules the fights hang on.</summary>
public class BossFightTests
{
    private const float Dt = 1f / 60f;

    private sealed class Fight : IDisposable
    {
        public readonly GameHost G;
        public readonly Scene S;
        public readonly SceneObject BossObj;
        public readonly dynamic Boss;
        public readonly Player Player;
        public readonly GameManager Gm;

        public Fight(int stage, int seed = 1, bool stayStill = false)
        {
            G = new GameHost(seed);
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
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_players_shots_empty_three_bars_and_each_boss_dies_its_own_way(int stage)
    {
        using var f = new Fight(stage, stayStill: true);
        ImageWidget bar1 = f.Boss.bar_1, bar2 = f.Boss.bar_2, bar3 = f.Boss.bar_3;
        int full = f.Boss.startHealth;
        Assert.Equal(BossContent.BarHealth, full);
        Assert.Same(bar1, f.Boss.currentBar);
        Assert.True(f.Gm.HB1!.ActiveSelf == (stage == 1) && f.Gm.HB2!.ActiveSelf == (stage == 2) && f.Gm.HB3!.ActiveSelf == (stage == 3));

        // Bar 1, shot by shot: the bar follows the health, holds at exactly 0, and the next point
        // switches to bar 2 at full health, the overkill lost.
        int shots = 0, before = full;
        bool sawZero = false;
        while (ReferenceEquals(f.Boss.currentBar, bar1))
        {
            before = f.Boss.health;
            f.Shoot();
            Assert.True(++shots < 400, "bar 1 never emptied");
            if (!ReferenceEquals(f.Boss.currentBar, bar1)) break;
            int h = f.Boss.health;
            Assert.InRange(h, 0, before - 1);
            Assert.Equal((float)h / full, bar1.FillAmount, 3);
            if (h == 0)
            {
                sawZero = true;
                f.Step(30);
                Assert.Same(bar1, f.Boss.currentBar);
                Assert.Equal(0, (int)f.Boss.health);
            }
        }
        Assert.True(sawZero, "the shots never left bar 1 at exactly 0");
        Assert.Same(bar2, f.Boss.currentBar);
        Assert.Equal(full, (int)f.Boss.health);
        Assert.Equal(0f, bar1.FillAmount);

        // Bar 2 with one point left: a shot overkills it, and bar 3 still starts full.
        f.Boss.health = 1;
        f.Shoot();
        Assert.Same(bar3, f.Boss.currentBar);
        Assert.Equal(full, (int)f.Boss.health);

        var portal = f.Gm.portal!;
        var portalAt = portal.Position;
        var bossAt = f.BossObj.Position;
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
            tarvel.flinks.Add(tough);
            tarvel.flinksQuontity++;
            f.Step(2);
            Assert.Equal(3, tarvel.flinks.Count); // each hive bred one at once
        }
        f.Boss.health = 0;
        f.Shoot();

        Assert.False(SceneObject.Exists(f.BossObj));
        Assert.Contains(f.Host.Log.Recent, l => l.Contains("Boss DIED"));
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
                Assert.Equal(bossAt, portal.Position);
                break;
            case 2: // the portal opens where the scene placed it
                Assert.True(portal.ActiveInHierarchy);
                Assert.Equal(portalAt, portal.Position);
                break;
            default: // the run ends: the portal moves but stays shut, the music falls silent, the closing card shows
                Assert.False(portal.ActiveInHierarchy);
                Assert.Equal(bossAt, portal.Position);
                Assert.Equal(0f, f.S.Find(Names.Music)!.GetComponent<SoundSource>()!.Volume);
                var comics = f.S.Find("comics");
                Assert.NotNull(comics);
                Assert.True(f.RunUntil(() => f.Host.Scene!.Index == SceneIds.Menu, 15f), "the closing card never led to the menu");
                Assert.Equal(3, f.Host.Prefs.GetInt(Keys.Stage)); // the save is kept
                break;
        }
        Assert.Empty(f.Host.Log.Errors);
    }
}
