/*
 * Plays generated dungeons and compares the minimap's state and drawn squares with the rooms
 * themselves. Each test loads the dungeon scene for a fixed seed, runs 300 frames so the level has
 * grown, then finds the map, the heroes and the rooms it needs. It changes one thing at a time,
 * such as a hero's position, a room's cleared flag, the portal or a key, and steps the host so the
 * map can catch up before it is read. Expected rooms come from a grid-neighbour rule, drawn ones
 * from the image widgets under the map object.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

public sealed class MinimapTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Dividing by the room spacing and rounding gives whole grid coordinates, so a small float
    /// error in a position does not change the cell. A room two spacings to the right of the origin
    /// gives (2, 0).
    /// </summary>
    private static (int, int) Cell(AddRoom r) => ((int)MathF.Round(r.Object.Position2.X / RoomContent.Spacing), (int)MathF.Round(r.Object.Position2.Y / RoomContent.Spacing));

    /// <summary>
    /// A room is expected on the map when its column and row differences from an entered room add
    /// up to 1 or less. From (0, 0), the cell (1, 0) counts with a sum of 1, the diagonal (1, 1)
    /// does not with 2, and the entered room itself counts with 0. Only grid position matters here,
    /// not whether a door joins the two rooms.
    /// </summary>
    private static HashSet<AddRoom> EnteredAndBeside(IEnumerable<AddRoom> all, IEnumerable<AddRoom> entered)
    {
        var cells = entered.Select(Cell).ToList();
        return all.Where(r => cells.Any(c => Math.Abs(c.Item1 - Cell(r).Item1) + Math.Abs(c.Item2 - Cell(r).Item2) <= 1)).ToHashSet();
    }

    [Theory]
    [InlineData(4)]
    [InlineData(19)]
    public void The_map_knows_exactly_the_rooms_entered_and_beside_them_marks_cleared_ones_and_the_portal_once_revealed(int seed)
    {
        using var g = TestWorld.Game(seed);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        host.Run(300, Dt); // the level grows and settles
        var map = s.FindComponent<Minimap>()!;
        var player = s.FindComponent<Player>()!;
        var gm = s.FindComponent<GameManager>()!;
        var rooms = new List<AddRoom>();
        s.FindComponents(rooms);
        var main = rooms.Single(r => r.Object.Name == Names.MainRoom);

        Assert.Same(main, map.Current);
        Assert.Equal(EnteredAndBeside(rooms, new[] { main }), map.Known.ToHashSet());
        Assert.False(map.PortalRevealed);

        // Walk (stand) into a far room: it and its neighbours become known, the rest stay unknown.
        player.rb!.Kind = BodyKind.Kinematic;
        // The farthest room is reached by a jump, so the rooms in between are not entered and must
        // stay unknown unless they lie beside one of the two visited.
        var far = rooms.OrderByDescending(r => Vector2.Distance(r.Object.Position2, main.Object.Position2)).First();
        var visited = new List<AddRoom> { main, far };
        player.Object.Position = new Vector3(far.Object.Position2, 0);
        host.Run(2, Dt);
        Assert.Same(far, map.Current);
        Assert.True(map.Entered(far));
        Assert.Equal(EnteredAndBeside(rooms, visited), map.Known.ToHashSet());
        // Entering must not count as clearing; wallsDestroyed is the flag that tells a cleared
        // room.
        Assert.False(far.wallsDestroyed);

        // Clearing every room reveals the portal; the map marks it from then on, even when it goes again.
        foreach (var r in rooms)
        {
            // The list is copied before the loop because destroying an enemy may alter r.enemies,
            // and changing a list while it is enumerated throws.
            foreach (var e in r.enemies.ToList()) s.Destroy(e);
            r.enemies.Clear();
        }
        // The cleared count is set to the room total directly, so no encounter has to be played
        // out for the portal to appear.
        Player.completedRoomQuontity = RoomSpawner.NumberOfRooms;
        host.Run(3, Dt);
        Assert.True(gm.portal!.ActiveInHierarchy);
        Assert.True(map.PortalRevealed);
        gm.portal.SetActive(false);
        host.Run(1, Dt);
        Assert.True(map.PortalRevealed);
        Assert.Equal(EnteredAndBeside(rooms, visited), map.Known.ToHashSet()); // clearing is not seeing

        // The corner map draws one square per known room that fits the corner, the current one gold.
        var squares = Squares(map).Where(w => w.Object.Name == "Room" && w.Enabled).ToList();
        Assert.InRange(squares.Count, 1, map.Known.Count);
        Assert.Contains(squares, w => w.Color == map.currentColour);
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// Collects the image widgets on the map's direct children, disabled ones included, so callers
    /// must filter by Enabled, and by name where room squares have to be told from other marks.
    /// Children without an image are skipped.
    /// </summary>
    private static List<ImageWidget> Squares(Minimap map)
    {
        var all = new List<ImageWidget>();
        for (int i = 0; i < map.Object.ChildCount; i++)
            if (map.Object.GetChild(i).GetComponent<ImageWidget>() is { } w) all.Add(w);
        return all;
    }

    /// <summary>
    /// Two switches in the test below depend on these values: one picks the widget that proves the
    /// change, the other makes the change. The first ends in a default arm, so a value added here
    /// would be checked as the portal mark until it gets its own arm.
    /// </summary>
    public enum MapChange { RoomCleared, PartnerWalksIn, PortalShown }

    [Theory]
    [InlineData(MapChange.RoomCleared)]
    [InlineData(MapChange.PartnerWalksIn)]
    [InlineData(MapChange.PortalShown)]
    public void A_change_on_a_map_that_stood_still_shows_at_the_next_frame(MapChange change)
    {
        using var g = TestWorld.Game(4, players: 2);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        host.Run(300, Dt);
        var map = s.FindComponent<Minimap>()!;
        var heroes = new List<Player>();
        s.FindComponents(heroes);
        // The two heroes are told apart by seat, and Single fails the test if seat 1 is missing or
        // taken twice.
        var second = heroes.Single(p => p.seat == 1);
        var gm = s.FindComponent<GameManager>()!;
        var rooms = new List<AddRoom>();
        s.FindComponents(rooms);
        var main = rooms.Single(r => r.Object.Name == Names.MainRoom);
        // Only the main room has been entered so far, so any other known room is one of its
        // neighbours.
        var beside = rooms.First(r => r != main && map.Known.Contains(r));
        beside.spawned = true; // fought already: entered without a fight, and nobody is brought along
        // Half a second without changes lets the map settle, so what appears later comes from the
        // change under test.
        host.Run(30, Dt);

        // Kept as a delegate so the same question can be asked before and after the change. The
        // first answer must be false, or the second would prove nothing.
        Func<bool> shown = change switch
        {
            MapChange.RoomCleared => () => Squares(map).Any(w => w.Enabled && w.Color == map.clearedColour),
            MapChange.PartnerWalksIn => () => Squares(map).Any(w => w.Enabled && w.Color == map.partnerColour),
            _ => () => Squares(map).Any(w => w.Object.Name == "PortalMark" && w.Enabled),
        };
        Assert.False(shown());
        switch (change)
        {
            case MapChange.RoomCleared: beside.wallsDestroyed = true; break;
            case MapChange.PartnerWalksIn: second.rb!.Kind = BodyKind.Kinematic; second.Object.Position = new Vector3(beside.Object.Position2, 0); break;
            case MapChange.PortalShown: gm.portal!.SetActive(true); break;
        }
        // A single frame is run on purpose: more would let a late update pass.
        host.Run(1, Dt);
        Assert.True(shown());
    }

    [Fact]
    public void The_map_action_toggles_the_full_map_which_shows_every_known_room()
    {
        using var g = TestWorld.Game(4);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        host.Run(300, Dt);
        // The level opens on the card choice, whose panel takes Tab for its focus; a card is taken first.
        host.Input.SetKey(Key.One, true);
        host.Run(2, Dt);
        host.Input.SetKey(Key.One, false);
        host.Run(2, Dt);
        var map = s.FindComponent<Minimap>()!;
        Assert.False(map.FullMap);
        // Each pair drives one device and leaves the other at None, so keyboard and pad go through
        // the same open, release, press and close.
        foreach (var (key, pad) in new[] { (Key.Tab, PadButton.None), (Key.None, PadButton.Back) })
        {
            if (key != Key.None) host.Input.SetKey(key, true); else host.Input.SetPadButton(pad, true);
            host.Step(Dt);
            Assert.True(map.FullMap);
            Assert.True(map.fullBackdrop!.Enabled);
            var squares = Squares(map).Count(w => w.Object.Name == "Room" && w.Enabled);
            // The full map must draw every known room, so the count is exact here, unlike the
            // corner map's, which is only bounded by it.
            Assert.Equal(map.Known.Count, squares);
            if (key != Key.None) host.Input.SetKey(key, false); else host.Input.SetPadButton(pad, false);
            // A frame with the button up is needed between the presses, so that the next one is a
            // fresh press and not the first still held.
            host.Step(Dt);
            if (key != Key.None) host.Input.SetKey(key, true); else host.Input.SetPadButton(pad, true);
            host.Step(Dt);
            Assert.False(map.FullMap);
            if (key != Key.None) host.Input.SetKey(key, false); else host.Input.SetPadButton(pad, false);
            host.Step(Dt);
        }

        // Escape closes the open map first; the next Escape pauses.
        foreach (var (k, paused) in new[] { (Key.Tab, false), (Key.Escape, false), (Key.Escape, true) })
        {
            host.Input.SetKey(k, true);
            host.Step(Dt);
            host.Input.SetKey(k, false);
            host.Step(Dt);
            // A paused game has a time scale of 0. Opening the map with Tab and closing it with
            // the first Escape both leave time running; only the second Escape stops it.
            Assert.Equal(paused, host.Time.TimeScale == 0f);
        }
        Assert.False(map.FullMap);
    }

    /// <summary>The map is laid out again only when something it shows changed: each such change still reaches the squares.</summary>
    [Fact]
    public void A_change_after_quiet_frames_still_reaches_the_squares()
    {
        using var g = TestWorld.Game(4);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        host.Run(300, Dt);
        var map = s.FindComponent<Minimap>()!;
        var player = s.FindComponent<Player>()!;
        var rooms = new List<AddRoom>();
        s.FindComponents(rooms);
        var main = rooms.Single(r => r.Object.Name == Names.MainRoom);
        var next = rooms.First(r => r != main && map.Known.Contains(r));
        // Reads the widgets anew on each call, so counts taken before and after a change can be
        // compared.
        int Coloured(Rgba c) => Squares(map).Count(w => w.Object.Name == "Room" && w.Enabled && w.Color == c);

        // Into the neighbour and back, then quiet frames: the neighbour shows as entered, not yet cleared.
        player.rb!.Kind = BodyKind.Kinematic;
        player.Object.Position = new Vector3(next.Object.Position2, 0);
        host.Run(2, Dt);
        player.Object.Position = new Vector3(main.Object.Position2, 0);
        host.Run(30, Dt);
        // The counts are kept as a baseline because they depend on the layout; the checks below
        // look only at the difference.
        int cleared = Coloured(map.clearedColour), entered = Coloured(map.enteredColour);
        Assert.Equal(1, Coloured(map.currentColour));

        next.wallsDestroyed = true;
        host.Run(1, Dt);
        // One room changes state, so one square moves from the entered colour to the cleared one:
        // one count rises by 1 and the other falls by 1.
        Assert.Equal(cleared + 1, Coloured(map.clearedColour));
        Assert.Equal(entered - 1, Coloured(map.enteredColour));

        // The full map after quiet frames shows every known room (a card is taken first: its panel takes Tab).
        host.Input.SetKey(Key.One, true);
        host.Run(2, Dt);
        host.Input.SetKey(Key.One, false);
        host.Run(30, Dt);
        host.Input.SetKey(Key.Tab, true);
        host.Step(Dt);
        host.Input.SetKey(Key.Tab, false);
        Assert.True(map.FullMap);
        Assert.Equal(map.Known.Count, Squares(map).Count(w => w.Object.Name == "Room" && w.Enabled));
    }
}
