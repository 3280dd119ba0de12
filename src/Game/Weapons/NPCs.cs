namespace Undercroft.Game.Weapons;

using System.Text.Json.Nodes;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.World;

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
    /// <summary>
    /// Names the JSON array in the file. A non-empty file without this member counts as damaged, so
    /// renaming it would lose earlier saves.
    /// </summary>
    private static readonly string[] Members = { "AllWeaponsList" };

    // Every NPC the catalogue has held, by template name: a file saved before a draw still names
    // the drawn NPC, and loading it must find that NPC although the list no longer holds it.
    [NotCopied] private readonly Dictionary<string, NPC> roster = new();

    protected override void OnCreate()
    {
        filePath = CatalogueFile.PathFor(Host, FileName);
        Remember();
    }

    protected override void OnStart()
    {
        filePath = CatalogueFile.PathFor(Host, FileName);
        Remember();
    }

    private void Remember()
    {
        foreach (var npc in weaponsData.AllWeaponsList)
            if (npc is not null && Component.Exists(npc)) roster.TryAdd(npc.Object.Name, npc);
    }

    /// <summary>Debug keys: Ctrl+S saves, Ctrl+L loads, each catalogue on its own.</summary>
    protected override void OnFrame()
    {
        if (!Input.CtrlHeld) return;
        if (Input.GetKeyDown(Key.S)) SaveLists();
        if (Input.GetKeyDown(Key.L)) LoadLists();
    }

    /// <summary>Hands out one NPC for good; null once every NPC has been handed out (the level then has none).</summary>
    public SceneObject? GetRandomWeapon()
    {
        if (all_weapons.Count == 0) return null;
        Remember();
        var item = all_weapons[Host.Streams[RandomConcerns.Loot].Range(0, all_weapons.Count)];
        all_weapons.Remove(item);
        if (item.GetComponent<NPC>() is { } npc) weaponsData.AllWeaponsList.Remove(npc);
        return item;
    }

    public void LoadLists()
    {
        filePath = CatalogueFile.PathFor(Host, FileName);
        if (Prefs.GetInt(Keys.HasNPCSaved) == 1)
        {
            // Saved entries are template names, of any NPC the catalogue has held.
            Remember();
            var known = roster;
            var loaded = new AllWeapons();
            if (CatalogueFile.TryLoad(this, filePath, Keys.AllNPCList, Members, new[] { loaded.AllWeaponsList }, (JsonNode n, out NPC? npc) =>
                {
                    npc = null;
                    if (n.GetValueKind() != System.Text.Json.JsonValueKind.String) return false;
                    npc = known.GetValueOrDefault(n.GetValue<string>());
                    return true;
                }))
                weaponsData = loaded;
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
        // With an empty path the text copy still reaches the store, but this save does not set the
        // flag that LoadLists checks.
        CatalogueFile.Save(this, filePath, text, Keys.AllNPCList, Keys.HasNPCSaved);
    }

    public void ClearWeaponData() => filePath = CatalogueFile.Clear(this, FileName);
}
