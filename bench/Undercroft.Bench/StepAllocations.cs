using Undercroft.Engine;

namespace Undercroft.Bench;

/// <summary>
/// `-- fight N steps` (or `all-steps`): measures the bytes each step of a frame allocates (each component's start,
/// physics, frame and late step, each routine, each delayed call, each trigger or contact handler,
/// Aether's own step, the rest of the physics world, destruction), and sums them over the frames the
/// caller keeps. Steps may nest (a handler inside the physics world): each counts only its own bytes.
/// With <c>time</c> (`step-times`), the time each step takes instead, over every fight frame.
/// </summary>
internal sealed class StepAllocations(bool time = false) : StepProbe
{
    private long Now() => time ? System.Diagnostics.Stopwatch.GetTimestamp() : GC.GetAllocatedBytesForCurrentThread();

    public const string AetherStep = "Aether step";
    private const string Outside = "host, outside the steps";

    private readonly record struct Key(string Step, Type? Type, string? Name);
    private sealed class Sum { public int Frames; public long Bytes, Worst; }

    private readonly (Key key, long bytes)[] frame = new (Key, long)[4096];
    private readonly (long start, long inner)[] open = new (long, long)[16];
    private int count, depth;
    private readonly Dictionary<Key, Sum> sums = new();

    /// <summary>Kept frames that allocated only inside Aether's own step.</summary>
    public int AetherOnlyFrames { get; private set; }

    public override void Begin()
    {
        if (depth < open.Length) open[depth] = (Now(), 0);
        depth++;
    }

    public override void End(string step, Type? type = null, string? name = null)
    {
        if (--depth >= open.Length) return;
        long total = Now() - open[depth].start;
        if (depth > 0 && depth <= open.Length) open[depth - 1].inner += total;
        long own = total - open[depth].inner;
        if (own > 0 && count < frame.Length) frame[count++] = (new Key(step, type, name), own);
    }

    /// <summary>Starts a frame; what the last one measured is dropped unless kept.</summary>
    public void NewFrame() { count = 0; depth = 0; }

    /// <summary>Keeps the frame's measures; what it allocated outside every measured step goes under "host".</summary>
    public void Keep(long frameBytes)
    {
        long measured = 0;
        bool aetherOnly = count > 0;
        for (int i = 0; i < count; i++)
        {
            Add(frame[i].key, frame[i].bytes);
            measured += frame[i].bytes;
            aetherOnly &= frame[i].key.Step == AetherStep;
        }
        if (frameBytes > measured) { Add(new Key(Outside, null, null), frameBytes - measured); aetherOnly = false; }
        if (aetherOnly) AetherOnlyFrames++;
    }

    private void Add(Key k, long bytes)
    {
        if (!sums.TryGetValue(k, out var s)) sums[k] = s = new Sum();
        s.Frames++; s.Bytes += bytes; s.Worst = Math.Max(s.Worst, bytes);
    }

    public void Print(string frames)
    {
        if (time)
        {
            double us = 1e6 / System.Diagnostics.Stopwatch.Frequency;
            Console.WriteLine($"time each step took in {frames} (frames, µs in all, worst frame µs, step):");
            foreach (var (k, s) in sums.OrderByDescending(kv => kv.Value.Bytes).Take(40))
                Console.WriteLine($"{s.Frames,6} {s.Bytes * us,11:F0} {s.Worst * us,8:F0}  {k.Step} {k.Type?.Name} {k.Name}");
            return;
        }
        Console.WriteLine($"steps that allocated in {frames} (frames, bytes in all, worst frame, step):");
        foreach (var (k, s) in sums.OrderByDescending(kv => kv.Value.Frames).ThenByDescending(kv => kv.Value.Bytes))
            Console.WriteLine($"{s.Frames,6} {s.Bytes,9} {s.Worst,6}  {k.Step} {k.Type?.Name} {k.Name}");
        Console.WriteLine($"of these, frames that allocated only inside Aether's own step: {AetherOnlyFrames}");
    }
}
