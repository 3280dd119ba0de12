using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

namespace Undercroft.Game;

/// <summary>The game's fields of a run report.</summary>
public static class RunReport
{
    /// <summary>
    /// What a run report shows of a playable scene: rooms, the player, enemies, the exit and the run
    /// position (the program itself names the scene). The menu adds nothing.
    /// </summary>
    public static IDictionary<string, object?> ReportFields(Host host)
    {
        var r = new Dictionary<string, object?>();
        var s = host.Scene;
        var gm = s?.FindComponent<GameManager>();
        if (gm is null) return r;
        var counters = RunCounters.Of(host);
        r["rooms"] = new Dictionary<string, object?>
        {
            ["spawned"] = counters.Rooms,
            ["budget"] = counters.MaxRooms,
            ["cleared"] = counters.Cleared,
        };
        var player = s!.FindComponent<Player>();
        r["player"] = new Dictionary<string, object?> { ["health"] = player?.health };
        var enemies = new List<SceneObject>();
        s.FindAllWithTag(Tags.Enemy, enemies);
        r["enemies"] = new Dictionary<string, object?> { ["alive"] = enemies.Count };
        r["portal"] = new Dictionary<string, object?> { ["active"] = gm.portal is { } p && SceneObject.Exists(p) && p.ActiveInHierarchy };
        var info = gm.Info ?? s.FindComponent<Levelnfo>();
        bool known = info is not null && info.level[0, 0] > 0;
        r["stage"] = known ? info!.level[0, 0] : Math.Max(1, host.Prefs.GetInt(Keys.Stage));
        r["level"] = known ? info!.level[0, 1] : Math.Max(1, host.Prefs.GetInt(Keys.Level));
        return r;
    }
}
