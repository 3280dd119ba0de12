using Undercroft.Engine;

namespace Undercroft.Game;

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

    public void Open() { isOpened = true; }
}

/// <summary>Marks the angry-chest template.</summary>
public sealed class ChestAngry : Component { }
