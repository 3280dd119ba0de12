namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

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

/// <summary>The level counters belong to one running game, even with two games frame by frame side by side.</summary>
public sealed class RunCountersTests
{
    [Fact]
    public void Two_games_on_two_threads_keep_their_own_counters_and_a_new_game_starts_from_nothing()
    {
        var barrier = new Barrier(2);
        (int budget, int rooms, int grown, int cleared) Play(int seed)
        {
            using var g = TestWorld.Game(seed);
            Assert.Equal((0, 0, 0), (RoomSpawner.maxNumberOfRooms, RoomSpawner.NumberOfRooms, Player.completedRoomQuontity));
            var s = g.Load(SceneIds.Dungeon);
            for (int frame = 0; frame < 300; frame++)
            {
                barrier.SignalAndWait(); // both games step the same frame before either goes on
                g.Host.Step(1f / 60f);
            }
            var rooms = new List<AddRoom>();
            s.FindComponents(rooms);
            return (RoomSpawner.maxNumberOfRooms, rooms.Count, RoomSpawner.NumberOfRooms, Player.completedRoomQuontity);
        }
        // Seeds whose levels differ in size, so a shared counter would show in one of them.
        var seeds = new[] { 2, 5 };
        var results = new (int budget, int rooms, int grown, int cleared)[2];
        var faults = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try { results[i] = Play(seeds[i]); }
            catch (Exception e) { faults[i] = e; barrier.RemoveParticipant(); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal(new Exception?[2], faults);
        foreach (var (budget, rooms, grown, cleared) in results)
        {
            Assert.Equal(rooms, grown);
            Assert.InRange(grown, 1, budget);
            Assert.Equal(1, cleared); // the first room, which has no enemies
        }
        Assert.NotEqual(results[0].budget, results[1].budget);
    }
}
