namespace Undercroft.App;

/// <summary>A frame threw: already logged; carries how many frames completed.</summary>
public sealed class FrameFault : Exception
{
    public FrameFault(long frames) : base("a frame faulted") { Frames = frames; }
    public long Frames { get; }
}
