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

    public SceneObject? GetRandomWeapon() => null;
    public void GetSpecialWeapon(SceneObject weapon) { }
    public void LoadLists() { }
    public void FillListsFromData() { }
    public void SaveLists() { }
    public void ClearWeaponData() { }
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

    public SceneObject? GetRandomWeapon() => null;
    public void LoadLists() { }
    public void FillListsFromData() { }
    public void SaveLists() { }
    public void ClearWeaponData() { }
}
