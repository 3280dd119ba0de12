namespace Undercroft.Engine;

/// <summary>
/// Independent seeded random streams, one per concern, all derived from the run seed, so draws for
/// one concern (growing a level) never shift because another (combat, effects) drew more or less.
/// </summary>
public sealed class RandomStreams
{
    private readonly Dictionary<string, GameRandom> streams = new();

    public RandomStreams(int seed) { Seed = seed; }

    public int Seed { get; private set; }

    /// <summary>The stream of a concern, created on first use.</summary>
    public GameRandom this[string concern]
    {
        get
        {
            if (!streams.TryGetValue(concern, out var r)) streams[concern] = r = new GameRandom(Derive(Seed, concern));
            return r;
        }
    }

    /// <summary>Restarts every stream from a new run seed.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        foreach (var (name, r) in streams) r.Reseed(Derive(seed, name));
    }

    /// <summary>A stable mix of the seed and the concern's name (string hash codes change per process).</summary>
    public static int Derive(int seed, string concern)
    {
        ulong h = 14695981039346656037UL ^ (uint)seed;
        foreach (char c in concern) { h ^= c; h *= 1099511628211UL; }
        h ^= h >> 33; h *= 0xff51afd7ed558ccdUL; h ^= h >> 33;
        return (int)(h & 0x7fffffff);
    }
}
