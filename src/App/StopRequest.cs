using System.Runtime.InteropServices;

namespace Undercroft.App;

/// <summary>A stop asked for from outside (a signal); the loops check it once per frame.</summary>
public sealed class StopRequest
{
    private volatile bool requested;
    public bool Requested => requested;

    public void Request() => requested = true;

    public void Handle(PosixSignalContext context)
    {
        // The game closes itself (screenshot, report, window) instead of the runtime's default exit.
        context.Cancel = true;
        requested = true;
    }
}
