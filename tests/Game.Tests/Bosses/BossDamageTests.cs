namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

/// <summary>What each weapon's projectile does to a boss in the real arena, whatever the frame rate.</summary>
public class BossDamageTests
{
    private sealed class Arena : IDisposable
    {
        public readonly TestWorld G;
        public readonly Scene S;
        public readonly SceneObject BossObj;
        public readonly dynamic Boss;
        public readonly Player Player;

        public Arena(int stage, int weaponId, float dt)
        {
            G = TestWorld.Game(4);
            G.Host.Prefs.SetInt(Keys.Stage, stage);
            G.Host.Prefs.SetInt(Keys.Level, GameScenes.LevelsPerStage);
            G.Host.Prefs.SetInt(Keys.WeaponId, weaponId);
            S = G.Load(SceneIds.BossFight);
            BossObj = S.FindWithTag(Tags.Boss)!;
            Boss = BossObj.Components.Single(c => c is Boss_Tarvel or Boss_Morrik or Quillo_Boss);
            Player = S.FindComponent<Player>()!;
            Dt = dt;
            Step();
            ((Component)Boss).CancelCalls("StartAttack"); // a boss that stands where the scene put it
        }

        public readonly float Dt;
        public Weapon Gun => Player.WeaponInHand!.GetComponent<Weapon>()!;
        public float BossRadius => BossObj.GetComponent<CircleCollider>()!.Radius;
        public void Step(int frames = 1) => G.Host.Run(frames, Dt);

        /// <summary>Runs the frames, keeping the hero alive and out of the way; stops early once done.</summary>
        public bool RunUntil(Func<bool> done, float seconds)
        {
            for (int i = 0; i < seconds / Dt; i++)
            {
                if (done()) return true;
                Player.health = 100;
                Step();
            }
            return done();
        }

        public void Dispose() => G.Dispose();
    }

    /// <summary>One of the gun's own rounds, launched at the boss from <paramref name="gap"/> units off its edge.</summary>
    private static SceneObject Launch(Arena a, float gap)
    {
        var dir = new Vector2(-1, 0);
        var at = a.BossObj.Position2 - dir * (a.BossRadius + gap);
        var shot = a.S.Instantiate(a.Gun.bullet!, new Vector3(at, 0), Angles.LookUp(dir));
        var b = shot.GetComponent<Bullet>()!;
        // A bouncing round is pushed off by the gun, as the weapon does when it fires.
        if (b.typeOfBullet == Bullet.TypeOfBullet.Ricochette) shot.GetComponent<Body>()!.AddImpulse(dir * b.speed);
        return shot;
    }

    [Theory]
    // weapon id, what one round takes off a standing boss as a multiple of its damage
    [InlineData(0, 1)]  // rifle pellet: its ray finds the boss
    [InlineData(1, 1)]  // buckshot
    [InlineData(2, 3)]  // rocket: the boss-touch rule's triple
    [InlineData(3, 1)]  // bouncing bolt: the contact rule
    [InlineData(4, 2)]  // ice shard: only its touch reaches a boss
    [InlineData(5, 1)]  // dual round
    [InlineData(6, 1)]  // sniper round: a boss ends it whatever it may pass through
    [InlineData(8, 2)]  // dynamite: the touch rule, before its fuse runs out
    public void Each_weapons_round_hurts_a_standing_boss_by_its_rule_at_any_frame_rate(int weaponId, int multiple)
    {
        foreach (var dt in new[] { 1f / 60f, 1f / 144f, ProjectileContent.SlowFrame })
            foreach (var gap in new[] { 1.5f, 3f, 4.5f })
            {
                using var a = new Arena(1, weaponId, dt);
                int before = a.Boss.health;
                var shot = Launch(a, gap);
                int damage = shot.GetComponent<Bullet>()!.damage;
                Assert.True(a.RunUntil(() => !SceneObject.Exists(shot), 2f), "the round never ended");
                a.Step(3); // the bars are filled in the physics step
                Assert.True(multiple * damage == before - (int)a.Boss.health,
                    $"{a.Gun.nameOfWeapon} at {1 / dt:0} fps from {gap} units took {before - (int)a.Boss.health}, not {multiple} x {damage}");
            }
    }

    [Theory]
    // stage (its boss), weapon id, multiple of the round's damage taken
    [InlineData(2, 0, 1)] // a ray's hit
    [InlineData(3, 0, 1)]
    [InlineData(2, 2, 3)] // the touch rule
    [InlineData(3, 2, 3)]
    [InlineData(2, 3, 1)] // the contact rule
    [InlineData(3, 3, 1)]
    public void Every_boss_kind_takes_a_rounds_damage_by_the_same_rules(int stage, int weaponId, int multiple)
    {
        using var a = new Arena(stage, weaponId, 1f / 60f);
        int before = a.Boss.health;
        var shot = Launch(a, 3f);
        int damage = shot.GetComponent<Bullet>()!.damage;
        Assert.True(a.RunUntil(() => !SceneObject.Exists(shot), 2f), "the round never ended");
        a.Step(3);
        Assert.Equal(multiple * damage, before - (int)a.Boss.health);
    }

    [Theory]
    [InlineData(1, 4)]  // the ice wand against each boss
    [InlineData(2, 4)]
    [InlineData(3, 4)]
    [InlineData(1, 11)] // the rarer wand
    public void A_wands_rings_fired_beside_a_boss_empty_its_first_bar(int stage, int wandId)
    {
        using var a = new Arena(stage, wandId, 1f / 60f);
        Assert.Equal(Weapon.GunVariant.Magic, a.Gun.gunVariant);
        object first = a.Boss.frame.currentBar;
        // The hero stands four units off the boss's centre; the ring ignores the aim, so some of it
        // flies off into the arena and only what meets the boss counts.
        a.Player.Object.Position = a.BossObj.Position + new Vector3(4f, 0, 0);
        a.Step();
        int rings = 0;
        while (ReferenceEquals(a.Boss.frame.currentBar, first))
        {
            Assert.True(++rings < 200, $"{rings} rings left the boss at {(int)a.Boss.health}");
            int before = a.Boss.health;
            a.Gun.Shoot();
            a.RunUntil(() => false, a.Gun.startTimeBtwShoots);
            if (ReferenceEquals(a.Boss.frame.currentBar, first)) Assert.True((int)a.Boss.health < before, "a ring beside the boss missed it");
        }
        Assert.Empty(a.G.Host.Log.Errors);
    }
}
