namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>Nothing a fight does puts a body outside the floor of the room it is in.</summary>
public class WallHoldTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// An idle hero (kept alive, so the fight goes on) under each boss for two minutes of play: the
    /// first boss lands on it, the last glides into it, the second appears beside it. Neither the
    /// hero, nor the boss, nor a minion ever stands off the arena's floor.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_idle_hero_and_the_boss_stay_on_the_arena_floor_for_two_minutes(int stage)
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(1, 21, new ParallelOptions { MaxDegreeOfParallelism = Math.Clamp(Environment.ProcessorCount / 4, 1, 4) }, seed =>
        {
            if (FirstOffFloor(stage, seed) is { } what) failures.Add($"seed {seed}: {what}");
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.OrderBy(f => f)));
    }

    private static string? FirstOffFloor(int stage, int seed)
    {
        using var g = TestWorld.Game(seed);
        g.Host.Prefs.SetInt(Keys.Stage, stage);
        g.Host.Prefs.SetInt(Keys.Level, GameScenes.LevelsPerStage);
        var s = g.Load(SceneIds.BossFight);
        var hero = s.FindComponent<Player>()!;
        var boss = s.FindWithTag(Tags.Boss)!;
        var minions = new List<SceneObject>();
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            hero.health = 100;
            g.Host.Step(Dt);
            if (!FloorTest.OnFloor(s.Physics, hero.Object.Position2)) return $"frame {frame}: the hero at {hero.Object.Position2}";
            // The second boss waits out of the arena between its disappearance and its return.
            if (SceneObject.Exists(boss) && boss.Position != Quillo_Boss.Parked && !FloorTest.OnFloor(s.Physics, boss.Position2))
                return $"frame {frame}: the boss at {boss.Position2}";
            if (frame % 10 != 0) continue;
            minions.Clear();
            s.FindAllWithTag(Tags.Enemy, minions);
            foreach (var m in minions)
                if (!FloorTest.OnFloor(s.Physics, m.Position2)) return $"frame {frame}: {m.Name} at {m.Position2}";
        }
        return null;
    }

    /// <summary>
    /// The first boss opens the portal where it falls. Brought down after two minutes of landing on
    /// an idle hero (who then stands against a wall or in a corner), it falls on floor the hero can
    /// reach: walking straight at it as a player would, the hero steps in and the next stage loads.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_portal_where_the_first_boss_falls_after_landing_on_an_idle_hero_is_reached(int seed)
    {
        using var g = TestWorld.Game(seed);
        g.Host.Prefs.SetInt(Keys.Stage, 1);
        g.Host.Prefs.SetInt(Keys.Level, GameScenes.LevelsPerStage);
        var s = g.Load(SceneIds.BossFight);
        var hero = s.FindComponent<Player>()!;
        var boss = s.FindComponent<Boss_Tarvel>()!;
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            hero.health = 100;
            g.Host.Step(Dt);
        }
        for (int frame = 0; frame < 600 && SceneObject.Exists(boss.Object); frame++)
        {
            boss.health = -1;
            g.Host.Step(Dt);
        }
        var portal = s.FindComponent<GameManager>()!.portal!;
        Assert.True(portal.ActiveInHierarchy);
        Assert.True(FloorTest.OnFloor(s.Physics, portal.Position2), $"the portal opened off the floor at {portal.Position2}");
        // Straight legs, as a player would go round the corner pillars: to the middle row, across, then to it.
        var input = g.Host.Input;
        int leg = 0;
        bool Walk()
        {
            if (g.Host.Scene != s) return true;
            var at = hero.Object.Position2;
            var goal = leg switch { 0 => new Vector2(at.X, 0), 1 => new Vector2(portal.Position2.X, 0), _ => portal.Position2 };
            var d = goal - at;
            // A leg ends where the keys let go (each axis within its dead band), or the hero would stand short of it.
            if (leg < 2 && MathF.Abs(d.X) <= 0.2f && MathF.Abs(d.Y) <= 0.2f) { leg++; return Walk(); }
            input.SetKey(Key.D, d.X > 0.2f); input.SetKey(Key.A, d.X < -0.2f);
            input.SetKey(Key.W, d.Y > 0.2f); input.SetKey(Key.S, d.Y < -0.2f);
            hero.health = 100;
            return false;
        }
        Assert.True(g.Host.RunUntil(Walk, 20 * 60, Dt), $"the hero never reached the portal at {portal.Position2}; it stands at {hero.Object.Position2}, enabled {hero.Enabled}, die {hero.dieScreen?.ActiveSelf}, input {hero.moveInput}, v {hero.rb?.Velocity}, ice {hero.isInIce} freeze {hero.isFreezed}, scale {g.Host.Time.TimeScale}");
        Assert.Equal(2, g.Host.Prefs.GetInt(Keys.Stage));
    }
}
