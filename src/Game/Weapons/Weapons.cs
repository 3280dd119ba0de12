using System.Text.Json;
using System.Text.Json.Nodes;
using Undercroft.Engine;

namespace Undercroft.Game;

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

    /// <summary>Draws a tier (rare 60 %, epic 20 %, legendary 20 %) and hands out one of its templates for good.</summary>
    public SceneObject? GetRandomWeapon()
    {
        var drawn = TierOf(Random.Range(0, 100));
        if (TierLists(drawn).working.Count > 0) return TakeFrom(drawn);
        // An exhausted tier still yields a weapon: the first tier with one left, else any known weapon.
        foreach (var tier in FallbackOrder)
            if (TierLists(tier).working.Count > 0) return TakeFrom(tier);
        return all_weapons.Count > 0 ? all_weapons[Random.Range(0, all_weapons.Count)] : null;
    }

    private SceneObject TakeFrom(Tier tier)
    {
        var (working, record) = TierLists(tier);
        var item = working[Random.Range(0, working.Count)];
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
        if (Prefs.GetInt(Keys.HasWeaponsSaved) == 1 && CatalogueFile.TryRead(this, filePath, Keys.AllWeaponsList, out var root))
        {
            // Saved entries are weapon ids, resolved against the templates this scene knows.
            var known = new Dictionary<int, Weapon>();
            foreach (var list in RecordLists(weaponsData))
                foreach (var w in list) known.TryAdd(w.weapon_id, w);
            var loaded = new AllWeapons();
            if (CatalogueFile.ReadMembers(root, Members, RecordLists(loaded), (JsonNode n, out Weapon w) => known.TryGetValue(n.GetValue<int>(), out w!)))
                weaponsData = loaded;
            else Logger.Write($"weapon catalogue file {filePath} does not match this game; kept the scene's lists");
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

/// <summary>The NPC catalogue, saved to "NPCData.json".</summary>
public sealed class NPCs : Component
{
    public sealed class AllWeapons
    {
        public List<NPC> AllWeaponsList = new();
    }

    public List<SceneObject> all_weapons = new();
    public AllWeapons weaponsData = new();
    public string filePath = "";

    internal const string FileName = "NPCData.json";
    private static readonly string[] Members = { "AllWeaponsList" };

    protected override void OnCreate() => filePath = CatalogueFile.PathFor(Host, FileName);

    public SceneObject? GetRandomWeapon()
    {
        if (all_weapons.Count == 0) return null;
        var item = all_weapons[Random.Range(0, all_weapons.Count)];
        all_weapons.Remove(item);
        if (item.GetComponent<NPC>() is { } npc) weaponsData.AllWeaponsList.Remove(npc);
        return item;
    }

    public void LoadLists()
    {
        filePath = CatalogueFile.PathFor(Host, FileName);
        if (Prefs.GetInt(Keys.HasNPCSaved) == 1 && CatalogueFile.TryRead(this, filePath, Keys.AllNPCList, out var root))
        {
            // Saved entries are template names.
            var known = new Dictionary<string, NPC>();
            foreach (var npc in weaponsData.AllWeaponsList) known.TryAdd(npc.Object.Name, npc);
            var loaded = new AllWeapons();
            if (CatalogueFile.ReadMembers(root, Members, new[] { loaded.AllWeaponsList }, (JsonNode n, out NPC npc) => known.TryGetValue(n.GetValue<string>(), out npc!)))
                weaponsData = loaded;
            else Logger.Write($"NPC catalogue file {filePath} does not match this game; kept the scene's list");
        }
        FillListsFromData();
    }

    public void FillListsFromData()
    {
        all_weapons.Clear();
        foreach (var npc in weaponsData.AllWeaponsList) all_weapons.Add(npc.Object);
    }

    public void SaveLists()
    {
        string text = CatalogueFile.Serialize(Members, new[] { weaponsData.AllWeaponsList }, npc => JsonValue.Create(npc.Object.Name));
        CatalogueFile.Save(this, filePath, text, Keys.AllNPCList, Keys.HasNPCSaved);
    }

    public void ClearWeaponData() => filePath = CatalogueFile.Clear(this, FileName);
}

/// <summary>
/// The catalogue files: one JSON object of arrays, written whole and atomically; a missing,
/// unreadable or foreign file leaves the catalogue as it is.
/// </summary>
internal static class CatalogueFile
{
    public delegate bool Resolve<T>(JsonNode node, out T item);

    /// <summary>Empty when the host keeps no data folder (nothing is written then).</summary>
    public static string PathFor(Host host, string fileName) =>
        host.DataDir is null ? "" : host.DataDir + "/" + fileName;

    public static string Serialize<T>(string[] members, List<T>[] lists, Func<T, JsonNode?> id)
    {
        var root = new JsonObject();
        for (int i = 0; i < members.Length; i++)
        {
            var arr = new JsonArray();
            foreach (var item in lists[i]) arr.Add(id(item));
            root[members[i]] = arr;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// The text copy in the store, the path in the log, the file, then the saved flag, then the
    /// commit (a level transition holds the commits and makes one of them all).
    /// </summary>
    public static void Save(Component owner, string path, string text, string copyKey, string flagKey)
    {
        owner.Prefs.SetString(copyKey, text);
        owner.Logger.Write(path);
        if (Write(path, text, owner.Host)) owner.Prefs.SetInt(flagKey, 1);
        owner.Prefs.Save();
    }

    /// <summary>Writes an empty record; returns the recomputed path.</summary>
    public static string Clear(Component owner, string fileName)
    {
        var path = PathFor(owner.Host, fileName);
        Write(path, "{}", owner.Host);
        return path;
    }

    public static bool Write(string path, string text, Host host) => path.Length > 0 && SavedCatalogue.Write(host, path, text);

    public static bool TryRead(Component owner, string path, string copyKey, out JsonObject root) =>
        SavedCatalogue.TryRead(owner.Host, path, owner.Prefs.HasKey(copyKey) ? owner.Prefs.GetString(copyKey) : null, out root);

    /// <summary>Fills every list from its member; false when a member is missing or an entry is unknown.</summary>
    public static bool ReadMembers<T>(JsonObject root, string[] members, List<T>[] into, Resolve<T> resolve)
    {
        try
        {
            for (int i = 0; i < members.Length; i++)
            {
                if (root[members[i]] is not JsonArray arr) return false;
                foreach (var n in arr)
                {
                    // A list naming one template twice would hand it out twice.
                    if (n is null || !resolve(n, out var item) || into[i].Contains(item)) return false;
                    into[i].Add(item);
                }
            }
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or OverflowException)
        {
            return false;
        }
    }
}
