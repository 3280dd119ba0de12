using Undercroft.Engine;

namespace Undercroft.Bench;

/// <summary>
/// `-- fight N steps`: measures the bytes each step of a frame allocates (each component's start,
/// physics, frame and late step, each routine, each delayed call, the physics world, destruction),
/// and sums them over the frames the caller keeps.
/// </summary>
internal sealed class StepAllocations : StepProbe
{
    private readonly record struct Key(string Step, Type? Type, string? Name);
    private sealed class Sum { public int Frames; public long Bytes, Worst; }

    private readonly (Key key, long bytes)[] frame = new (Key, long)[4096];
    private int count;
    private long start;
    private readonly Dictionary<Key, Sum> sums = new();

    public override void Begin() => start = GC.GetAllocatedBytesForCurrentThread();

    public override void End(string step, Type? type = null, string? name = null)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        if (bytes > 0 && count < frame.Length) frame[count++] = (new Key(step, type, name), bytes);
    }

    /// <summary>Starts a frame; what the last one measured is dropped unless kept.</summary>
    public void NewFrame() => count = 0;

    /// <summary>Keeps the frame's measures; what the frame allocated outside every measured step goes under "host".</summary>
    public void Keep(long frameBytes)
    {
        long measured = 0;
        for (int i = 0; i < count; i++) { Add(frame[i].key, frame[i].bytes); measured += frame[i].bytes; }
        if (frameBytes > measured) Add(new Key("host, outside the steps", null, null), frameBytes - measured);
    }

    private void Add(Key k, long bytes)
    {
        if (!sums.TryGetValue(k, out var s)) sums[k] = s = new Sum();
        s.Frames++; s.Bytes += bytes; s.Worst = Math.Max(s.Worst, bytes);
    }

    public void Print(int frames)
    {
        Console.WriteLine($"steps that allocated in {frames} quiet frames (frames, bytes in all, worst frame):");
        foreach (var (k, s) in sums.OrderByDescending(kv => kv.Value.Bytes))
            Console.WriteLine($"{s.Frames,6} {s.Bytes,9} {s.Worst,6}  {k.Step} {k.Type?.Name} {k.Name}");
    }
}
