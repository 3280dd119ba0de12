namespace Undercroft.App;

/// <summary>A frame threw (the inner exception): already logged; carries how many frames completed.</summary>
public sealed class FrameFault : Exception
{
    public FrameFault(long frames, Exception fault) : base("a frame faulted", fault) { Frames = frames; }
    public long Frames { get; }
}
