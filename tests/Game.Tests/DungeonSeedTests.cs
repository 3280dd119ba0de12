using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

namespace Undercroft.Game.Tests;

/// <summary>A run seed grows its level from the dungeon's own random stream, whatever else draws meanwhile.</summary>
public sealed class DungeonSeedTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The grown level: budget, then every room by name and position, and where its enemies will stand.</summary>
    private static (int budget, List<string> rooms) Grow(int seed, bool fight)
    {
        using var g = TestWorld.Game(seed);
        var s = g.Load(SceneIds.Dungeon);
        var input = g.Host.Input;
        if (fight)
        {
            // Foes in the first room from the start: they wander, chase, shoot and die, drawing all the while.
            var foes = ContentSet.Build(null).Enemies;
            var at = GameScenes.PlayerStart;
            foreach (var (t, dx) in new[] { (foes.Ghoul, 4f), (foes.Cultist, -4f), (foes.Ghoul, 6f) })
                s.Instantiate(t, at + new Vector3(dx, 3, 0), Quaternion.Identity);
        }
        for (int frame = 0; frame < 300; frame++) // growth ends when the last spawn point expires, three seconds in
        {
            if (fight)
            {
                // Walk about and keep shooting in a turning direction.
                input.SetKey(frame / 40 % 2 == 0 ? Key.D : Key.A, true);
                input.SetKey(frame / 40 % 2 == 0 ? Key.A : Key.D, false);
                input.SetKey(frame / 60 % 2 == 0 ? Key.W : Key.S, true);
                input.SetKey(frame / 60 % 2 == 0 ? Key.S : Key.W, false);
                input.PointerPosition = new Vector2(640 + 500 * MathF.Cos(frame * 0.1f), 360 + 300 * MathF.Sin(frame * 0.1f));
                input.SetMouseButton(0, true);
            }
            g.Host.Step(Dt);
        }
        var rooms = new List<AddRoom>();
        s.FindComponents(rooms);
        Assert.Empty(g.Host.Log.Errors);
        var layout = rooms.Select(r => $"{r.Object.Name} at {r.Object.Position2}: spawns at "
            + string.Join(" ", r.enemySpawners.Where(SceneObject.Exists).Select(p => p.Position2.ToString("0.###", null)))).ToList();
        return (RoomSpawner.maxNumberOfRooms, layout);
    }

    [Theory]
    [InlineData(4)]
    [InlineData(19)]
    [InlineData(42)]
    public void A_seed_grows_the_same_level_whether_the_player_fights_or_stands_still(int seed)
    {
        var still = Grow(seed, fight: false);
        var fighting = Grow(seed, fight: true);
        Assert.True(still.rooms.Count > 1, "the level never grew");
        Assert.Equal(still.budget, fighting.budget);
        Assert.Equal(still.rooms, fighting.rooms);
    }
}
