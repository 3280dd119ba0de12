namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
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
}
