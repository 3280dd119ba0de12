namespace Undercroft.Engine;

/// <summary>Layer masks: bit n set means layer n is seen.</summary>
public static class Layers
{
    public const int All = ~0;
    public static int Mask(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
    public static bool Contains(int mask, int layer) => (mask & (1 << layer)) != 0;
}
