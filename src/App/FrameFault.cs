using System.Runtime.InteropServices;
using Undercroft.Engine;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Showcase;

namespace Undercroft.App;

/// <summary>A frame threw: already logged; carries how many frames completed.</summary>
public sealed class FrameFault : Exception
{
    public FrameFault(long frames) : base("a frame faulted") { Frames = frames; }
    public long Frames { get; }
}
