using Undercroft.Engine;

namespace Undercroft.App;

/// <summary>
/// What the frame loops call around each <see cref="Host.Step"/> when a run is recorded or replayed:
/// <see cref="Begin"/> before the frame (records the input, or puts the recorded input in) and
/// <see cref="End"/> after it (writes or checks the state digest).
/// </summary>
public interface IRunTape : IDisposable
{
    /// <summary>The frame's time: the one given when recording, the recorded one when replaying.</summary>
    float Begin(Host host, float dt);
    /// <summary>False when a replay's state no longer matches the recording (the run stops).</summary>
    bool End(Host host);
    /// <summary>A replay has fed every recorded frame.</summary>
    bool Done { get; }
}
