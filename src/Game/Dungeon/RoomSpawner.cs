using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>A spawn point that grows one neighbouring room while the level's budget lasts.</summary>
public sealed class RoomSpawner : Component
{
    public enum Direction { Top = 0, Bottom = 1, Left = 2, Right = 3, None = 4 }

    /// <summary>Room budget of the current level.</summary>
    public static int maxNumberOfRooms;
    /// <summary>Rooms of the current level, the first included.</summary>
    public static int NumberOfRooms;

    public Direction direction;
    public RoomVariants? variants;
    public int rand;
    public bool spawned;
    public float spawnTime = 3f;
    public RoomSpawner? temp;

    public void Spawn() { }
}
