namespace Undercroft.Game.Autoplay;

using Undercroft.Engine;
using Undercroft.Game.Dungeon;

// Look-ups the bot makes every frame, written as plain loops so a frame allocates nothing.
public sealed partial class Autopilot
{
    /// <summary>The first known room that is being fought (while settling, only one with enemies in it).</summary>
    private AddRoom? RoomBeingFought(bool settling)
    {
        foreach (var r in rooms)
            if (Component.Exists(r) && r.spawned && !r.wallsDestroyed && (!settling || r.enemies.Count > 0)) return r;
        return null;
    }
}
