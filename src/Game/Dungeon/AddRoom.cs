using System.Collections;
using System.Numerics;
using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>A room's encounter: closes on entry, fills with enemies, reopens when they are gone.</summary>
public sealed class AddRoom : Component
{
    public SceneObject[] walls = Array.Empty<SceneObject>();
    public SceneObject? wallEffect;
    public SceneObject[] enemyTypes = Array.Empty<SceneObject>();
    public int maxEnemiesInRoom;
    public List<SceneObject> enemies = new();
    public bool spawned;
    public bool wallsDestroyed;
    public SceneObject[] enemySpawners = Array.Empty<SceneObject>();
    public SceneObject? chest;
    public float upperSpawnBorder;
    public float rightSpawnBorder;
    public int layerMask;

    public void RandomizePositions() { }
    public void CloseWalls() { }
    public void DestroyWalls() { }
    public void GenerateChest() { }
}
