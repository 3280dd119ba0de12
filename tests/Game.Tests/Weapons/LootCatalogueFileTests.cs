namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>The catalogue files across launches of the real dungeon scene, whole and damaged.</summary>
public sealed class LootCatalogueFileTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string dir = Path.Combine(Path.GetTempPath(), "undercroft-loot-" + Guid.NewGuid().ToString("N"));

    public LootCatalogueFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>A launch on the shared data folder: a new host, the dungeon loaded and run past the catalogue's load.</summary>
    private (Host host, Scene scene) Launch(int seed = 1)
    {
        var host = new Host(new HostOptions { Seed = seed, DataDir = dir });
        GameScenes.Register(host);
        var scene = host.LoadScene(SceneIds.Dungeon);
        host.Run(70, Dt); // the weapon catalogue loads its file a second after its start
        return (host, scene);
    }

    private static int[] Ids(IEnumerable<SceneObject> templates) => templates.Select(t => t.GetComponent<Weapon>()!.weapon_id).OrderBy(i => i).ToArray();

    private static int[] Tiered(Weapons w) => Ids(w.rare_weapons.Concat(w.epic_weapons).Concat(w.legendary_weapons));

    private static readonly int[] SceneTiers = Ids(new[] { ContentSet.Build(null).Weapons }.SelectMany(c => c.RareTier.Concat(c.EpicTier).Concat(c.LegendaryTier)));

    [Fact]
    public void Draws_saved_by_a_transition_never_come_back_in_later_launches_and_the_wipe_restores_the_scene_lists()
    {
        // First launch: three chests' worth of draws, then the portal saves; two more draws after it.
        var (host, scene) = Launch();
        var weapons = scene.Find(Names.Weapons)!.GetComponent<Weapons>()!;
        Assert.Equal(SceneTiers, Tiered(weapons));
        var saved = Enumerable.Range(0, 3).Select(_ => weapons.GetRandomWeapon()!.GetComponent<Weapon>()!.weapon_id).ToArray();
        scene.FindComponent<GameManager>()!.NextLevel(false);
        var unsaved = Enumerable.Range(0, 2).Select(_ => weapons.GetRandomWeapon()!.GetComponent<Weapon>()!.weapon_id).ToArray();

        // Second launch: a saved run, so a level NPC is drawn too.
        var (host2, scene2) = Launch(seed: 2);
        var weapons2 = scene2.Find(Names.Weapons)!.GetComponent<Weapons>()!;
        Assert.Equal(SceneTiers.Except(saved).OrderBy(i => i), Tiered(weapons2));
        Assert.All(unsaved, id => Assert.Contains(id, Tiered(weapons2))); // forgotten: no save came after them
        var npcs2 = scene2.Find(Names.NPCs)!.GetComponent<NPCs>()!;
        var placed = Assert.Single(scene2.Roots, r => r.Tag == Tags.NPC);
        string placedName = placed.Name.Replace("(Clone)", "");
        Assert.DoesNotContain(npcs2.all_weapons, n => n.Name == placedName);
        scene2.FindComponent<GameManager>()!.NextLevel(false);

        // Third launch: neither the saved weapons nor the NPC met in the second come again.
        var (host3, scene3) = Launch(seed: 3);
        var weapons3 = scene3.Find(Names.Weapons)!.GetComponent<Weapons>()!;
        Assert.Empty(Tiered(weapons3).Intersect(saved));
        var npcs3 = scene3.Find(Names.NPCs)!.GetComponent<NPCs>()!;
        Assert.DoesNotContain(npcs3.all_weapons, n => n.Name == placedName);
        Assert.DoesNotContain(scene3.Roots, r => r.Tag == Tags.NPC && r.Name == placed.Name);

        // The wipe: the weapon file holds exactly "{}", the flags are gone, and the next launch has every weapon again.
        scene3.FindComponent<GameManager>()!.DeleteSavedState();
        Assert.Equal("{}", File.ReadAllText(Path.Combine(dir, Weapons.FileName)));
        Assert.False(host3.Prefs.HasKey(Keys.HasWeaponsSaved));
        var (host4, scene4) = Launch(seed: 4);
        Assert.Equal(SceneTiers, Tiered(scene4.Find(Names.Weapons)!.GetComponent<Weapons>()!));
        foreach (var h in new[] { host, host2, host3, host4 }) Assert.Empty(h.Log.Errors);
    }

    [Fact]
    public void The_load_key_brings_back_an_npc_drawn_since_the_save_that_the_file_lists()
    {
        var (_, scene) = Launch();
        scene.FindComponent<GameManager>()!.NextLevel(false); // saves the whole NPC list
        var (host2, scene2) = Launch(seed: 2);
        var npcs = scene2.Find(Names.NPCs)!.GetComponent<NPCs>()!;
        string placed = Assert.Single(scene2.Roots, r => r.Tag == Tags.NPC).Name.Replace("(Clone)", "");
        Assert.DoesNotContain(npcs.all_weapons, n => n.Name == placed); // drawn for this level

        host2.Input.SetKey(Key.LeftControl, true);
        host2.Input.SetKey(Key.L, true);
        host2.Step(Dt);
        host2.Input.ReleaseAll();
        host2.Step(Dt);
        Assert.Contains(npcs.all_weapons, n => n.Name == placed);
        Assert.Equal(npcs.weaponsData.AllWeaponsList.Count, npcs.all_weapons.Count);
        Assert.All(npcs.weaponsData.AllWeaponsList, Assert.NotNull);
        Assert.Empty(host2.Log.Errors);
    }

    public static TheoryData<string, string, bool> Damaged => new()
    {
        // file, what lies there ("<dir>" for a directory), whether the file is kept aside
        { Weapons.FileName, "{\"AllWeaponsList\":[0,1,2],\"RareWeaponsList\":[1,2", true },
        { Weapons.FileName, "this is not json", true },
        { Weapons.FileName, "{\"AllWeaponsList\":\"all\",\"RareWeaponsList\":[],\"EpicWeaponsList\":[],\"LegendaryWeaponsList\":[],\"SpecialWeaponsList\":[]}", true },
        { Weapons.FileName, "{\"AllWeaponsList\":[0],\"RareWeaponsList\":[\"1\"],\"EpicWeaponsList\":[],\"LegendaryWeaponsList\":[],\"SpecialWeaponsList\":[]}", true },
        { Weapons.FileName, "", true },
        { Weapons.FileName, "<dir>", true },
        { NPCs.FileName, "{\"AllWeaponsList\":[\"NPC_Hermit\",", true },
        { NPCs.FileName, "[1,2,3]", true },
        { NPCs.FileName, "{\"AllWeaponsList\":[1,2]}", true },
        { NPCs.FileName, "", true },
        { NPCs.FileName, "<dir>", true },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_catalogue_file_leaves_a_playable_level_is_kept_aside_and_logged_once(string file, string content, bool keptAside)
    {
        var path = Path.Combine(dir, file);
        if (content == "<dir>") Directory.CreateDirectory(Path.Combine(path, "inner"));
        else File.WriteAllText(path, content);
        var prefs = new Preferences(Path.Combine(dir, "prefs.json"));
        prefs.SetInt(Keys.HasWeaponsSaved, 1);
        prefs.SetInt(Keys.HasNPCSaved, 1);
        prefs.SetInt(Keys.Stage, 1); // a saved run, so the level start loads the NPC catalogue
        prefs.SetInt(Keys.Level, 1);
        prefs.Save();
        File.WriteAllText(Path.Combine(dir, Weapons.FileName == file ? NPCs.FileName : Weapons.FileName), "{}");

        var (host, scene) = Launch();
        AssertPlayable(host, scene);
        Assert.Equal(SceneTiers, Tiered(scene.Find(Names.Weapons)!.GetComponent<Weapons>()!));
        Assert.Equal(keptAside, Directory.EnumerateFileSystemEntries(dir, file + ".corrupt-*").Any());
        if (keptAside) Assert.False(File.Exists(path) || Directory.Exists(path));
        Assert.Single(host.Log.Recent, l => l.Contains(path + " is"));

        // The next save replaces the damaged file with a whole one.
        scene.FindComponent<GameManager>()!.NextLevel(false);
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void Entries_naming_templates_the_game_lacks_are_skipped_with_one_line_and_the_rest_loads()
    {
        var path = Path.Combine(dir, Weapons.FileName);
        File.WriteAllText(path, "{\"AllWeaponsList\":[0,1,2],\"RareWeaponsList\":[1,901,1],\"EpicWeaponsList\":[7,902],\"LegendaryWeaponsList\":[8],\"SpecialWeaponsList\":[903]}");
        File.WriteAllText(Path.Combine(dir, NPCs.FileName), "{\"AllWeaponsList\":[\"NPC_Irma\",\"NPC_Gone\"]}");
        var prefs = new Preferences(Path.Combine(dir, "prefs.json"));
        prefs.SetInt(Keys.HasWeaponsSaved, 1);
        prefs.SetInt(Keys.HasNPCSaved, 1);
        prefs.SetInt(Keys.Stage, 1);
        prefs.SetInt(Keys.Level, 1);
        prefs.Save();

        var (host, scene) = Launch();
        AssertPlayable(host, scene);
        var weapons = scene.Find(Names.Weapons)!.GetComponent<Weapons>()!;
        Assert.Equal(new[] { 1, 7, 8 }, Tiered(weapons));
        Assert.Equal(ContentSet.Build(null).Weapons.All.Count, weapons.weaponsData.AllWeaponsList.Count); // every id still maps
        Assert.Single(host.Log.Recent, l => l.Contains(path + ": skipped 4 entries"));
        // The one NPC the save still names is the level's NPC; the other is gone for good.
        Assert.Single(scene.Roots, r => r.Name == "NPC_Irma(Clone)");
        Assert.Empty(scene.Find(Names.NPCs)!.GetComponent<NPCs>()!.all_weapons);
        Assert.True(File.Exists(path));
    }

    private static void AssertPlayable(Host host, Scene scene)
    {
        var player = scene.FindComponent<Player>()!;
        Assert.True(SceneObject.Exists(player.WeaponInHand));
        host.Input.SetKey(Key.D, true);
        host.Input.SetMouseButton(0, true);
        var x = player.Object.Position.X;
        host.Run(60, Dt);
        host.Input.ReleaseAll();
        Assert.True(player.Object.Position.X > x + 1f, "the player did not move");
        Assert.Empty(host.Log.Errors);
        Assert.Equal(SceneIds.Dungeon, host.Scene!.Index);
    }
}
