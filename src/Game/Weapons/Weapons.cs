namespace Undercroft.Game.Weapons;

using System.Text.Json;
using System.Text.Json.Nodes;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>The weapon catalogue: templates by tier, saved to "weaponsData.json".</summary>
public sealed class Weapons : Component
{
    /// <summary>The saved record; lists hold the templates' Weapon components.</summary>
    public sealed class AllWeapons
    {
        public List<Weapon> AllWeaponsList = new();
        public List<Weapon> RareWeaponsList = new();
        public List<Weapon> EpicWeaponsList = new();
        public List<Weapon> LegendaryWeaponsList = new();
        public List<Weapon> SpecialWeaponsList = new();
    }

    public List<SceneObject> rare_weapons = new(), epic_weapons = new(), legendary_weapons = new(), all_weapons = new(), special_weapons = new();
    public AllWeapons weaponsData = new();
    public string filePath = "";

    internal const string FileName = "weaponsData.json";
    private static readonly string[] Members = { "AllWeaponsList", "RareWeaponsList", "EpicWeaponsList", "LegendaryWeaponsList", "SpecialWeaponsList" };

    protected override void OnCreate() => filePath = CatalogueFile.PathFor(Host, FileName);

    protected override void OnStart() => CallLater(nameof(LoadLists), 1f);

    /// <summary>Debug keys: Ctrl+S saves, Ctrl+L loads (plain S walks down).</summary>
    protected override void OnFrame()
    {
        if (!Input.CtrlHeld) return;
        if (Input.GetKeyDown(Key.S)) SaveLists();
        if (Input.GetKeyDown(Key.L)) LoadLists();
    }

    internal enum Tier { Rare, Epic, Legendary }
    private static readonly Tier[] FallbackOrder = { Tier.Rare, Tier.Epic, Tier.Legendary };

    /// <summary>Rolls 1-60 are rare, 61-80 epic, 0 and 81-99 legendary.</summary>
    internal static Tier TierOf(int roll) => roll is >= 1 and <= 60 ? Tier.Rare : roll is >= 61 and <= 80 ? Tier.Epic : Tier.Legendary;

    private (List<SceneObject> working, List<Weapon> record) TierLists(Tier tier) => tier switch
    {
        Tier.Rare => (rare_weapons, weaponsData.RareWeaponsList),
        Tier.Epic => (epic_weapons, weaponsData.EpicWeaponsList),
        _ => (legendary_weapons, weaponsData.LegendaryWeaponsList),
    };

    private GameRandom Loot => Host.Streams[RandomConcerns.Loot];

    /// <summary>
    /// Draws a tier (rare 60 %, epic 20 %, legendary 20 %) and hands out one of its templates for
    /// good. An exhausted tier still yields a weapon: the first tier with one left, rare first (the
    /// commonest stays commonest); when every tier is spent, any weapon of the whole list, which is
    /// never reduced, so it may repeat. Only a catalogue that knows no weapon at all gives null.
    /// </summary>
    public SceneObject? GetRandomWeapon()
    {
        var drawn = TierOf(Loot.Range(0, 100));
        if (TierLists(drawn).working.Count > 0) return TakeFrom(drawn);
        foreach (var tier in FallbackOrder)
            if (TierLists(tier).working.Count > 0) return TakeFrom(tier);
        return all_weapons.Count > 0 ? all_weapons[Loot.Range(0, all_weapons.Count)] : null;
    }

    private SceneObject TakeFrom(Tier tier)
    {
        var (working, record) = TierLists(tier);
        var item = working[Loot.Range(0, working.Count)];
        working.Remove(item);
        if (item.GetComponent<Weapon>() is { } w) record.Remove(w);
        return item;
    }

    public void GetSpecialWeapon(SceneObject weapon)
    {
        special_weapons.Remove(weapon);
        if (weapon.GetComponent<Weapon>() is { } w) weaponsData.SpecialWeaponsList.Remove(w);
    }

    /// <summary>A record's lists in the order of <see cref="Members"/>.</summary>
    private static List<Weapon>[] RecordLists(AllWeapons data) => new[]
    {
        data.AllWeaponsList, data.RareWeaponsList, data.EpicWeaponsList,
        data.LegendaryWeaponsList, data.SpecialWeaponsList,
    };

    public void LoadLists()
    {
        if (Prefs.GetInt(Keys.HasWeaponsSaved) == 1)
        {
            // Saved entries are weapon ids, resolved against the templates this scene knows.
            var known = new Dictionary<int, Weapon>();
            foreach (var list in RecordLists(weaponsData))
                foreach (var w in list) known.TryAdd(w.weapon_id, w);
            var loaded = new AllWeapons();
            if (CatalogueFile.TryLoad(this, filePath, Keys.AllWeaponsList, Members, RecordLists(loaded), (JsonNode n, out Weapon? w) =>
                {
                    w = null;
                    if (n.GetValueKind() != System.Text.Json.JsonValueKind.Number || !n.AsValue().TryGetValue<int>(out var id)) return false;
                    w = known.GetValueOrDefault(id);
                    return true;
                }))
            {
                // The whole list maps saved ids to templates and no draw reduces it, so the scene's
                // own is always the truer one (a newer game may know more weapons than the save).
                loaded.AllWeaponsList = weaponsData.AllWeaponsList;
                weaponsData = loaded;
            }
        }
        FillListsFromData();
    }

    public void FillListsFromData()
    {
        var working = new[] { all_weapons, rare_weapons, epic_weapons, legendary_weapons, special_weapons };
        var record = RecordLists(weaponsData);
        foreach (var list in working) list.Clear();
        for (int i = 0; i < working.Length; i++)
            foreach (var w in record[i]) working[i].Add(w.Object);
    }

    public void SaveLists()
    {
        string text = CatalogueFile.Serialize(Members, RecordLists(weaponsData), w => JsonValue.Create(w.weapon_id));
        CatalogueFile.Save(this, filePath, text, Keys.AllWeaponsList, Keys.HasWeaponsSaved);
    }

    public void ClearWeaponData() => filePath = CatalogueFile.Clear(this, FileName);
}
