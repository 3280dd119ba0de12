namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Dir = Undercroft.Game.Dungeon.RoomSpawner.Direction;

/// <summary>Walking into a doorway a little off its centre line slides the hero in; it never stands against the corner.</summary>
public class DoorwayTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// From three units inside the first room, the hero holds one key towards an open doorway with
    /// its body's centre off the doorway's centre line, as far as the doorway's edge (its body then
    /// overlaps the corner by up to half its width): it is two units into the corridor in the time a
    /// straight walk takes, give or take a few frames.
    /// </summary>
    [Theory]
    [InlineData(Dir.Top)]
    [InlineData(Dir.Bottom)]
    [InlineData(Dir.Left)]
    [InlineData(Dir.Right)]
    public void A_hero_holding_a_direction_off_centre_passes_the_doorway_without_stopping(Dir side)
    {
        foreach (float off in new[] { 0f, 1.2f, -1.2f, 1.7f, -1.7f, 1.85f, -1.85f, 1.95f, -1.95f })
        {
            using var g = TestWorld.Game(1);
            var s = g.Load(SceneIds.Dungeon);
            g.Host.Run(240, Dt); // the level has grown and the walls have taken their form
            var rooms = new List<AddRoom>();
            s.FindComponents(rooms);
            var wall = rooms.Single(r => r.Object.Name == Names.MainRoom).walls.Single(w => w.Name.StartsWith(side.ToString(), StringComparison.Ordinal));
            Assert.True(wall.GetChild(1).ActiveSelf, "this seed's first room has a neighbour on every side");
            wall.GetChild(0).SetActive(false); // the gate open
            var hero = s.FindComponent<Player>()!;
            var body = hero.Object.GetComponent<CapsuleCollider>()!;
            var outward = RoomContent.Outward(side);
            var along = new Vector2(-outward.Y, outward.X);
            hero.Object.Position = new Vector3(wall.Position2 - outward * 3 + along * off - body.Offset, 0);
            g.Host.Input.SetKey(side switch { Dir.Top => Key.W, Dir.Bottom => Key.S, Dir.Left => Key.A, _ => Key.D }, true);
            int frames = 0;
            while (Vector2.Dot(hero.Object.Position2 - wall.Position2, outward) < 2f && frames < 120)
            {
                g.Host.Step(Dt);
                frames++;
            }
            // Five units at eight a second: about 38 frames, and a snag would hold it for more than half a second.
            Assert.True(frames <= 50, $"{side}, {off} off the centre line: {frames} frames, stopped at {hero.Object.Position2 - wall.Position2}");
        }
    }
}
