namespace Undercroft.Game.World;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;

/// <summary>A chest dropped by a cleared room; opens once when the player walks into it.</summary>
public sealed class Chest : Component
{
    public enum ChestTypes { Default = 0, Angry = 1 }

    public ChestTypes ChestType;
    public Weapons? weapons;
    public SceneObject? spawnEffect;
    public SceneObject? openEffect;
    public Picture? chest_opened;
    public Picture? chest_closed;
    public List<SceneObject> loot = new();
    public bool isOpened;
    public SceneObject? chestAngry;
    public SceneObject? player;

    private GameRandom Loot => Host.Streams[RandomConcerns.Loot];

    /// <summary>The one lot of 0..8 that turns an ordinary chest angry.</summary>
    private const int AngryLot = 4;

    protected override void OnStart()
    {
        // A hero who walked in before this start step opened it and keeps it.
        player ??= FindComponent<Player>()?.Object;
        if (spawnEffect is not null) Instantiate(spawnEffect, Position);
        if (GetComponent<SpriteView>() is { } sprite) sprite.Picture = chest_closed;
        weapons = Find(Names.Weapons)?.GetComponent<Weapons>();
        if (Loot.Range(0, 9) == AngryLot) ChestType = ChestTypes.Angry;
    }

    /// <summary>Opens the chest for <paramref name="by"/>, the hero who walked into it, who becomes its <see cref="player"/>.</summary>
    public void Open(SceneObject? by = null)
    {
        if (isOpened) return;
        if (by is not null) player = by;
        if (ChestType == ChestTypes.Default)
        {
            var drop = Loot.Range(0, 3) == 0 ? weapons?.GetRandomWeapon() ?? RandomLoot() : RandomLoot();
            if (openEffect is not null) Instantiate(openEffect, Position);
            if (drop is not null) Instantiate(drop, Position);
            if (GetComponent<SpriteView>() is { } sprite) sprite.Picture = chest_opened;
        }
        else if (ChestType == ChestTypes.Angry)
        {
            if (chestAngry is not null) Instantiate(chestAngry, Position, null, Object.Parent);
            Destroy(Object);
        }
        isOpened = true;
    }

    /// <summary>The chest's own loot; also what a chest gives when the catalogue knows no weapon at all.</summary>
    private SceneObject? RandomLoot() => loot.Count == 0 ? null : loot[Loot.Range(0, loot.Count)];
}
