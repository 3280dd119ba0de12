namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;

/// <summary>A teleport or a boss's random destination lands over free floor: never on a rock, a box or a wall.</summary>
public class FreeFloorTests
{
    private const int Draws = 1000;

    /// <summary>A row of 2 × 2 blocks across the room's spawn area, alternately rocks (walls) and boxes.</summary>
    private static List<(Vector2 min, Vector2 max)> PutBlocks(Scene s, Vector2 centre, float halfWidth, float y)
    {
        var blocks = new List<(Vector2, Vector2)>();
        int i = 0;
        for (float x = -halfWidth + 1; x <= halfWidth - 1; x += 4, i++)
        {
            var at = centre + new Vector2(x, y);
            var o = s.CreateObject("Block", new Vector3(at, 0));
            o.Layer = i % 2 == 0 ? GameLayers.Walls : GameLayers.Boxes;
            o.Add(new BoxCollider { Size = new Vector2(2, 2) });
            blocks.Add((at - Vector2.One, at + Vector2.One));
        }
        return blocks;
    }

    /// <summary>The boss fight of a stage, one frame in, with a row of blocks along the top of the bosses' destination band.</summary>
    private static (Scene s, AddRoom room, List<(Vector2 min, Vector2 max)> blocks) Arena(TestWorld g, int stage)
    {
        g.Host.Prefs.SetInt(Keys.Stage, stage);
        g.Host.Prefs.SetInt(Keys.Level, GameScenes.LevelsPerStage);
        var s = g.Load(SceneIds.BossFight);
        g.Host.Run(1, 1f / 60f);
        var room = s.FindComponent<AddRoom>()!;
        return (s, room, PutBlocks(s, room.Object.Position2, room.rightSpawnBorder, room.upperSpawnBorder));
    }

    private static string? OverABlock(Vector2 p, List<(Vector2 min, Vector2 max)> blocks)
    {
        foreach (var (min, max) in blocks)
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) return $"{p} lies on the block {min}..{max}";
        return null;
    }

    [Fact]
    public void A_magicians_teleport_never_lands_on_a_block_in_a_thousand_draws()
    {
        using var a = new FoeArena();
        a.SendPlayerAway();
        var m = a.Put<Magician_Enemy>(a.Content.Foes.Umbrik, 0, 3, enlist: true);
        a.Host.Run(1, FoeArena.Dt);
        var centre = a.Room.Object.Position2;
        var blocks = PutBlocks(a.Scene, centre, a.Room.rightSpawnBorder, -1);
        int onFloor = 0;
        for (int i = 0; i < Draws; i++)
        {
            var p = m.GenerateXY();
            Assert.Null(OverABlock(p, blocks));
            if (MathF.Abs(p.X - centre.X) <= a.Room.rightSpawnBorder && MathF.Abs(p.Y - centre.Y) <= a.Room.upperSpawnBorder) onFloor++;
        }
        Assert.Equal(Draws, onFloor);
        Assert.DoesNotContain(a.Host.Log.Recent, l => l.Contains("no free spot"));
    }

    [Fact]
    public void A_bosss_random_destination_never_lands_on_a_block_in_a_thousand_draws()
    {
        using var g = TestWorld.Game(3);
        var (s, room, blocks) = Arena(g, stage: 1);
        var boss = s.FindComponent<Boss_Tarvel>()!;
        int found = 0, tries = 0;
        var farAway = new Vector2(0, 1000); // every point passes the distance rule
        while (found < Draws && tries++ < 50 * Draws)
        {
            if (BossKit.RandomFreePoint(boss, room, farAway) is not { } p) continue;
            found++;
            Assert.Null(OverABlock(p, blocks));
            Assert.True(FloorTest.OnFloor(s.Physics, p));
        }
        Assert.Equal(Draws, found);
    }

    /// <summary>The second boss reappears where its whole body fits: never on a block, and never on the hero.</summary>
    [Fact]
    public void The_second_boss_never_reappears_on_a_block_or_on_the_hero_in_a_thousand_teleports()
    {
        using var g = TestWorld.Game(5);
        var (s, room, blocks) = Arena(g, stage: 2);
        var boss = s.FindComponent<Quillo_Boss>()!;
        var hero = s.FindComponent<Player.Player>()!;
        hero.Object.Position = new Vector3(room.Object.Position2 + new Vector2(2, -1), 0);
        float reach = boss.Object.GetComponent<CircleCollider>()!.Radius;
        var from = boss.Object.Position2;
        for (int i = 0; i < Draws; i++)
        {
            boss.Object.Position = Quillo_Boss.Parked; // as it draws, it stands out of the arena
            var p = boss.TeleportDestination(from);
            Assert.Null(OverABlock(p, blocks));
            var d = Vector2.Abs(p - hero.Object.Position2);
            Assert.True(d.X > reach || d.Y > reach, $"{p} would put the boss on the hero at {hero.Object.Position2}");
        }
    }
}
