/*
 * Runs the dungeon scene at a fixed frame length to check both the layout of generated levels and
 * a whole level's play. The first test grows a level for each of 50 seeds and compares the floor
 * rectangles of its rooms pairwise. The second clears the rooms one at a time through simulated
 * keys and mouse, then enters the portal and inspects the scene that follows. It moves the hero
 * directly where walking would only cost time. Room counts are read from static members of
 * RoomSpawner and Player, so they describe the level loaded last and must be read before another
 * is loaded.
 */
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

namespace Undercroft.Game.Tests;

/// <summary>
/// The real dungeon scene, played through the headless host the way a player would: walk in, shoot
/// what the room spawned, walk on, take the portal.
/// </summary>
public class PlaythroughTests
{
    /// <summary>
    /// One frame at 60 per second, so limits written as 5 * 60 frames mean five seconds.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static List<T> All<T>(Scene s) where T : class
    {
        var list = new List<T>();
        s.FindComponents(list);
        return list;
    }

    /// <summary>World rectangles of a room's floor colliders, its own and its corridors'.</summary>
    private static List<(Vector2 min, Vector2 max)> FloorRects(AddRoom room)
    {
        // One list is shared by the whole recursion, and children are visited even when their
        // parent is not on the floor layer.
        var boxes = new List<BoxCollider>();
        void Collect(SceneObject o)
        {
            if (o.Layer == GameLayers.Floor) o.GetComponents(boxes);
            for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
        }
        Collect(room.Object);
        return boxes.Select(b =>
        {
            // Absolute values keep half positive in a mirrored room. With scale -1 and size 4 it
            // would be -2, min and max would trade places and Overlap would miss real collisions.
            var scale = b.Object.LossyScale;
            var centre = b.Object.Position2 + b.Offset * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var half = b.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / 2;
            return (centre - half, centre + half);
        }).ToList();
    }

    /// <summary>
    /// Rectangles must share more than 0.01 on both axes, so rooms that merely touch do not count:
    /// spans 0 to 10 and 10 to 20 share 0.
    /// </summary>
    private static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        MathF.Min(a.max.X, b.max.X) - MathF.Max(a.min.X, b.min.X) > 0.01f &&
        MathF.Min(a.max.Y, b.max.Y) - MathF.Max(a.min.Y, b.min.Y) > 0.01f;

    /// <summary>
    /// Each pair of rooms is compared once, since j starts after i. The budget is an upper limit,
    /// so a level may have fewer rooms, and the set collected over the seeds must contain 5, 6 and
    /// 7.
    /// </summary>
    [Fact]
    public void Every_seed_from_1_to_50_grows_a_level_within_its_budget_with_no_rooms_overlapping()
    {
        var budgets = new HashSet<int>();
        for (int seed = 1; seed <= 50; seed++)
        {
            using var g = new GameHost(seed);
            var s = g.Load(SceneIds.Dungeon);
            g.Host.Run(600, Dt);

            int budget = RoomSpawner.maxNumberOfRooms;
            budgets.Add(budget);
            Assert.InRange(budget, 5, 7);
            Assert.InRange(RoomSpawner.NumberOfRooms, 1, budget);
            var rooms = All<AddRoom>(s);
            Assert.Equal(RoomSpawner.NumberOfRooms, rooms.Count);
            for (int i = 0; i < rooms.Count; i++)
                for (int j = i + 1; j < rooms.Count; j++)
                    foreach (var a in FloorRects(rooms[i]))
                        foreach (var b in FloorRects(rooms[j]))
                            Assert.False(Overlap(a, b), $"seed {seed}: {rooms[i].Object.Name} at {rooms[i].Object.Position2} overlaps {rooms[j].Object.Name} at {rooms[j].Object.Position2}");
            Assert.Empty(g.Host.Log.Errors);
        }
        Assert.Equal(new HashSet<int> { 5, 6, 7 }, budgets);
    }

