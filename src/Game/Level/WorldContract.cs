namespace Undercroft.Game;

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
    public const string BossFightName = "BossFight";
}

/// <summary>
/// Damage routing by tag: enemy and boss kinds share no base type, so a caller tries each kind the
/// object carries and skips the rest silently.
/// </summary>
public static class Damage
{
    public static void ToEnemy(Engine.SceneObject obj, int damage)
    {
        obj.GetComponent<Enemy>()?.TakeDamage(damage);
        obj.GetComponent<Magician_Enemy>()?.TakeDamage(damage);
        obj.GetComponent<EnemyBee>()?.TakeDamage(damage);
    }

    /// <summary>Subtracts from the current bar's health of every boss kind present.</summary>
    public static void SubtractBossHealth(Engine.SceneObject obj, int damage)
    {
        if (obj.GetComponent<Boss_Tarvel>() is { } a) a.health -= damage;
        if (obj.GetComponent<Quillo_Boss>() is { } b) b.health -= damage;
        if (obj.GetComponent<Boss_Morrik>() is { } c) c.health -= damage;
    }

    public static void ToBoss(Engine.SceneObject obj, int damage)
    {
        obj.GetComponent<Boss_Tarvel>()?.TakeDamage(damage);
        obj.GetComponent<Quillo_Boss>()?.TakeDamage(damage);
        obj.GetComponent<Boss_Morrik>()?.TakeDamage(damage);
    }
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
    /// <summary>Tips, notes, voice lines, music picks: what is said and played.</summary>
    public const string Flavour = "flavour";
}
