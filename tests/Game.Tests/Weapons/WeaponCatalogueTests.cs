/*
 * Checks the weapon and NPC catalogues in small worlds built by hand: which tier a roll picks, how
 * draws use up the lists, and what saving, loading and clearing do. Most tests pass a builder to
 * TestWorld, which runs it during construction and so assigns the captured catalogue variable
 * before the test reads it. Persistence is tested by opening a second world on the first one's
 * data folder. The builder then runs again, and the same variable points at the new catalogue.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

public sealed class WeaponCatalogueTests
{
    /// <summary>
    /// The rows sit on both sides of each boundary: 1 to 60 is rare, 61 to 80 epic, 81 to 99
    /// legendary. Roll 0 falls outside the rare band and is legendary too.
    /// </summary>
    [Theory]
    [InlineData(0, "Legendary")]
    [InlineData(1, "Rare")]
    [InlineData(60, "Rare")]
    [InlineData(61, "Epic")]
    [InlineData(80, "Epic")]
    [InlineData(81, "Legendary")]
    [InlineData(99, "Legendary")]
    public void Rolls_map_to_tiers(int roll, string tier) => Assert.Equal(tier, Weapons.TierOf(roll).ToString());

    /// <summary>Six templates with ids 0-5: 0-1 rare, 2-3 epic, 4 legendary, 5 special.</summary>
    private static Weapons Catalogue(Scene s)
    {
        var templates = Enumerable.Range(0, 6).Select(i =>
        {
            var t = Rigs.WeaponTemplate("Gun" + i);
            t.GetComponent<Weapon>()!.weapon_id = i;
            return t.GetComponent<Weapon>()!;
        }).ToList();
        var weapons = s.CreateObject(Names.Weapons).AddComponent<Weapons>();
        var d = weapons.weaponsData;
        d.AllWeaponsList.AddRange(templates);
        d.RareWeaponsList.AddRange(templates.Take(2));
        d.EpicWeaponsList.AddRange(templates.Skip(2).Take(2));
        d.LegendaryWeaponsList.Add(templates[4]);
        d.SpecialWeaponsList.Add(templates[5]);
        // Draws use the scene object lists such as rare_weapons, so these must be filled from the
        // records just added.
        weapons.FillListsFromData();
        return weapons;
    }

    /// <summary>
    /// Keeps the list's own order, so comparisons also catch a reordering.
    /// </summary>
    private static int[] Ids(List<Weapon> list) => list.Select(w => w.weapon_id).ToArray();

    [Fact]
    public void Draws_hand_out_each_tiered_weapon_once_then_fall_back_without_failing()
    {
        Weapons cat = null!;
        using var w = new TestWorld(s => cat = Catalogue(s));
        // Five draws must empty all three tiers whatever the rolls, so a roll landing on a used-up
        // tier has to yield a weapon from another. ToList runs the draws once; left lazy, each
        // enumeration would draw again.
        var drawn = Enumerable.Range(0, 5).Select(_ => cat.GetRandomWeapon()!.GetComponent<Weapon>()!.weapon_id).ToList();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, drawn.OrderBy(i => i));
        Assert.Empty(cat.weaponsData.RareWeaponsList);
        Assert.Empty(cat.legendary_weapons);
        Assert.Equal(6, cat.weaponsData.AllWeaponsList.Count); // ids stay valid
        Assert.NotNull(cat.GetRandomWeapon());
    }

    [Fact]
    public void A_saved_catalogue_comes_back_in_a_later_scene_with_every_tier_in_order()
    {
        Weapons cat = null!;
        using var w = new TestWorld(s => cat = Catalogue(s));
        // Drops id 2, leaving epic as 3 alone. The builder refills epic with 2 and 3 in the later
        // world, so finding only 3 there proves the file was loaded.
        cat.weaponsData.EpicWeaponsList.RemoveAt(0);
        cat.SaveLists();
        Assert.Equal(1, w.Host.Prefs.GetInt(Keys.HasWeaponsSaved));
        Assert.Equal(File.ReadAllText(Path.Combine(w.DataDir, Weapons.FileName)), w.Host.Prefs.GetString(Keys.AllWeaponsList));

        // A later launch on the same data folder.
        using var later = new TestWorld(s => cat = Catalogue(s), dataDir: w.DataDir);
        later.Seconds(1.05f); // the catalogue loads a second after its start
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, Ids(cat.weaponsData.AllWeaponsList));
        Assert.Equal(new[] { 0, 1 }, Ids(cat.weaponsData.RareWeaponsList));
        Assert.Equal(new[] { 3 }, Ids(cat.weaponsData.EpicWeaponsList));
        Assert.Equal(new[] { 4 }, Ids(cat.weaponsData.LegendaryWeaponsList));
        Assert.Equal(new[] { 5 }, Ids(cat.weaponsData.SpecialWeaponsList));
        Assert.Equal(new[] { "Gun3" }, cat.epic_weapons.Select(o => o.Name));
    }

    /// <summary>
    /// The last row is a well-formed file of empty lists with the flag unset; loading it would
    /// leave zero weapons, so the counts of 6 and 2 show it was ignored.
    /// </summary>
    [Theory]
    [InlineData("not json at all", 1)]
    [InlineData("{\"AllWeaponsList\":[0,1]}", 1)]
    [InlineData("{\"AllWeaponsList\":[0],\"RareWeaponsList\":[0,\"x\"],\"EpicWeaponsList\":[],\"LegendaryWeaponsList\":[],\"SpecialWeaponsList\":[]}", 1)]
    [InlineData("{}", 1)]
    [InlineData(null, 1)]
    [InlineData("{\"AllWeaponsList\":[],\"RareWeaponsList\":[],\"EpicWeaponsList\":[],\"LegendaryWeaponsList\":[],\"SpecialWeaponsList\":[]}", 0)]
    public void A_missing_bad_or_foreign_file_or_a_missing_flag_leaves_the_scene_lists(string? fileText, int flag)
    {
        Weapons cat = null!;
        using var w = new TestWorld(s =>
        {
            cat = Catalogue(s);
            if (flag == 1) s.Host.Prefs.SetInt(Keys.HasWeaponsSaved, 1);
        });
        // The folder is known only once the world exists, and the file must be there before the
        // load one second in.
        if (fileText is not null) File.WriteAllText(Path.Combine(w.DataDir, Weapons.FileName), fileText);
        w.Seconds(1.05f);
        Assert.Equal(6, cat.weaponsData.AllWeaponsList.Count);
        Assert.Equal(2, cat.rare_weapons.Count);
    }

    [Fact]
    public void Clearing_writes_an_empty_record_and_touches_nothing_else()
    {
        Weapons cat = null!;
        using var w = new TestWorld(s => cat = Catalogue(s));
        cat.SaveLists();
        cat.ClearWeaponData();
        Assert.Equal("{}", File.ReadAllText(Path.Combine(w.DataDir, Weapons.FileName)));
        // The flag set by SaveLists survives the clear, as do the lists in memory.
        Assert.Equal(1, w.Host.Prefs.GetInt(Keys.HasWeaponsSaved));
        Assert.Equal(2, cat.rare_weapons.Count);
    }

    [Fact]
    public void The_npc_catalogue_hands_out_each_npc_once_and_restores_its_saved_list()
    {
        NPCs npcs = null!;
        // Built once and shared by both worlds, so the drawn NPC can be looked up by reference in
        // the later one.
        SceneObject[] templates = Enumerable.Range(0, 3).Select(i =>
        {
            var t = TestWorld.Template("Npc" + i, Tags.NPC);
            t.AddComponent<NPC>().Name = "Npc" + i;
            return t;
        }).ToArray();
        void Build(Scene s)
        {
            npcs = s.CreateObject(Names.NPCs).AddComponent<NPCs>();
            npcs.weaponsData.AllWeaponsList.AddRange(templates.Select(t => t.GetComponent<NPC>()!));
            npcs.FillListsFromData();
        }
        using var w = new TestWorld(Build);
        var first = npcs.GetRandomWeapon()!;
        Assert.DoesNotContain(first, npcs.all_weapons);
        npcs.SaveLists();

        using var later = new TestWorld(Build, dataDir: w.DataDir);
        // Build has just put all three NPCs back, so a count of two can only come from the saved
        // list.
        npcs.LoadLists();
        Assert.Equal(2, npcs.all_weapons.Count);
        Assert.DoesNotContain(first, npcs.all_weapons);
    }
}
