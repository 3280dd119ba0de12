/*
 * Checks when a room spawn point produces a room, when it only marks itself and when it removes
 * itself. Each test fills a scene inside the TestWorld callback with the helpers below, advances
 * time, then reads the room counter, the root objects and the points' spawned flags. The budget
 * and the counter are static fields of RoomSpawner and outlive a test's world, so every setup
 * calls Budget before any point can fire. Overlaps whose outcome matters are handed to the spawner
 * through Events.TriggerStay at a chosen moment.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;

public sealed class RoomSpawnerTests
{
    /// <summary>A room template with one spawn point 20 units to its right, facing right.</summary>
    private static SceneObject ChainRoom()
    {
        // Each copy brings its own point, so a room placed at x = 20 puts the next point at x = 40
        // and growth continues by itself.
        var room = new SceneObject("Room");
        var point = room.AddChild("Point", 20, 0);
        point.Tag = Tags.RoomPoint;
        point.Add(new RoomSpawner { direction = RoomSpawner.Direction.Right });
        point.Add(new BoxCollider { IsTrigger = true });
        return room;
    }

    private static SceneObject LeafRoom() => new("Leaf");

    private static void Variants(Scene s, SceneObject template)
    {
        var holder = s.CreateObject("Rooms");
        holder.Tag = Tags.Rooms;
        var v = holder.AddComponent<RoomVariants>();
        // One template serves all four sides, so the result does not depend on a point's direction
        // or on which variant gets picked.
        v.TopRooms = v.BottomRooms = v.LeftRooms = v.RightRooms = new[] { template };
    }

    private static RoomSpawner Point(Scene s, float x, float y, RoomSpawner.Direction dir = RoomSpawner.Direction.Right)
    {
        var o = s.CreateObject("Point", new Vector3(x, y, 0));
        o.Tag = Tags.RoomPoint;
        o.Add(new BoxCollider { IsTrigger = true });
        return o.Add(new RoomSpawner { direction = dir });
    }

    private static void Budget(int max)
    {
        RoomSpawner.maxNumberOfRooms = max;
        // The count starts at 1 with no room spawned yet, so a budget of 5 leaves four rooms for
        // the points.
        RoomSpawner.NumberOfRooms = 1;
    }

    /// <summary>
    /// Looks at root objects only and needs the exact name, so callers add the "(Clone)" suffix
    /// that spawned copies carry.
    /// </summary>
    private static int Count(Scene s, string name) => s.Roots.Count(r => r.Name == name);

    /// <summary>
    /// The expected count is the smaller of the budget and points + 1: 12 points under 5 give 5, 3
    /// points under 7 give 4, and a budget of 1 is already used up.
    /// </summary>
    [Theory]
    [InlineData(5, 12, 5)]
    [InlineData(7, 3, 4)]
    [InlineData(1, 6, 1)]
    public void Points_firing_in_one_frame_never_exceed_the_budget(int budget, int points, int rooms)
    {
        var spawners = new List<RoomSpawner>();
        using var world = new TestWorld(s =>
        {
            Budget(budget);
            Variants(s, LeafRoom());
            // Starting at x = 30 keeps the points off the origin, where a point would stay
            // unmarked.
            for (int i = 0; i < points; i++) spawners.Add(Point(s, 30 * (i + 1), 7));
        });
        world.Seconds(0.3f);

        Assert.Equal(rooms, RoomSpawner.NumberOfRooms);
        Assert.Equal(rooms - 1, Count(world.Scene, "Leaf(Clone)"));
        // Points refused by the budget are marked too: with budget 5 and 12 points, four make
        // rooms and the other eight are only marked.
        Assert.All(spawners, p => Assert.True(p.spawned));
    }

    [Fact]
    public void Rooms_grow_room_by_room_until_the_budget_and_the_points_remove_themselves()
    {
        using var world = new TestWorld(s =>
        {
            Budget(5);
            Variants(s, ChainRoom());
            // This single point starts the chain: rooms land at 20, 40, 60 and 80, and the point
            // at 100 finds the budget spent.
            Point(s, 20, 0);
        });
        world.Seconds(2f);

        Assert.Equal(5, RoomSpawner.NumberOfRooms);
        var xs = world.Scene.Roots.Where(r => r.Name == "Room(Clone)").Select(r => r.Position.X).OrderBy(x => x);
        Assert.Equal(new[] { 20f, 40f, 60f, 80f }, xs);

        // Six seconds in total outlast the points' lifetime; inactive ones are searched as well,
        // so merely switching a point off would fail.
        world.Seconds(4f);
        var left = new List<RoomSpawner>();
        world.Scene.FindComponents(left, includeInactive: true);
        Assert.Empty(left);
    }

    /// <summary>
    /// The origin test has a tolerance: 0.000001 still counts as the origin, while 0.00002 is
    /// already a place of its own.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.000001f, 0f, false)]
    [InlineData(0.00002f, 0f, true)]
    public void A_point_at_the_origin_spawns_nothing_and_stays_unmarked(float x, float y, bool spawns)
    {
        RoomSpawner point = null!;
        using var world = new TestWorld(s =>
        {
            Budget(5);
            Variants(s, LeafRoom());
            point = Point(s, x, y);
        });
        world.Seconds(0.3f);
        Assert.Equal(spawns, point.spawned);
        Assert.Equal(spawns ? 2 : 1, RoomSpawner.NumberOfRooms);
    }

    [Theory]
    // the other point's tag and state -> this point removed
    [InlineData(Tags.RoomPoint, true, true)]
    [InlineData(Tags.RoomPoint, false, false)]
    [InlineData("Untagged", true, false)]
    public void APointOverlappingAMarkedPointRemovesItselfBeforeItSpawns(string otherTag, bool otherSpawned, bool removed)
    {
        RoomSpawner late = null!, other = null!;
        using var world = new TestWorld(s =>
        {
            Budget(5);
            Variants(s, LeafRoom());
            // With direction None this point never adds a room, so any leaf counted below came
            // from the late point.
            other = Point(s, 10, 10, RoomSpawner.Direction.None);
            late = Point(s, 10, 10);
        });
        // One step starts both points but ends before their spawn delay, leaving time to set the
        // other's mark and tag by hand.
        world.Step();
        other.spawned = otherSpawned;
        other.Object.Tag = otherTag;

        Events.TriggerStay(late, other.GetComponent<Collider>()!);
        world.Seconds(0.3f);
        Assert.Equal(removed, !SceneObject.Exists(late.Object));
        Assert.Equal(removed ? 0 : 1, Count(world.Scene, "Leaf(Clone)"));
    }

    [Fact]
    public void An_origin_point_never_blocks_its_neighbours()
    {
        RoomSpawner origin = null!, near = null!;
        using var world = new TestWorld(s =>
        {
            Budget(5);
            Variants(s, LeafRoom());
            origin = Point(s, 0, 0);
            near = Point(s, 0.5f, 0);
        });
        world.Seconds(0.3f);
        // The origin point is still unmarked after its delay, so it gives the near point no reason
        // to go; the reverse contact then meets a marked one.
        Events.TriggerStay(near, origin.GetComponent<Collider>()!);
        world.Step();
        Assert.True(SceneObject.Exists(near.Object));
        // ...while the marked neighbour removes the origin point.
        Events.TriggerStay(origin, near.GetComponent<Collider>()!);
        world.Step();
        Assert.False(SceneObject.Exists(origin.Object));
    }

    [Fact]
    public void A_none_point_is_marked_without_a_room()
    {
        RoomSpawner point = null!;
        using var world = new TestWorld(s =>
        {
            Budget(5);
            Variants(s, LeafRoom());
            point = Point(s, 5, 5, RoomSpawner.Direction.None);
        });
        // Five steps fall short of the spawn delay, which shows that the mark comes with the
        // delayed spawn and not at start.
        world.Step(5);
        Assert.False(point.spawned);
        world.Seconds(0.2f);
        Assert.True(point.spawned);
        Assert.Equal(1, RoomSpawner.NumberOfRooms);
    }
}
