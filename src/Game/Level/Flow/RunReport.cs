namespace Undercroft.Game.Level.Flow;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Enemies;
using Undercroft.Game.Player;

/// <summary>The game's fields of a run report.</summary>
public static class RunReport
{
    /// <summary>True once the last boss of the run has fallen (the demo has nothing left to play).</summary>
    public static bool RunOver(Host host) => host.Scene?.FindComponent<GameManager>() is { RunOver: true };

    /// <summary>
    /// What a run report shows of a playable scene: rooms, the player, enemies, the exit, the run
    /// position, the bosses beaten and whether the run is over (the program itself names the
    /// scene). The menu adds nothing.
    /// </summary>
    public static IDictionary<string, object?> ReportFields(Host host)
    {
        var r = new Dictionary<string, object?>();
        var s = host.Scene;
        var gm = s?.FindComponent<GameManager>();
        if (gm is null) return r;
        r["players"] = GameOptions.Of(host).Players;
        var counters = RunCounters.Of(host);
        r["rooms"] = new Dictionary<string, object?>
        {
            ["spawned"] = counters.Rooms,
            ["budget"] = counters.MaxRooms,
            ["cleared"] = counters.Cleared,
        };
        var player = s!.FindComponent<Player>();
        var at = player is not null && SceneObject.Exists(player.Object) ? player.Object.Position2 : (Vector2?)null;
        r["player"] = new Dictionary<string, object?>
        {
            // A killing blow can take more than was left; the report says what a player sees, none.
            ["health"] = player is null ? null : Math.Max(0, player.health),
            ["position"] = at is { } p0 ? new[] { p0.X, p0.Y } : null,
            // Whether it stands on the floor of a room or corridor: false means something put it outside the map.
            ["onFloor"] = at is { } p1 && FloorTest.OnFloor(s.Physics, p1),
        };
        var enemies = new List<SceneObject>();
        s.FindAllWithTag(Tags.Enemy, enemies);
        r["enemies"] = new Dictionary<string, object?> { ["alive"] = enemies.Count };
        r["portal"] = new Dictionary<string, object?> { ["active"] = gm.portal is { } p && SceneObject.Exists(p) && p.ActiveInHierarchy };
        var info = gm.Info ?? s.FindComponent<Levelnfo>();
        bool known = info is not null && info.level[0, 0] > 0;
        r["stage"] = known ? info!.level[0, 0] : Math.Max(1, host.Prefs.GetInt(Keys.Stage));
        r["level"] = known ? info!.level[0, 1] : Math.Max(1, host.Prefs.GetInt(Keys.Level));
        r["bossesDefeated"] = gm.BossesDefeated;
        r["runOver"] = gm.RunOver;
        return r;
    }
}
