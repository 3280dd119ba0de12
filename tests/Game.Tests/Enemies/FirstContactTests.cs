/*
 * Loads the boss fight with several seeds and measures how much room the hero has at the start.
 * After two frames the rooms' spawners and the active bosses are collected, and each must stand at
 * least 4 units from the hero. The test then lets 120 idle frames pass and compares the hero's
 * health with its value before them.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>The first seconds of a fight leave a new player room to learn.</summary>
public sealed class FirstContactTests
{
    private const float Dt = 1f / 60f;

    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(21)]
    public void In_the_arena_the_hero_starts_clear_of_the_enemy_spawn_points_and_survives_two_seconds_standing_still(int seed)
    {
        using var g = TestWorld.Game(seed);
        var host = g.Host;
        host.Prefs.SetInt(Keys.Stage, 1); // the boss fight follows stage 1's last level
        var s = g.Load(SceneIds.BossFight);
        host.Run(2, Dt);
        var player = s.FindComponent<Player>()!;
        var start = player.Object.Position2;
        var foes = new List<SceneObject>();
        foreach (var room in AllRooms(s))
            foreach (var p in room.enemySpawners) if (SceneObject.Exists(p)) foes.Add(p);
        var gm = s.FindComponent<GameManager>()!;
        foreach (var boss in new[] { gm.Boss1, gm.Boss2, gm.Boss3 }) if (boss is not null && boss.ActiveInHierarchy) foes.Add(boss);
        Assert.NotEmpty(foes);
        // Not by luck of the draw: the whole box spawn points are drawn in stays clear of the start.
        foreach (var room in AllRooms(s))
        {
            if (room.enemySpawners.Length == 0) continue;
            var c = room.Object.Position2;
            // Clamping the start to the box gives the box point nearest to the hero. With a box
            // reaching 8 right and 6 up from (0, 0), a start of (0, -11) gives (0, -6), 5 away; a
            // start inside the box gives itself, distance 0, and fails.
            var nearest = Vector2.Clamp(start, c - new Vector2(room.rightSpawnBorder, room.upperSpawnBorder), c + new Vector2(room.rightSpawnBorder, room.upperSpawnBorder));
            Assert.True(Vector2.Distance(nearest, start) >= 4f, $"{room.Object.Name}'s spawn box reaches {nearest}, the hero starts at {start}");
        }
        Assert.All(foes, p => Assert.True(Vector2.Distance(p.Position2, start) >= 4f, $"{p.Name} at {p.Position2}, the hero at {start}"));

        int before = player.health;
        host.Run(120, Dt);
        // Integer division rounds the bound down: from 10, 10 * 3 / 4 is 7, so losing 3 passes and
        // losing 4 fails.
        Assert.True(player.health >= before * 3 / 4, $"health {player.health} of {before} after two seconds");
    }

    private static List<AddRoom> AllRooms(Scene s)
    {
        var rooms = new List<AddRoom>();
        s.FindComponents(rooms);
        return rooms;
    }
}
