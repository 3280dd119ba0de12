/*
 * Checks how a dungeon wall decides between its two forms. Wall derives a test box from its
 * object's name and position, looks for colliders in it once at three seconds, and flips its
 * children's active states if it finds none. The tests therefore place a neighbour before or after
 * that moment and compare the children. The last test covers CheckNeighbourWalls, which must leave
 * walls alone until its room opens.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;

public sealed class WallTests
{
    /// <summary>
    /// The box starts at (-1, -1), a position no recognised name yields here, so an untouched box
    /// is easy to tell. Piece2 alone starts inactive, which makes a flip visible on every child.
    /// </summary>
    private static SceneObject WallObject(Scene s, string name, float x, float y, float sceneAngle = 0f)
    {
        var o = s.CreateObject(name, new Vector3(x, y, 0));
        for (int i = 0; i < 4; i++) o.AddChild("Piece" + i).SetActive(i != 2);
        o.Add(new Wall { boxLayer = Layers.All, boxAngle = sceneAngle, boxPosition = new Vector2(-1, -1) });
        return o;
    }

    /// <summary>
    /// The box lies 25.8 units out on the wall's own side: Top at y = 5 gives 30.8, Left at x = 10
    /// gives -15.8, and side walls turn it by 90 degrees. "TopWall (2)" shows that part of a name
    /// is enough; "Door" matches no side and keeps the preset box.
    /// </summary>
    [Theory]
    [InlineData("Top", 0f, 0f, 0f, 25.8f, 0f)]
    [InlineData("TopWall (2)", 10f, 5f, 10f, 30.8f, 0f)]
    [InlineData("Bottom", 10f, 5f, 10f, 5f - 25.8f, 0f)]
    [InlineData("Left", 10f, 5f, 10f - 25.8f, 5f, 90f)]
    [InlineData("Right", 10f, 5f, 35.8f, 5f, 90f)]
    [InlineData("Door", 10f, 5f, -1f, -1f, 0f)]
    public void The_test_box_stands_where_the_neighbour_would_be(string name, float x, float y, float bx, float by, float angle)
    {
        Wall wall = null!;
        using var world = new TestWorld(s => wall = WallObject(s, name, x, y).GetComponent<Wall>()!);
        world.Step();
        Assert.Equal(bx, wall.boxPosition.X, 4);
        Assert.Equal(by, wall.boxPosition.Y, 4);
        Assert.Equal(angle, wall.boxAngle);
        Assert.Equal(new Vector2(10, 1), wall.boxSize);
    }

    [Fact]
    public void A_wall_with_no_neighbour_switches_at_three_seconds_and_never_back()
    {
        Wall wall = null!;
        using var world = new TestWorld(s => wall = WallObject(s, "Top", 0, 0).GetComponent<Wall>()!);
        // 2.9 s and then 0.2 s more put the two checks on either side of the three-second
        // decision.
        world.Seconds(2.9f);
        Assert.False(wall.isDeleted);
        world.Seconds(0.2f);
        Assert.True(wall.isDeleted);
        var states = Enumerable.Range(0, 4).Select(i => wall.Object.GetChild(i).ActiveSelf);
        // The exact opposite of the states WallObject set.
        Assert.Equal(new[] { false, false, true, false }, states);

        // A room arriving late fills the box; the decision stands.
        var late = world.Scene.CreateObject("LateRoom", new Vector3(0, 25.8f, 0));
        // This body is centred on the test box and larger than it, so a second look would be sure
        // to find it.
        late.Add(new BoxCollider { Size = new Vector2(20, 20) });
        world.Seconds(5f);
        Assert.True(wall.isDeleted);
        Assert.True(wall.Object.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void A_wall_with_a_neighbour_found_keeps_its_form()
    {
        Wall wall = null!;
        using var world = new TestWorld(s => wall = WallObject(s, "Left", 0, 0).GetComponent<Wall>()!);
        world.Step();
        // A neighbour's body stands in the box when the decision falls due.
        world.Scene.CreateObject("Neighbour", new Vector3(-25.8f, 0, 0)).Add(new BoxCollider { Size = new Vector2(20, 20) });
        // The neighbour spans x from -35.8 to -15.8, around the box centre at -25.8, and is there
        // before the three seconds end.
        world.Seconds(3.1f);
        Assert.False(wall.isDeleted);
        Assert.NotEmpty(wall.colliders);
        Assert.True(wall.Object.GetChild(0).ActiveSelf);
    }

    [Fact]
    public void Neighbour_check_changes_nothing_before_its_room_is_open()
    {
        AddRoom room = null!;
        SceneObject wall = null!;
        using var world = new TestWorld(s =>
        {
            var r = s.CreateObject("Room");
            room = r.Add(new AddRoom());
            var checker = r.AddChild("Checker");
            // The wall below stands 10 units off, within the 30-unit reach and on the masked
            // layer, so distance and layer do not explain why nothing changes.
            checker.Add(new CheckNeighbourWalls { raycastDistance = 30, layerMask = Layers.Mask(GameLayers.Walls) });
            wall = s.CreateObject("Wall", new Vector3(10, 0, 0));
            wall.Layer = GameLayers.Walls;
            wall.Add(new BoxCollider { Size = new Vector2(1, 10) });
            wall.AddChild("Door");
        });
        world.Step(5);
        Assert.True(wall.GetChild(0).ActiveSelf);
        Assert.Equal(GameLayers.Walls, wall.Layer);
        Assert.False(room.wallsDestroyed);
    }
}
