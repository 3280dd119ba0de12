namespace Undercroft.Game.Level;


/// <summary>Tags carried by scene objects and looked for by the components.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string Boss = "Boss";
    public const string Building = "building";
    public const string Wall = "Wall";
    public const string DestroyingBox = "DestroyingBox";
    public const string ExplosingBox = "ExplosingBox";
    public const string FireBox = "FireBox";
    public const string Bullet = "Bullet";
    public const string Ice = "Ice";
    public const string Healing = "Healing";
    public const string Shield = "Shield";
    public const string Weapon = "Weapon";
    public const string Note = "Note";
    public const string NPC = "NPC";
    public const string Chest = "Chest";
    public const string Rooms = "Rooms";
    public const string RoomPoint = "RoomPoint";
    public const string WeaponRoom = "WeaponRoom";
    public const string MainCamera = "MainCamera";
}

/// <summary>Object names that components look up or test.</summary>
public static class Names
{
    public const string Music = "Music";
    public const string Weapons = "Weapons";
    public const string NPCs = "NPCs";
    public const string MainRoom = "MainRoom";
    public const string Spawner = "Spawner";
    public const string FlinkClone = "Enemy_Flink(Clone)";
    public static readonly string[] WallPrefixes = { "Top", "Bottom", "Left", "Right" };
}

/// <summary>Layers with a fixed meaning; every other layer choice is a mask in the content.</summary>
public static class GameLayers
{
    /// <summary>Where an opened wall goes, out of the rays' masks.</summary>
    public const int Default = 0;
    /// <summary>Free floor for random-point tests.</summary>
    public const int Floor = 3;
    // Content layers (masks are built from these in the content code).
    public const int Walls = 6;
    public const int Player = 7;
    public const int Enemies = 8;
    public const int Projectiles = 9;
    public const int RoomPoints = 10;
    public const int Rooms = 11;
    public const int Items = 12;
    public const int Boxes = 13;
    public const int Doors = 14;
    /// <summary>Fire patches and ice sheets: triggers that only the player and enemies meet.</summary>
    public const int Hazards = 15;
}

/// <summary>The run's fixed rules, stated once for every part that counts with them.</summary>
public static class RunRules
{
    /// <summary>The stage of the last boss: its fall ends the run, and a run never stands past it.</summary>
    public const int LastStage = 3;
    /// <summary>The hero's full health: the saved health, the top-ups and the clamp of every physics step stay within it.</summary>
    public const int MaxHealth = 100;
    /// <summary>A rewarded video shows on every this-many-th level transition; the saved count runs 0 to one less.</summary>
    public const int AdsPeriod = 3;
}

/// <summary>Keys of the preference store.</summary>
public static class Keys
{
    public const string Stage = "Stage";
    public const string Level = "Level";
    public const string Health = "Health";
    public const string WeaponId = "Weapon_ID";
    public const string Ads = "ads";
    public const string HasWeaponsSaved = "hasWeaponsSaved";
    public const string HasNPCSaved = "hasNPCSaved";
    public const string AllWeaponsList = "allWeapons_List";
    public const string AllNPCList = "allNPC_List";
    public const string MusicVolume = "MusicVolume";
    public const string MasterVolume = "MasterVolume";
    public const string Variable1 = "Variable1";
}

/// <summary>Scene indices; the boss fight is also known by name.</summary>
public static class SceneIds
{
    public const int Menu = 0;
    public const int Dungeon = 1;
    public const int BossFight = 2;
    /// <summary>The look-and-feel room of the desktop program.</summary>
    public const int Showcase = 3;
    /// <summary>The staged busiest room (--scene hazards).</summary>
    public const int Hazards = 4;
    /// <summary>The opening and the closing comic on their own (--scene intro|outro).</summary>
    public const int Intro = 5, Outro = 6;
    public const string BossFightName = "BossFight";
}

/// <summary>
/// The random streams of the game's concerns (host.Streams[...]); draws without a stream of their
/// own (combat, effects) use host.Random.
/// </summary>
public static class RandomConcerns
{
    /// <summary>Level growth: the room budget, room templates, spawn points.</summary>
    public const string Dungeon = "dungeon";
    /// <summary>What chests, catalogues, NPCs and cards hand out.</summary>
    public const string Loot = "loot";
    /// <summary>The second hero's own cards: a stream apart, so a game of one draws as it always has.</summary>
    public const string PartnerCards = "loot.partner";
    /// <summary>Tips, notes, voice lines, music picks: what is said and played.</summary>
    public const string Flavour = "flavour";
}
