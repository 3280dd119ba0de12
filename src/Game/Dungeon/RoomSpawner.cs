namespace Undercroft.Game.Dungeon;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>A spawn point that grows one neighbouring room while the level's budget lasts.</summary>
public sealed class RoomSpawner : Component
{
    public enum Direction { Top = 0, Bottom = 1, Left = 2, Right = 3, None = 4 }

    /// <summary>Room budget of the current level (of the game running on this thread).</summary>
    public static int maxNumberOfRooms { get => RunCounters.Current.MaxRooms; set => RunCounters.Current.MaxRooms = value; }
    /// <summary>Rooms of the current level, the first included.</summary>
    public static int NumberOfRooms { get => RunCounters.Current.Rooms; set => RunCounters.Current.Rooms = value; }

    public Direction direction;
    public RoomVariants? variants;
    public int rand;
    public bool spawned;
    public float spawnTime = 3f;
    public RoomSpawner? temp;

    /// <summary>The float nearest to 1e-10: a point this close to the origin counts as at it.</summary>
    private const float OriginEpsilonSq = 9.99999944e-11f;
    private const float SpawnDelay = 0.2f;

    protected override void OnStart()
    {
        spawned = false;
        variants = FindWithTag(Tags.Rooms)?.GetComponent<RoomVariants>();
        Destroy(Object, spawnTime);
        CallLater(nameof(Spawn), SpawnDelay);
    }

    public void Spawn()
    {
        // A point at the origin stays unmarked, so it never blocks the points around the first room.
        if (Position.LengthSquared() < OriginEpsilonSq) return;
        // The budget test and the increment sit together: points firing in one frame never overshoot.
        if (!spawned && NumberOfRooms < maxNumberOfRooms)
        {
            var list = direction switch
            {
                Direction.Top => variants?.TopRooms,
                Direction.Bottom => variants?.BottomRooms,
                Direction.Left => variants?.LeftRooms,
                Direction.Right => variants?.RightRooms,
                _ => null,
            };
            if (list is { Length: > 0 })
            {
                // Level growth draws from its own stream, so what combat and effects draw never reshapes the level.
                rand = Host.Streams[RandomConcerns.Dungeon].Range(0, list.Length);
                var template = list[rand];
                Instantiate(template, Position, template.Rotation);
                NumberOfRooms++;
            }
        }
        spawned = true;
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (other.Object.Tag != Tags.RoomPoint) return;
        temp = other.Object.GetComponent<RoomSpawner>();
        if (temp is { spawned: true }) Destroy(Object);
    }
}
