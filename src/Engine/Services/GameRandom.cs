namespace Undercroft.Engine;

/// <summary>The one seeded random source. Integer draws are in [a, b); float draws in [a, b].</summary>
public sealed class GameRandom
{
    private Random rng;

    public GameRandom(int seed) { Seed = seed; rng = new Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; rng = new Random(seed); }

    /// <summary>Uniform integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        if (max <= min) return min;
        // Draw on a closed grid so that both ends are reachable.
        const int steps = 1 << 24;
        int k = rng.Next(steps + 1);
        return min + (max - min) * (k / (float)steps);
    }

    public float Value => Range(0f, 1f);

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];
}
