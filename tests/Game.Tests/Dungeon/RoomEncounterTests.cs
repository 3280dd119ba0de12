/*
 * Drives a single room through its encounter in a small hand-built scene: entry, closed doors,
 * enemies, the wait, clearing and the chest. RoomScene holds the settings and builds the scene for
 * TestWorld, and Start then steps once so the room has set out its spawn points. The tests raise
 * the trigger event themselves with the player's collider and let frames or seconds pass. Progress
 * is read from the room's enemies list and wallsDestroyed flag, and from the static
 * Player.completedRoomQuontity, which goes from 0 to 1 when the room clears.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.World;

public sealed class RoomEncounterTests
{
    /// <summary>
    /// Settings must be changed before Start, since Build copies them into the room. Room,
    /// PlayerCollider and LastTemplateChild are null until Build has run.
    /// </summary>
    private sealed class RoomScene
    {
        public string RoomName = "Room(Clone)";
        public string RoomTag = "Untagged";
        public int Enemies = 3;
        /// <summary>
        /// The templates are created outside the scene and the room makes copies of them, which is
        /// why the tests look for names ending in "(Clone)".
        /// </summary>
        public SceneObject EnemyTemplate = new("Dummy") { Tag = Tags.Enemy };
        public SceneObject ChestTemplate = new("Chest") { Tag = Tags.Chest };
        public SceneObject EffectTemplate = new("WallEffect");
        public AddRoom Room = null!;
        public Collider PlayerCollider = null!;
        public SceneObject LastTemplateChild = null!;

        public void Build(Scene s)
        {
            // The room stands away from the origin, so a spawn point placed in local instead of
            // world coordinates would miss the ranges the tests check.
            var room = s.CreateObject(RoomName, new Vector3(100, 50, 0));
            room.Tag = RoomTag;
            room.Add(new BoxCollider { IsTrigger = true, Size = new Vector2(20, 20) });
            var walls = new[] { Wall(room, "TopWall", 0, 10), Wall(room, "LeftWall", -10, 0) };
            // Added after the walls so that it is the room's last child, and switched off so that
            // its being shown on clearing can be seen.
            LastTemplateChild = room.AddChild("Decor");
            LastTemplateChild.SetActive(false);
            Room = room.Add(new AddRoom
            {
                walls = walls,
                wallEffect = EffectTemplate,
                enemyTypes = new[] { EnemyTemplate },
                maxEnemiesInRoom = Enemies,
                chest = ChestTemplate,
                upperSpawnBorder = 6,
                rightSpawnBorder = 8,
                layerMask = Layers.All,
            });
            var p = s.CreateObject("Player", new Vector3(100, 50, 0));
            p.Tag = Tags.Player;
            PlayerCollider = p.Add(new CircleCollider());
        }

        /// <summary>
        /// The door must be the wall's first child, because the tests read GetChild(0): active
        /// means closed, and it starts inactive, so open.
        /// </summary>
        private static SceneObject Wall(SceneObject room, string name, float x, float y)
        {
            var w = room.AddChild(name, x, y);
            w.AddChild("Door").SetActive(false);
            return w;
        }
    }

    /// <summary>
    /// Without settings this gives the default room with three enemies. The caller owns the
    /// returned world and has to dispose of it.
    /// </summary>
    private static (TestWorld, RoomScene) Start(RoomScene? rs = null)
    {
        rs ??= new RoomScene();
        var world = new TestWorld(rs.Build);
        world.Step();
        return (world, rs);
    }

    [Fact]
    public void Spawn_points_are_scattered_inside_the_borders_as_children_of_the_room()
    {
        var (world, rs) = Start();
        using (world)
        {
            Assert.Equal(3, rs.Room.enemySpawners.Length);
            foreach (var sp in rs.Room.enemySpawners)
            {
                Assert.Equal(Names.Spawner, sp.Name);
                Assert.Same(rs.Room.Object, sp.Parent);
                // The room's centre is (100, 50) and the borders reach 8 sideways and 6 up and
                // down: x runs from 92 to 108, y from 44 to 56.
                Assert.InRange(sp.Position.X, 92f, 108f);
                Assert.InRange(sp.Position.Y, 44f, 56f);
                Assert.Equal(0f, sp.Position.Z);
            }
        }
    }

    [Fact]
    public void The_player_entering_closes_the_doors_and_fills_the_room_once()
    {
        var (world, rs) = Start();
        using (world)
        {
            var stranger = world.Scene.CreateObject("Enemy");
            stranger.Tag = Tags.Enemy;
            // An enemy's collider must not start the encounter; only the player's does below.
            Events.TriggerEnter(rs.Room, stranger.Add(new CircleCollider()));
            Assert.False(rs.Room.spawned);

            Events.TriggerEnter(rs.Room, rs.PlayerCollider);
            Assert.True(rs.Room.spawned);
            Assert.All(rs.Room.walls, w => Assert.True(w.GetChild(0).ActiveSelf));
            Assert.Equal(3, rs.Room.enemies.Count);
            for (int i = 0; i < 3; i++)
            {
                // Enemy i stands on spawn point i, so both lists share one order.
                Assert.Equal(rs.Room.enemySpawners[i].Position, rs.Room.enemies[i].Position);
                Assert.Same(rs.Room.Object, rs.Room.enemies[i].Parent);
            }

            // Entering again must add nothing, as the room is already marked spawned.
            Events.TriggerEnter(rs.Room, rs.PlayerCollider);
            Assert.Equal(3, rs.Room.enemies.Count);
        }
    }

    [Fact]
    public void The_room_is_never_cleared_within_a_second_of_entry_then_opens_and_drops_a_chest()
    {
        var (world, rs) = Start();
        using (world)
        {
            Events.TriggerEnter(rs.Room, rs.PlayerCollider);
            rs.Room.enemies.Clear(); // every enemy dies at once
            // 0.9 s is just short of the one-second wait, so the room stays shut although its list
            // is empty; the 0.2 s further on brings the total to 1.1 s and lets it open.
            world.Seconds(0.9f);
            Assert.Equal(0, Player.completedRoomQuontity);
            Assert.False(rs.Room.wallsDestroyed);
            Assert.All(rs.Room.walls, w => Assert.True(w.GetChild(0).ActiveSelf));

            world.Seconds(0.2f);
            Assert.Equal(1, Player.completedRoomQuontity);
            Assert.True(rs.Room.wallsDestroyed);
            Assert.All(rs.Room.walls, w => Assert.False(w.GetChild(0).ActiveSelf));
            // One effect for each of the two walls, placed at the scene's root and not under the
            // room.
            Assert.Equal(2, world.Scene.Roots.Count(r => r.Name == "WallEffect(Clone)"));
            Assert.All(rs.Room.enemySpawners, sp => Assert.False(SceneObject.Exists(sp)));
            var chest = rs.Room.Object.FindChild("Chest(Clone)");
            Assert.NotNull(chest);
            Assert.InRange(chest.Position.X, 92f, 108f);

            // The list stays empty, so a room that cleared again would show as a second count or a
            // second chest.
            world.Seconds(2f);
            Assert.Equal(1, Player.completedRoomQuontity);
            Assert.Single(rs.Room.Object.Children, c => c.Name == "Chest(Clone)");
        }
    }

    [Fact]
    public void An_enemy_added_while_the_room_waits_keeps_it_closed()
    {
        var (world, rs) = Start();
        using (world)
        {
            Events.TriggerEnter(rs.Room, rs.PlayerCollider);
            world.Seconds(0.5f);
            rs.Room.enemies.Clear();
            // The bee joins the list by hand halfway through the wait, which is enough to hold the
            // room shut: 2.5 s after entry it is still not cleared.
            var bee = world.Scene.CreateObject("Bee", default, rs.Room.Object);
            rs.Room.enemies.Add(bee);
            world.Seconds(2f);
            Assert.Equal(0, Player.completedRoomQuontity);
            rs.Room.enemies.Remove(bee);
            // The wait is long over, so two frames suffice once the list is empty; no new second
            // begins.
            world.Step(2);
            Assert.Equal(1, Player.completedRoomQuontity);
        }
    }

    [Fact]
    public void An_empty_room_clears_after_a_second_and_shows_its_last_child()
    {
        var (world, rs) = Start(new RoomScene { Enemies = 0 });
        using (world)
        {
            Events.TriggerEnter(rs.Room, rs.PlayerCollider);
            Assert.Empty(rs.Room.enemies);
            world.Seconds(1.05f);
            Assert.Equal(1, Player.completedRoomQuontity);
            Assert.True(rs.LastTemplateChild.ActiveSelf);
        }
    }

    /// <summary>
    /// The first room is told by its exact name, so MainRoom gets no chest while MainRoom(Clone)
    /// does. A weapon room is told by its tag, since its name is that of an ordinary room.
    /// </summary>
    [Theory]
    [InlineData("MainRoom", "Untagged", false)]
    [InlineData("Room(Clone)", Tags.WeaponRoom, false)]
    [InlineData("MainRoom(Clone)", "Untagged", true)]
    [InlineData("Room(Clone)", "Untagged", true)]
    public void No_chest_in_the_first_room_or_a_weapon_room(string name, string tag, bool chest)
    {
        var (world, rs) = Start(new RoomScene { RoomName = name, RoomTag = tag, Enemies = 0 });
        using (world)
        {
            Events.TriggerEnter(rs.Room, rs.PlayerCollider);
            world.Seconds(1.1f);
            // A room without a chest still counts as cleared.
            Assert.Equal(1, Player.completedRoomQuontity);
            Assert.Equal(chest, rs.Room.Object.FindChild("Chest(Clone)") is not null);
        }
    }

    [Fact]
    public void Real_enemies_dying_empty_the_list_and_open_the_room()
    {
        var template = new SceneObject("Grunt") { Tag = Tags.Enemy };
        // Health of 5 lets the single TakeDamage(5) below kill it.
        template.Add(new Enemy { isChasingEnemy = false, health = 5, startHealth = 5 });
        var (world, rs) = Start(new RoomScene { EnemyTemplate = template, Enemies = 2 });
        using (world)
        {
            Events.TriggerEnter(rs.Room, rs.PlayerCollider);
            // One frame passes before the enemies are read, so that each has its room reference
            // set.
            world.Step();
            var enemies = rs.Room.enemies.Select(e => e.GetComponent<Enemy>()!).ToList();
            Assert.All(enemies, e => Assert.Same(rs.Room, e.room));
            foreach (var e in enemies) e.TakeDamage(5);
            world.Step();
            Assert.Empty(rs.Room.enemies);
            world.Seconds(1.1f);
            Assert.Equal(1, Player.completedRoomQuontity);
        }
    }
}
