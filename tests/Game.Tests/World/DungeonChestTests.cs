/*
 * Opens chests placed under a room and checks what takes their place or drops from them. Start
 * builds the world from a seed and steps it once, because a chest may turn angry by a random draw
 * at start. Tests then call Open twice in a row, to show that a repeated call adds nothing, and
 * step before looking at the scene.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

public sealed class DungeonChestTests
{
    /// <summary>
    /// The seed fixes the random draw, so a given seed gives the same chest on each run. The caller
    /// disposes the returned world.
    /// </summary>
    private static (TestWorld world, Chest chest, SceneObject room) Start(Chest.ChestTypes type, int seed = 1)
    {
        Chest chest = null!;
        SceneObject room = null!;
        var world = new TestWorld(s =>
        {
            s.CreateObject(Names.Weapons).AddComponent<Weapons>();
            room = s.CreateObject("Room(Clone)", new Vector3(5, 5, 0));
            var template = new SceneObject("Chest") { Tag = Tags.Chest };
            template.AddComponent<SpriteView>();
            template.Add(new Chest
            {
                ChestType = type,
                loot = new List<SceneObject> { new("Loot") },
                chestAngry = new SceneObject("AngryChest"),
                openEffect = new SceneObject("OpenFx"),
                chest_closed = Picture.Solid("closed", 1, 1, Rgba.Black),
                chest_opened = Picture.Solid("opened", 1, 1, Rgba.White),
            });
            // The chest is copied from a template into the room at a spot different from the
            // room's own, so a replacement placed at the room's origin would be noticed.
            chest = s.Instantiate(template, new Vector3(7, 3, 0), Quaternion.Identity, room).GetComponent<Chest>()!;
        }, seed);
        world.Step();
        return (world, chest, room);
    }

    [Fact]
    public void An_angry_chest_is_replaced_where_it_stood_under_the_same_room()
    {
        var (world, chest, room) = Start(Chest.ChestTypes.Angry);
        using (world)
        {
            // Read before opening, since the angry chest destroys the one it replaces.
            var at = chest.Object.Position;
            chest.Open();
            chest.Open();
            world.Step();
            Assert.False(SceneObject.Exists(chest.Object));
            var angry = Assert.Single(room.Children, c => c.Name == "AngryChest(Clone)");
            Assert.Equal(at, angry.Position);
            // An angry chest gives neither loot nor the opening effect.
            Assert.DoesNotContain(world.Scene.Roots, r => r.Name is "OpenFx(Clone)" or "Loot(Clone)");
        }
    }

    [Fact]
    public void An_ordinary_chest_opens_once_and_drops_on_its_own_spot()
    {
        // Runs ten seeds because one of them may draw an angry chest, which the loop skips; the
        // using block still disposes that world on the way out.
        for (int seed = 1; seed <= 10; seed++)
        {
            var (world, chest, _) = Start(Chest.ChestTypes.Default, seed);
            using (world)
            {
                if (chest.ChestType == Chest.ChestTypes.Angry) continue; // the one-in-nine draw at start
                Assert.Equal("closed", chest.GetComponent<SpriteView>()!.Picture!.Name);
                chest.Open();
                chest.Open();
                world.Step();
                Assert.Equal("opened", chest.GetComponent<SpriteView>()!.Picture!.Name);
                var drops = world.Scene.Roots.Where(r => r.Name == "Loot(Clone)").ToList();
                // The empty catalogue hands out nothing, so the chest's own loot stands in.
                var drop = Assert.Single(drops);
                Assert.Equal(chest.Object.Position, drop.Position);
                Assert.Single(world.Scene.Roots, r => r.Name == "OpenFx(Clone)");
            }
        }
    }
}
