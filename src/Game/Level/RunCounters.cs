namespace Undercroft.Game.Level;

using Undercroft.Engine;

/// <summary>
/// The level counters that outlive a scene load (room budget, rooms grown, rooms cleared). They
/// belong to one running game: each host keeps its own, so games on two threads never share them.
/// </summary>
public sealed class RunCounters
{
    public int MaxRooms;
    public int Rooms;
    public int Cleared;

    /// <summary>The counters of the host running on this thread.</summary>
    public static RunCounters Current => Host.Current.Extension<RunCounters>();

    public static RunCounters Of(Host host) => host.Extension<RunCounters>();
}
