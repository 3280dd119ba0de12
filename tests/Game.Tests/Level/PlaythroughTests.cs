/*
 * Drives dungeon and boss scenes frame by frame and checks what the player would see. The abstract
 * base holds helpers for finding components and measuring room floors; the sealed classes derive
 * from it and cover level growth, one level step by step, the bot left to itself, boss fights and
 * on-screen sticks. Each test loads a scene, looks up its objects, then advances the host with
 * Run, Step or RunUntil under a frame limit. Room totals come from static counters on RoomSpawner
 * and Player, so they are read after the level has grown. Objects belong to their scene and are
 * looked up again after a portal.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Bosses;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

/// <summary>
/// The real dungeon scene, played through the headless host the way a player would: walk in, shoot
/// what the room spawned, walk on, take the portal. The long plays sit in classes of their own so
/// they run side by side.
/// </summary>
public abstract class PlaythroughTests
{
    /// <summary>
    /// Length of one frame in seconds. Limits below are frame counts, so 5 * 60 at this step is
    /// five seconds and 5 * 60 * 60 is five minutes.
    /// </summary>
    protected const float Dt = 1f / 60f;

    /// <summary>
    /// Builds a new list per call, so the result is a snapshot: components that appear in later
    /// frames need another call.
    /// </summary>
    protected static List<T> All<T>(Scene s) where T : class
    {
        var list = new List<T>();
        s.FindComponents(list);
        return list;
    }

    /// <summary>World rectangles of a room's floor colliders, its own and its corridors'.</summary>
    protected static List<(Vector2 min, Vector2 max)> FloorRects(AddRoom room)
    {
        var boxes = new List<BoxCollider>();
        // Walks the whole tree under the room. The layer decides only whether an object's own
        // boxes count; its children are visited either way. One list serves the entire recursion,
        // so GetComponents has to add to it rather than replace its contents.
        void Collect(SceneObject o)
        {
            if (o.Layer == GameLayers.Floor) o.GetComponents(boxes);
            for (int i = 0; i < o.ChildCount; i++) Collect(o.GetChild(i));
        }
        Collect(room.Object);
        return boxes.Select(b =>
        {
            // A mirrored object has a negative scale, which would swap min and max and make
            // Overlap miss real collisions. With size 10 and scale -1 the absolute value gives a
            // half extent of 5, not -5.
            var scale = b.Object.LossyScale;
            var centre = b.Object.Position2 + b.Offset * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var half = b.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y)) / 2;
            return (centre - half, centre + half);
        }).ToList();
    }

    /// <summary>
    /// Two rectangles overlap only if they share more than 0.01 on both axes. Floors that merely
    /// touch pass: x ranges 0..10 and 10..20 share min(10, 20) - max(0, 10) = 0.
    /// </summary>
    protected static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        MathF.Min(a.max.X, b.max.X) - MathF.Max(a.min.X, b.min.X) > 0.01f &&
        MathF.Min(a.max.Y, b.max.Y) - MathF.Max(a.min.Y, b.min.Y) > 0.01f;

}

public sealed class LevelGrowthPlaythroughTests : PlaythroughTests
{
    [Fact]
    public void Every_seed_from_1_to_50_grows_a_level_within_its_budget_with_no_rooms_overlapping()
    {
        var budgets = new HashSet<int>();
        for (int seed = 1; seed <= 50; seed++)
        {
            using var g = TestWorld.Game(seed);
            var s = g.Load(SceneIds.Dungeon);
            // Ten seconds of frames for the level to grow; the static room counters are read only
            // afterwards.
            g.Host.Run(600, Dt);

            int budget = RoomSpawner.maxNumberOfRooms;
            budgets.Add(budget);
            Assert.InRange(budget, 5, 7);
            Assert.InRange(RoomSpawner.NumberOfRooms, 1, budget);
            var rooms = All<AddRoom>(s);
            Assert.Equal(RoomSpawner.NumberOfRooms, rooms.Count);
            // Starting j at i + 1 compares each pair once and no room with itself, so a room's
            // floor may overlap its own corridors.
            for (int i = 0; i < rooms.Count; i++)
                for (int j = i + 1; j < rooms.Count; j++)
                    foreach (var a in FloorRects(rooms[i]))
                        foreach (var b in FloorRects(rooms[j]))
                            Assert.False(Overlap(a, b), $"seed {seed}: {rooms[i].Object.Name} at {rooms[i].Object.Position2} overlaps {rooms[j].Object.Name} at {rooms[j].Object.Position2}");
            Assert.Empty(g.Host.Log.Errors);
        }
        // The range check alone would pass if every seed gave 5. Set equality also demands that
        // each of 5, 6 and 7 turns up at least once in the fifty seeds.
        Assert.Equal(new HashSet<int> { 5, 6, 7 }, budgets);
    }

}

public sealed class RoomByRoomPlaythroughTests : PlaythroughTests
{
    /// <summary>
    /// True while the first child of every wall is active. Its negation therefore means at least
    /// one door is open, not all of them, and a room without walls would count as closed.
    /// </summary>
    private static bool DoorsClosed(AddRoom r) => r.walls.All(w => w.GetChild(0).ActiveSelf);

    [Theory]
    [InlineData(4)]
    [InlineData(19)]
    public void A_level_played_room_by_room_opens_the_portal_and_leads_to_the_next_level(int seed)
    {
        using var g = TestWorld.Game(seed, autoplay: true);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        // The autoplay bot plays; it waits while the level grows and its walls settle.
        var bot = s.FindComponent<Autopilot>()!;
        bot.FireUltimate = false; // the frame budgets below are for time at its normal rate
        bot.Enabled = false;
        host.Run(300, Dt);
        var rooms = All<AddRoom>(s);
        var player = s.FindComponent<Player>()!;
        var gm = s.FindComponent<GameManager>()!;
        var main = rooms.Single(r => r.Object.Name == Names.MainRoom);
        Assert.True(main.wallsDestroyed);
        Assert.False(gm.portal!.ActiveInHierarchy);
        bot.Enabled = true;

        // The main room starts out cleared and has no fight, so it is counted before the loop.
        // Each pass then adds exactly one new room or fails, which bounds the loop.
        var cleared = new List<AddRoom> { main };
        while (cleared.Count < rooms.Count)
        {
            // The bot walks to a cleared room and on through its open doorway into an uncleared neighbour.
            Assert.True(host.RunUntil(() => bot.Current == Autopilot.Phase.Entering, 60 * 60, Dt), $"never reached a doorway ({bot.Current})");
            // Captured at the doorway because the bot's targets change as it plays on; the checks
            // below must keep to this one room.
            var (from, next, door) = (bot.LeavingFrom!, bot.Heading!, bot.Doorway!);
            Assert.Contains(from, cleared);
            Assert.DoesNotContain(next, cleared);
            Assert.Equal(RoomContent.Spacing, Vector2.Distance(from.Object.Position2, next.Object.Position2), 0.01f);
            Assert.False(door.GetChild(0).ActiveSelf); // the doorway towards it stands open
            Assert.True(host.RunUntil(() => next.spawned, 5 * 60, Dt), $"never entered {next.Object.Name} at {next.Object.Position2}");
            double entered = host.Time.Elapsed;
            Assert.True(DoorsClosed(next));
            Assert.NotEmpty(next.enemies);

            // The fight: the bot aims the pointer at the nearest enemy and holds the button.
            Assert.True(host.RunUntil(() => !DoorsClosed(next), 60 * 60, Dt), $"{next.enemies.Count} enemies left in {next.Object.Name}");
            // The small tolerance absorbs rounding from adding up many frame lengths.
            Assert.True(host.Time.Elapsed - entered >= 1.0 - 1e-6, "the doors opened within a second of entry");
            Assert.Empty(next.enemies);
            Assert.True(next.wallsDestroyed);
            cleared.Add(next);
            // One more frame lets the room indicator and portal catch up with the cleared room
            // before they are read.
            host.Step(Dt);
            Assert.Equal($"{cleared.Count} / {RoomSpawner.NumberOfRooms}", gm.roomsIndicator!.Text);
            Assert.Equal(cleared.Count == rooms.Count, gm.portal!.ActiveInHierarchy);
        }
        Assert.Equal(RoomSpawner.NumberOfRooms, Player.completedRoomQuontity);

        // The arrow leads to the portal from afar and hides at 30 units. A kinematic body stands
        // exactly where it is put, whatever furniture is there.
        var portalAt = gm.portal!.Position2;
        var arrow = player.arrowPointer!;
        bot.Enabled = false;
        player.rb!.Kind = BodyKind.Kinematic;
        host.Step(Dt);
        // The order makes the arrow hide, come back and hide again, so both directions of the
        // switch are tested; 30 and 31 pin the boundary.
        foreach (var (dx, shown) in new[] { (40f, true), (30f, false), (31f, true), (12f, false) })
        {
            player.Object.Position = new Vector3(portalAt.X + dx, portalAt.Y, 0);
            host.Step(Dt);
            Assert.Equal(shown, arrow.ActiveSelf);
        }
        player.rb.Kind = BodyKind.Dynamic;

        // Into the portal: the next level loads two seconds later with the weapon and health kept
        // (the bot leaves this much health alone).
        player.health = 73;
        bot.TopUpBelow = 0;
        int weaponId = player.WeaponInHand!.GetComponent<Weapon>()!.weapon_id;
        player.Object.Position = new Vector3(portalAt + new Vector2(-4f, 0), 0);
        host.Step(Dt);
        bot.Enabled = true;
        // Existence is tested first so that a destroyed portal ends the wait without its state
        // being read.
        Assert.True(host.RunUntil(() => !SceneObject.Exists(gm.portal) || !gm.portal.ActiveInHierarchy, 3 * 60, Dt), "the portal was never entered");
        // Unscaled time measures the delay independently of any change to the game's time scale.
        double used = host.Time.UnscaledElapsed;
        Assert.True(host.RunUntil(() => host.Scene != s, 4 * 60, Dt));
        Assert.True(host.Time.UnscaledElapsed - used >= 2.0 - 1e-6, "the next level loaded before two seconds had passed");
        Assert.Equal(2, host.Prefs.GetInt(Keys.Level));
        Assert.Equal(1, host.Prefs.GetInt(Keys.Stage));
        host.Step(Dt);
        var next2 = host.Scene!;
        Assert.Equal(SceneIds.Dungeon, next2.Index);
        var info = next2.FindComponent<Levelnfo>()!;
        Assert.Equal((1, 2), (info.level[0, 0], info.level[0, 1]));
        var newPlayer = next2.FindComponent<Player>()!;
        Assert.Equal(73, newPlayer.health);
        Assert.Equal(weaponId, newPlayer.WeaponInHand!.GetComponent<Weapon>()!.weapon_id);
        Assert.Empty(host.Log.Errors);
    }

}

public sealed class AutoplayPlaythroughTests : PlaythroughTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    public void The_autoplay_bot_clears_a_level_on_its_own_and_takes_the_portal_to_the_next(int seed)
    {
        using var g = TestWorld.Game(seed, autoplay: true);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        var bot = s.FindComponent<Autopilot>()!;
        var player = s.FindComponent<Player>()!;
        var phases = new HashSet<Autopilot.Phase>();
        // Serves as both stop condition and probe: each evaluation records the bot's phase and
        // fails at once if the hero is down, rather than when the limit runs out.
        bool Done()
        {
            phases.Add(bot.Current);
            Assert.True(player.Enabled, "the hero died"); // the demo keeps its health up
            return bot.Current == Autopilot.Phase.Done;
        }
        Assert.True(host.RunUntil(Done, 5 * 60 * 60, Dt), $"{Player.completedRoomQuontity} / {RoomSpawner.NumberOfRooms} rooms after five minutes; the bot is {bot.Current}");
        var rooms = All<AddRoom>(s);
        Assert.Equal(RoomSpawner.NumberOfRooms, rooms.Count);
        Assert.All(rooms, r => Assert.True(r.wallsDestroyed, $"{r.Object.Name} is not cleared"));
        Assert.Equal(RoomSpawner.NumberOfRooms, Player.completedRoomQuontity);
        // The first argument is the required subset, so these four phases must all have occurred
        // while others are allowed.
        Assert.Superset(new HashSet<Autopilot.Phase> { Autopilot.Phase.Walking, Autopilot.Phase.Entering, Autopilot.Phase.Fighting, Autopilot.Phase.ToPortal }, phases);
        Assert.InRange(bot.Hops, 0, rooms.Count); // it walks; hopping past furniture is the exception

        // The next level comes with a bot of its own, which goes on playing.
        Assert.True(host.RunUntil(() => host.Scene != s, 4 * 60, Dt));
        host.Step(Dt);
        var next = host.Scene!;
        Assert.Equal((1, 2), (next.FindComponent<Levelnfo>()!.level[0, 0], next.FindComponent<Levelnfo>()!.level[0, 1]));
        var nextBot = next.FindComponent<Autopilot>()!;
        Assert.True(host.RunUntil(() => nextBot.Current == Autopilot.Phase.Fighting, 30 * 60, Dt), $"the bot of level 1-2 is {nextBot.Current}");
        Assert.Empty(host.Log.Errors);
    }

}

public sealed class AutoplayArenaAndPhoneTests : PlaythroughTests
{
    [Theory]
    [InlineData(1, "Boss_Tarvel", true)]
    [InlineData(2, "Boss_Quillo", true)]
    [InlineData(3, "Boss_Morrik", false)]
    public void In_the_boss_arena_the_bot_fights_the_stages_boss_at_once_and_beats_it(int stage, string boss, bool portalOpens)
    {
        using var g = TestWorld.Game(stage + 10, autoplay: true);
        var host = g.Host;
        // Set before the scene loads, because the stage determines which boss appears.
        host.Prefs.SetInt(Keys.Stage, stage);
        var s = g.Load(SceneIds.BossFight);
        var bot = s.FindComponent<Autopilot>()!;
        var gm = s.FindComponent<GameManager>()!;
        var b = s.FindWithTag(Tags.Boss)!;
        Assert.Equal(boss, b.Name);
        Assert.True(host.RunUntil(() => bot.Current == Autopilot.Phase.Fighting, 10, Dt));
        // A careful player needs two to four minutes; the bot, which never misses a frame, a little less.
        double start = host.Time.Elapsed;
        Assert.True(host.RunUntil(() => !SceneObject.Exists(b), 5 * 60 * 60, Dt), $"{boss} still stands after five minutes");
        // Stricter than the wait above: a win after 250 seconds satisfies the five-minute limit
        // but fails here, as does one in under 60.
        Assert.InRange(host.Time.Elapsed - start, 60, 240);
        host.Step(Dt);
        Assert.Equal(portalOpens, gm.portal!.ActiveInHierarchy);
        if (portalOpens)
        {
            // On through the portal into the next stage's first level.
            Assert.True(host.RunUntil(() => host.Scene != s, 30 * 60, Dt), $"the bot is {bot.Current}");
            // Leaving stage 1 must store stage 2, level 1: the level count restarts with each
            // stage.
            Assert.Equal((stage + 1, 1), (host.Prefs.GetInt(Keys.Stage), host.Prefs.GetInt(Keys.Level)));
        }
        else Assert.True(host.RunUntil(() => bot.Current == Autopilot.Phase.Done, 10, Dt));
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void With_mobile_controls_the_bot_plays_through_the_on_screen_sticks()
    {
        using var g = TestWorld.Game(4, "mobile", autoplay: true);
        var host = g.Host;
        var s = g.Load(SceneIds.Dungeon);
        var player = s.FindComponent<Player>()!;
        var (move, aim) = (player.joystick!, player.shootJoystick!);
        bool moved = false, aimed = false;
        bool FirstRoomCleared()
        {
            // The flags accumulate, since a stick may be back at zero by the time the room is
            // cleared.
            moved |= move.Value != Vector2.Zero;
            aimed |= aim.Value != Vector2.Zero;
            // Two, because the main room already counts as cleared without a fight.
            return All<AddRoom>(s).Count(r => r.wallsDestroyed) >= 2;
        }
        Assert.True(host.RunUntil(FirstRoomCleared, 90 * 60, Dt), $"{All<AddRoom>(s).Count(r => r.wallsDestroyed)} rooms cleared");
        Assert.True(moved && aimed, $"moved {moved}, aimed {aimed}");
        Assert.Empty(host.Log.Errors);
    }
}
