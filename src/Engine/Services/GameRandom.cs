namespace Undercroft.Engine;

/// <summary>The one seeded random source. Integer draws are in [a, b); float draws in [a, b].</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) { Seed = seed; rng = new Random(seed); }

    /// <summary>Draws from a given source (tests use one that yields chosen values).</summary>
    internal GameRandom(Random source) { rng = source; }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; rng = new Random(seed); }

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Grid points of a float draw: fine enough for any range the game uses.</summary>
    internal const int FloatSteps = 1 << 24;

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (!(max > min)) return min;
        // Draw on a closed grid so that both ends are reachable; the end points are returned
        // exactly, since min + (max - min) need not round back to max.
        int k = rng.Next(FloatSteps + 1);
        if (k == 0) return min;
        if (k == FloatSteps) return max;
        float v = min + (max - min) * (k / (float)FloatSteps);
        return Math.Clamp(v, min, max);
    }

    public float Value => Range(0f, 1f);

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
