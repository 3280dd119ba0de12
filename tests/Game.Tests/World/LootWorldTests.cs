/*
 * Loads the dungeon scene through TestWorld.Game and advances it in fixed steps of a sixtieth of a
 * second, so a wait is a frame count that converts to seconds. Each test builds and disposes its
 * own game, places objects or presses keys, runs frames, then inspects the scene, the preferences
 * or the saved files. Assertions have to follow the frames they depend on, because the effects
 * under test show up only once Host.Run or Host.Step has moved the game on.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>The small world pieces of loot on the real dungeon: the angry chest, the weapon stands, the debug keys.</summary>
public sealed class LootWorldTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void An_angry_chest_is_a_foe_that_chases_bites_and_falls_to_the_players_gun()
    {
        using var g = TestWorld.Game(6);
        var s = g.Load(SceneIds.Dungeon);
        g.Host.Run(200, Dt);
        var player = s.FindComponent<Player>()!;
        var c = ContentSet.Build(null);
        var start = player.Object.Position2 + new Vector2(4, 0);
        var foe = s.Instantiate(c.Items.AngryChest, new Vector3(start, 0), Quaternion.Identity);
        var enemy = foe.GetComponent<Enemy>()!;
        Assert.Equal(Tags.Enemy, foe.Tag);
        Assert.NotNull(foe.GetComponent<ChestAngry>());
        g.Host.Run(90, Dt);
        // Both distances are measured to where the player stands now, so a player who moved during
        // the 90 frames cannot pass for a chest that gave chase.
        Assert.True(Vector2.Distance(foe.Position2, player.Object.Position2) < Vector2.Distance(start, player.Object.Position2), "it did not come for the player");
        Assert.True(player.health < 100, "neither its bomb nor its bite hurt");

        // The player's own shots bring it down.
        player.health = 100;
        var shot = c.Projectiles.Pellet;
        int shots = 0;
        // Forty pellets at ten frames each cap the fight at 400 frames, so a chest that survives
        // fails the assertion below instead of hanging the test.
        while (SceneObject.Exists(foe) && shots++ < 40)
        {
            // Read again for each pellet because the chest keeps moving; a fixed spawn point would
            // soon miss it.
            var at = foe.Position2 + new Vector2(0, -1.5f);
            s.Instantiate(shot, new Vector3(at, 0), Quaternion.Identity);
            g.Host.Run(10, Dt);
        }
        Assert.False(SceneObject.Exists(foe), $"{enemy.health} health left after {shots} shots");
        Assert.Empty(g.Host.Log.Errors);
    }

    [Fact]
    public void Weapon_stands_get_catalogue_weapons_three_seconds_in_and_spinning_and_short_lived_props_behave()
    {
        using var g = TestWorld.Game(3);
        var s = g.Load(SceneIds.Dungeon);
        var points = new[] { s.CreateObject("StandA", new Vector3(3, 3, 0)), s.CreateObject("StandB", new Vector3(-3, 3, 0)) };
        s.CreateObject("Stands").Add(new SpawnWeapons { spawnPoints = points.ToList() });
        var spinner = s.CreateObject("Spinner").Add(new Rotate { speed = 90f });
        var spark = s.CreateObject("Spark").Add(new SelfDestroy { time = 0.5f });
        var weapons = s.Find(Names.Weapons)!.GetComponent<Weapons>()!;
        int tiered = weapons.rare_weapons.Count + weapons.epic_weapons.Count + weapons.legendary_weapons.Count;

        // 27 frames are 0.45 s, just short of the spark's 0.5 s; six more make 0.55 s.
        g.Host.Run(27, Dt);
        Assert.True(SceneObject.Exists(spark.Object));
        g.Host.Run(6, Dt); // just past half a second
        Assert.False(SceneObject.Exists(spark.Object));
        // 33 frames at 1.5 degrees each give 49.5; the range also admits one frame fewer, 48.
        Assert.InRange(spinner.Object.RotationZ, 48f, 50f); // 90 degrees a second, 33 frames
        // Matches positions exactly, and isInHand must be false so that a carried weapon is not
        // counted as stock.
        bool OnStand(SceneObject p) => s.Roots.Any(r => r.Tag == Tags.Weapon && r.GetComponent<Weapon>() is { isInHand: false } && r.Position == p.Position);
        // Brings the total to 170 frames, about 2.83 s, so the stands must still be empty; the
        // next 40 reach 3.5 s.
        g.Host.Run(60 * 2 + 17, Dt);
        Assert.DoesNotContain(points, OnStand);
        g.Host.Run(40, Dt);
        Assert.All(points, p => Assert.True(OnStand(p)));
        // Each of the two stands takes its weapon out of the tier lists, so the pool shrinks by
        // two.
        Assert.Equal(tiered - 2, weapons.rare_weapons.Count + weapons.epic_weapons.Count + weapons.legendary_weapons.Count);
    }

    [Fact]
    public void Control_S_saves_both_catalogues_and_their_flags_and_plain_S_only_walks()
    {
        using var g = TestWorld.Game(2);
        var s = g.Load(SceneIds.Dungeon);
        var input = g.Host.Input;
        g.Host.Run(70, Dt);
        // This local function hides the Path class inside the method, hence the full
        // System.IO.Path name.
        string Path(string f) => System.IO.Path.Combine(g.DataDir, f);

        input.SetKey(Key.S, true);
        g.Host.Step(Dt);
        input.SetKey(Key.S, false);
        g.Host.Step(Dt);
        Assert.False(File.Exists(Path(Weapons.FileName)) || File.Exists(Path(NPCs.FileName)));

        input.SetKey(Key.LeftControl, true);
        input.SetKey(Key.S, true);
        g.Host.Step(Dt);
        input.ReleaseAll();
        Assert.StartsWith("{\"AllWeaponsList\":[", File.ReadAllText(Path(Weapons.FileName)));
        Assert.StartsWith("{\"AllWeaponsList\":[\"NPC_", File.ReadAllText(Path(NPCs.FileName)));
        Assert.Equal(1, g.Host.Prefs.GetInt(Keys.HasWeaponsSaved));
        Assert.Equal(1, g.Host.Prefs.GetInt(Keys.HasNPCSaved));

        // Ctrl+L loads them back: a draw made since the save returns.
        var weapons = s.Find(Names.Weapons)!.GetComponent<Weapons>()!;
        // Counted before the draw, which removes a weapon from its list; only a reload can restore
        // the total.
        int before = weapons.rare_weapons.Count + weapons.epic_weapons.Count + weapons.legendary_weapons.Count;
        weapons.GetRandomWeapon();
        input.SetKey(Key.RightControl, true);
        input.SetKey(Key.L, true);
        g.Host.Step(Dt);
        input.ReleaseAll();
        Assert.Equal(before, weapons.rare_weapons.Count + weapons.epic_weapons.Count + weapons.legendary_weapons.Count);
        Assert.Empty(g.Host.Log.Errors);
    }
}
