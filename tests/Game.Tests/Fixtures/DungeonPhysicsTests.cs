/*
 * Builds tiny scenes of box colliders and checks the rules that depend on what rays and boxes
 * meet: where spawners may stand, when a wall changes its form, which doorways open and when an
 * enemy turns back. The test attributes ask PhysicsProbe whether a ray finds a box at all and skip
 * their cases if it does not. Each test fills its scene in a callback given to TestWorld, keeps
 * the components it needs in captured variables, then steps the world and reads their state.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;

/// <summary>Runs only where the physics world answers queries; until then the case is skipped.</summary>
public sealed class PhysicsFactAttribute : FactAttribute
{
    /// <summary>
    /// The test runner reports a test as skipped when Skip holds a text, so it is set only when the
    /// probe failed.
    /// </summary>
    public PhysicsFactAttribute() { if (!PhysicsProbe.Available) Skip = PhysicsProbe.Reason; }
}

/// <summary>
/// The same gate for tests with data rows; it skips the theory as a whole.
/// </summary>
public sealed class PhysicsTheoryAttribute : TheoryAttribute
{
    public PhysicsTheoryAttribute() { if (!PhysicsProbe.Available) Skip = PhysicsProbe.Reason; }
}

internal static class PhysicsProbe
{
    public const string Reason = "the physics world answers no queries yet";

    /// <summary>
    /// Set once, when the class is first used, so the attributes share one probe instead of
    /// building a host each.
    /// </summary>
    public static readonly bool Available = Probe();

    /// <summary>
    /// Puts a default box at the origin, steps once, then casts a ray from (-5, 0) ten units to the
    /// right, straight through it. The answer is whether the ray hit.
    /// </summary>
    private static bool Probe()
    {
        var host = new Host();
        host.Scenes.Register(0, "Probe", s => s.CreateObject("Block").Add(new BoxCollider()));
        host.LoadScene(0);
        host.Step(0.02f);
        return host.Scene!.Physics.RayCast(new Vector2(-5, 0), Vector2.UnitX, 10, Layers.All, out _);
    }
}

/// <summary>Dungeon and enemy rules that rest on real ray casts and box overlaps.</summary>
public sealed class DungeonPhysicsTests
{
    /// <summary>
    /// Width and height are full extents around the centre: at x = 104 with w = 8 the block spans
    /// 100 to 108.
    /// </summary>
    private static SceneObject Block(Scene s, string name, float x, float y, float w, float h, int layer)
    {
        var o = s.CreateObject(name, new Vector3(x, y, 0));
        o.Layer = layer;
        o.Add(new BoxCollider { Size = new Vector2(w, h) });
        return o;
    }

    /// <summary>
    /// The spawn area spans x 92 to 108 and y 44 to 56. The mask holds walls and floor alike, so a
    /// ray down stops at whichever comes first and its layer decides.
    /// </summary>
    private static AddRoom Room(Scene s, int enemies)
    {
        var room = s.CreateObject("Room(Clone)", new Vector3(100, 50, 0));
        return room.Add(new AddRoom
        {
            maxEnemiesInRoom = enemies,
            upperSpawnBorder = 6,
            rightSpawnBorder = 8,
            layerMask = Layers.Mask(GameLayers.Walls, GameLayers.Floor),
        });
    }

    [PhysicsFact]
    public void Spawn_points_avoid_spots_whose_first_hit_below_is_not_floor()
    {
        AddRoom room = null!;
        using var world = new TestWorld(s =>
        {
            // Below the right half of the room lies a wall; below the left half, floor.
            Block(s, "WallStrip", 104, 40, 8, 1, GameLayers.Walls);
            Block(s, "FloorStrip", 96, 40, 8, 1, GameLayers.Floor);
            room = Room(s, 40);
        });
        world.Step();
        // The strips meet at x = 100. If the hit were ignored, all 40 spawners would fall in the
        // left half with a chance of 1 in 2^40.
        Assert.All(room.enemySpawners, sp => Assert.True(sp.Position.X <= 100f, $"spawner at {sp.Position}"));
        Assert.DoesNotContain(world.Host.Log.Recent, l => l.Contains("no free point", StringComparison.Ordinal));
    }

    [PhysicsFact]
    public void A_room_with_no_free_floor_uses_its_centre_and_says_so()
    {
        AddRoom room = null!;
        using var world = new TestWorld(s =>
        {
            // Spans x 85 to 115, wider than the spawn area, so a wall lies below any spot drawn.
            Block(s, "WallStrip", 100, 40, 30, 1, GameLayers.Walls);
            room = Room(s, 2);
        });
        world.Step();
        Assert.All(room.enemySpawners, sp => Assert.Equal(new Vector3(100, 50, 0), sp.Position));
        Assert.Equal(2, world.Host.Log.Recent.Count(l => l.Contains("no free point", StringComparison.Ordinal)));
    }

    /// <summary>
    /// The wall's name picks the side on which it looks for a neighbour. For "Top" a neighbour at
    /// (0, 25.8) is found and the wall keeps its form; at (0, 28) it is missed and the wall
    /// switches.
    /// </summary>
    [PhysicsTheory]
    // wall name, neighbour collider centre -> switched at 3 s
    [InlineData("Top", 0f, 25.8f, false)]
    [InlineData("Top", 4.5f, 25.8f, false)]
    [InlineData("Top", 0f, 28f, true)]
    [InlineData("Left", -25.8f, 4.5f, false)]
    [InlineData("Left", -21f, 0f, true)]
    [InlineData("Right", 25.8f, -4.5f, false)]
    [InlineData("Bottom", 0f, 0f, true)]
    public void TheBoxTestDecidesTheWallsForm(string name, float nx, float ny, bool switched)
    {
        Wall wall = null!;
        using var world = new TestWorld(s =>
        {
            var o = s.CreateObject(name);
            for (int i = 0; i < 4; i++) o.AddChild("Piece" + i);
            wall = o.Add(new Wall { boxLayer = Layers.Mask(GameLayers.Rooms) });
            // A box of 0.2 is nearly a point, so each row tells quite exactly whether its centre
            // lies within the tested area.
            Block(s, "Neighbour", nx, ny, 0.2f, 0.2f, GameLayers.Rooms);
        });
        world.Seconds(3.1f);
        Assert.Equal(switched, wall.isDeleted);
    }

    [PhysicsFact]
    public void A_late_neighbour_is_seen_but_does_not_undo_the_switch()
    {
        Wall wall = null!;
        using var world = new TestWorld(s =>
        {
            var o = s.CreateObject("Top");
            for (int i = 0; i < 4; i++) o.AddChild("Piece" + i);
            wall = o.Add(new Wall { boxLayer = Layers.Mask(GameLayers.Rooms) });
        });
        world.Seconds(3.1f);
        Assert.True(wall.isDeleted);
        Block(world.Scene, "LateRoom", 0, 25.8f, 4, 4, GameLayers.Rooms);
        world.Seconds(3f);
        Assert.NotEmpty(wall.colliders);
        Assert.True(wall.isDeleted);
        // The switched form shows piece 2 and hides piece 0; a wall undone by the late neighbour
        // would have swapped them back.
        Assert.True(wall.Object.GetChild(2).ActiveSelf);
        Assert.False(wall.Object.GetChild(0).ActiveSelf);
    }

    [PhysicsFact]
    public void An_open_room_opens_the_doorways_its_rays_meet_one_after_another()
    {
        AddRoom room = null!;
        SceneObject near = null!, far = null!;
        using var world = new TestWorld(s =>
        {
            var r = s.CreateObject("Room");
            room = r.Add(new AddRoom());
            // The reach of 30 takes in both walls, at 10 and 20, so only the nearer one keeps the
            // ray from the farther.
            r.AddChild("Checker").Add(new CheckNeighbourWalls { raycastDistance = 30, layerMask = Layers.Mask(GameLayers.Walls) });
            near = Block(s, "NearWall", 10, 0, 1, 10, GameLayers.Walls);
            near.AddChild("Door");
            far = Block(s, "FarWall", 20, 0, 1, 10, GameLayers.Walls);
            far.AddChild("Door");
        });
        world.Step(3);
        Assert.True(near.GetChild(0).ActiveSelf);

        room.wallsDestroyed = true;
        world.Step();
        Assert.False(near.GetChild(0).ActiveSelf);
        // Leaving the Walls layer takes the opened wall out of the ray's mask, and this lets the
        // next step's ray pass on to the far wall.
        Assert.Equal(GameLayers.Default, near.Layer);
        Assert.True(far.GetChild(0).ActiveSelf);
        world.Step();
        Assert.False(far.GetChild(0).ActiveSelf);
        Assert.Equal(GameLayers.Default, far.Layer);
    }

    // An open room whose rays met nothing keeps that answer while nothing changes: a room that grows
    // in beside it afterwards brings a doorway, which its rays must still meet and open.
    [PhysicsFact]
    public void An_open_room_opens_the_doorway_of_a_room_that_comes_after_its_rays_met_nothing()
    {
        AddRoom room = null!;
        using var world = new TestWorld(s =>
        {
            var r = s.CreateObject("Room");
            room = r.Add(new AddRoom { wallsDestroyed = true });
            r.AddChild("Checker").Add(new CheckNeighbourWalls { raycastDistance = 30, layerMask = Layers.Mask(GameLayers.Doors) });
        });
        world.Step(10); // every ray meets nothing, again and again

        var late = world.Scene.CreateObject("LateRoom", new Vector3(0, 20, 0));
        // Lies across the ray going up from the origin, about 15 of its 30 units out.
        var door = Block(world.Scene, "BottomWall", 0, 15, 10, 1, GameLayers.Doors);
        door.SetParent(late);
        door.AddChild("Gate");
        late.Add(new AddRoom());
        world.Step(2);
        Assert.False(door.GetChild(0).ActiveSelf);
        Assert.Equal(GameLayers.Default, door.Layer);
    }

    [PhysicsFact]
    public void Two_rays_hitting_in_one_frame_turn_the_enemy_back_once()
    {
        Enemy enemy = null!;
        using var world = new TestWorld(s =>
        {
            Block(s, "East", 0.9f, 0, 0.2f, 0.2f, GameLayers.Walls);
            Block(s, "North", 0, 0.9f, 0.2f, 0.2f, GameLayers.Walls);
            var e = s.CreateObject("Grunt");
            e.AddComponent<Body>();
            // Speed 0 keeps both blocks within reach of the rays, and the border times of 100 keep
            // timed turns out of the 2.5 s watched.
            enemy = e.Add(new Enemy
            {
                speed = 0,
                layerMask = Layers.Mask(GameLayers.Walls),
                leftTimeToChangeBorder = 100,
                rightTimeToChangeBorder = 100,
            });
        });
        world.Step();
        var flips = new List<int>();
        var last = enemy.directionNotChasing;
        for (int frame = 0; frame < 125; frame++)
        {
            world.Step();
            // Two turns in one frame would cancel out and leave the direction unchanged, so a
            // double turn shows up as a missing flip in the count.
            if (enemy.directionNotChasing != last) flips.Add(frame);
            Assert.True(enemy.directionNotChasing == last || enemy.directionNotChasing == -last);
            last = enemy.directionNotChasing;
        }
        // Once when the first second has run out, once more a second later: never twice in a frame.
        Assert.Equal(2, flips.Count);
        Assert.InRange(flips[1] - flips[0], 49, 51);
    }
}
