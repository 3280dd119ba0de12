namespace Undercroft.Engine;

/// <summary>What a routine yields to wait. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>A wait of this many seconds; waits of the same length are one shared object (they hold nothing else).</summary>
    public static Wait Seconds(float s)
    {
        int bits = BitConverter.SingleToInt32Bits(s);
        if (seconds.TryGetValue(bits, out var w)) return w;
        w = new WaitSeconds(s);
        // Designer lengths are few; random ones are not kept past a bound.
        if (seconds.Count < 1024) seconds.TryAdd(bits, w);
        return w;
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, WaitSeconds> seconds = new();
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);
    public static readonly Wait Frame = new WaitFrame();
}

public sealed class WaitSeconds(float seconds) : Wait { public float Duration { get; } = seconds; }

public sealed class WaitUntil(Func<bool> condition) : Wait { public Func<bool> Condition { get; } = condition; }

internal sealed class WaitFrame : Wait { }
