namespace Undercroft.Engine;

/// <summary>
/// A small number of its own for each type asked about, the same in every host and scene: what is
/// kept per type and asked for every frame sits in an array at it instead of behind a hashed look-up.
/// </summary>
internal static class TypeSlot<T>
{
    public static readonly int Index = TypeSlots.Next();
}

internal static class TypeSlots
{
    private static int count;

    public static int Next() => Interlocked.Increment(ref count) - 1;

    /// <summary>The array grown to hold the slot.</summary>
    public static void Fit<TItem>(ref TItem[] items, int slot)
    {
        if (slot >= items.Length) Array.Resize(ref items, Math.Max(slot + 1, items.Length * 2));
    }
}