    /// <summary>
    /// The names are matched against the start of a wall object's name; each gives the way out
    /// through that wall and the key that walks there.
    /// </summary>
    private static readonly Dictionary<string, (Vector2 dir, Key key)> Sides = new()
    {
        ["Top"] = (Vector2.UnitY, Key.W), ["Bottom"] = (-Vector2.UnitY, Key.S),
        ["Left"] = (-Vector2.UnitX, Key.A), ["Right"] = (Vector2.UnitX, Key.D),
    };

    /// <summary>
    /// Child 0 of a wall is its door. One open door makes this false, and a room with no walls
    /// counts as closed.
    /// </summary>
    private static bool DoorsClosed(AddRoom r) => r.walls.All(w => w.GetChild(0).ActiveSelf);

    [Theory]
    [InlineData(4)]
    [InlineData(19)]
    public void A_level_played_room_by_room_opens_the_portal_and_leads_to_the_next_level(int seed)
    {
        using var g = new GameHost(seed);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        host.Run(300, Dt); // the level grows and its walls settle
        var rooms = All<AddRoom>(s);
        var player = s.FindComponent<Player>()!;
        var gm = s.FindComponent<GameManager>()!;
        var cam = CameraView.Main(s)!;
        var main = rooms.Single(r => r.Object.Name == Names.MainRoom);
        Assert.True(main.wallsDestroyed);
        Assert.False(gm.portal!.ActiveInHierarchy);

        // The main room needs no fight, so it starts the list, and each pass of the loop adds one
        // neighbour until the whole level is done.
        var cleared = new List<AddRoom> { main };
        while (cleared.Count < rooms.Count)
        {
            // Walk from a cleared room through its open doorway into an uncleared neighbour.
            var (from, next) = cleared
                .SelectMany(c => rooms.Where(r => !cleared.Contains(r) && Vector2.Distance(c.Object.Position2, r.Object.Position2) < RoomContent.Spacing + 0.1f), (c, r) => (c, r))
                .First();
            var step = Vector2.Normalize(next.Object.Position2 - from.Object.Position2);
            // The limit of 0.9 accepts one side at most: a neighbour straight to the right scores
            // 1 for Right, 0 for Top and Bottom and -1 for Left.
            var side = Sides.First(kv => Vector2.Dot(kv.Value.dir, step) > 0.9f);
            var door = from.walls.Single(w => w.Name.StartsWith(side.Key));
            Assert.False(door.GetChild(0).ActiveSelf); // the doorway towards it stands open
            // Starts 1.5 units inside the doorway, so holding the key carries the hero through it.
            player.Object.Position = new Vector3(door.Position2 - side.Value.dir * 1.5f, 0);
            host.Input.SetKey(side.Value.key, true);
            Assert.True(host.RunUntil(() => next.spawned, 5 * 60, Dt), $"never entered {next.Object.Name} at {next.Object.Position2}");
            host.Input.SetKey(side.Value.key, false);
            double entered = host.Time.Elapsed;
            Assert.True(DoorsClosed(next));
            Assert.NotEmpty(next.enemies);

            // Fight: aim at the nearest enemy with the mouse and hold the button.
            host.Input.SetMouseButton(0, true);
            // Serves as the stop condition of RunUntil but also plays: each check heals the hero,
            // re-aims and reports whether the doors have opened. The enemy list can hold destroyed
            // objects, hence the Exists filter, and with no target left it goes on waiting for the
            // doors.
            bool Fought()
            {
                player.health = 100; // survival is not what this test is about
                if (!DoorsClosed(next)) return true;
                var target = next.enemies.Where(SceneObject.Exists).OrderBy(e => Vector2.Distance(e.Position2, player.Object.Position2)).FirstOrDefault();
                if (target is not null)
                {
                    // A target more than 6 units away is approached by a jump to 3 units left of
                    // it.
                    if (Vector2.Distance(target.Position2, player.Object.Position2) > 6f)
                        player.Object.Position = new Vector3(target.Position2 + new Vector2(-3f, 0), 0);
                    host.Input.PointerPosition = cam.WorldToScreen(target.Position2, host.ScreenWidth, host.ScreenHeight);
                }
                return false;
            }
            Assert.True(host.RunUntil(Fought, 60 * 60, Dt), $"{next.enemies.Count} enemies left in {next.Object.Name}");
            host.Input.SetMouseButton(0, false);
            // The small tolerance absorbs rounding in the summed frame times.
            Assert.True(host.Time.Elapsed - entered >= 1.0 - 1e-6, "the doors opened within a second of entry");
            Assert.Empty(next.enemies);
            Assert.True(next.wallsDestroyed);
            cleared.Add(next);
            // The indicator and the portal are read only after one more frame, which lets them
            // catch up with the cleared room.
            host.Step(Dt);
            Assert.Equal($"{cleared.Count} / {RoomSpawner.NumberOfRooms}", gm.roomsIndicator!.Text);
            Assert.Equal(cleared.Count == rooms.Count, gm.portal!.ActiveInHierarchy);
        }
        Assert.Equal(RoomSpawner.NumberOfRooms, Player.completedRoomQuontity);

        // The arrow leads to the portal from afar and hides at 30 units. A kinematic body stands
        // exactly where it is put, whatever furniture is there.
        var portalAt = gm.portal!.Position2;
        var arrow = player.arrowPointer!;
        player.rb!.Kind = BodyKind.Kinematic;
        host.Step(Dt);
        // The distances cross the limit in both directions, so the arrow has to come back at 31
        // after hiding at exactly 30.
        foreach (var (dx, shown) in new[] { (40f, true), (30f, false), (31f, true), (12f, false) })
        {
            player.Object.Position = new Vector3(portalAt.X + dx, portalAt.Y, 0);
            host.Step(Dt);
            Assert.Equal(shown, arrow.ActiveSelf);
        }
        player.rb.Kind = BodyKind.Dynamic;

        // Into the portal: the next level loads two seconds later with the weapon and health kept.
        player.health = 73;
        int weaponId = player.WeaponInHand!.GetComponent<Weapon>()!.weapon_id;
        player.Object.Position = new Vector3(portalAt + new Vector2(-4f, 0), 0);
        host.Step(Dt);
        host.Input.SetKey(Key.D, true);
        // Entry shows as the portal being destroyed or hidden; existence is tested first so that a
        // destroyed object is not asked for its state.
        Assert.True(host.RunUntil(() => !SceneObject.Exists(gm.portal) || !gm.portal.ActiveInHierarchy, 3 * 60, Dt), "the portal was never entered");
        host.Input.SetKey(Key.D, false);
        // Unscaled time keeps the two-second check independent of any change in game speed.
        double used = host.Time.UnscaledElapsed;
        Assert.True(host.RunUntil(() => host.Scene != s, 4 * 60, Dt));
        Assert.True(host.Time.UnscaledElapsed - used >= 2.0 - 1e-6, "the next level loaded before two seconds had passed");
        Assert.Equal(2, host.Prefs.GetInt(Keys.Level));
        Assert.Equal(1, host.Prefs.GetInt(Keys.Stage));
        host.Step(Dt);
        var next2 = host.Scene!;
        Assert.Equal(SceneIds.Dungeon, next2.Index);
        var info = next2.FindComponent<Levelnfo>()!;
        // The pair matches the saved values above: stage 1, then level 2.
        Assert.Equal((1, 2), (info.level[0, 0], info.level[0, 1]));
        var newPlayer = next2.FindComponent<Player>()!;
        Assert.Equal(73, newPlayer.health);
        Assert.Equal(weaponId, newPlayer.WeaponInHand!.GetComponent<Weapon>()!.weapon_id);
        Assert.Empty(host.Log.Errors);
    }
}
