namespace Undercroft.Game.Autoplay;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;

/// <summary>
/// Another way when the bot is stuck: the corridor it could not get through is left out of the search
/// over the room graph, and the route goes by the corridors' middles instead of the room centres
/// (where a pillar or a chest may stand). If every way has been tried, the slate is wiped clean.
/// </summary>
public sealed partial class Autopilot
{
    [NotCopied] private readonly HashSet<((int, int), (int, int))> avoided = new();
    [NotCopied] private bool viaCorridors;

    private bool Avoided((int x, int y) a, (int x, int y) b) => avoided.Contains((a, b));

    private void Avoid((int x, int y) a, (int x, int y) b)
    {
        if (a == b) return;
        if (!avoided.Add((a, b))) { avoided.Clear(); return; } // tried already: start afresh
        avoided.Add((b, a));
    }

    /// <summary>The points to walk through along rooms of a path: their centres, or after a failed try the corridors between them.</summary>
    private IEnumerable<Vector2> Waypoints(List<AddRoom> path)
    {
        if (!viaCorridors || path.Count < 2)
        {
            foreach (var r in path) yield return r.Object.Position2;
            yield break;
        }
        for (int i = 0; i + 1 < path.Count; i++)
            yield return (path[i].Object.Position2 + path[i + 1].Object.Position2) / 2f;
        yield return path[^1].Object.Position2;
    }

    private void FindAnotherWay()
    {
        var at = player!.Object.Position2;
        var here = Cell(at);
        Say($"no progress for {Stall:0.0} s at {at} ({Current}), looking for another way");
        viaCorridors = !viaCorridors;
        switch (Current)
        {
            case Phase.Walking or Phase.ToPortal:
                if (route.Count > 0) Avoid(here, Cell(route.Peek()));
                route.Clear();
                if (Current == Phase.ToPortal && gm?.portal is { } portal && SceneObject.Exists(portal)) PlanTo(portal.Position2);
                else Current = Phase.Walking;
                break;
            case Phase.Entering:
                if (LeavingFrom is not null && Heading is not null && Component.Exists(LeavingFrom) && Component.Exists(Heading))
                    Avoid(Cell(LeavingFrom.Object.Position2), Cell(Heading.Object.Position2));
                route.Clear();
                Current = Phase.Walking;
                // Back into the room left behind, where the next plan starts from.
                if (LeavingFrom is not null && Component.Exists(LeavingFrom) && Cell(at) != Cell(LeavingFrom.Object.Position2))
                    Hop(LeavingFrom.Object.Position2);
                break;
            case Phase.Fighting when Heading is not null && Component.Exists(Heading):
                // Pinned somewhere the enemies cannot be reached from: start again from the room's middle.
                Hop(Heading.Object.Position2);
                break;
        }
        ResetProgress();
        dodged = false;
    }
}
