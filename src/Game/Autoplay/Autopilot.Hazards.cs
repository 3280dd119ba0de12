namespace Undercroft.Game.Autoplay;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>
/// The bot's sense of the room's hazards: it steps out of the way of fire balls flying at the hero,
/// keeps clear of burning patches, and shoots a barrel when a group of enemies stands around it
/// (and the hero does not).
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>Fire balls nearer than this, on a line passing within <see cref="DodgeLane"/>, are dodged.</summary>
    private const float DodgeLook = 3.5f, DodgeLane = 0.9f;
    /// <summary>Burning patches are kept this far beyond their edge.</summary>
    private const float FireMargin = 0.8f;
    /// <summary>A barrel worth a shot has this many enemies inside its blast.</summary>
    private const int GroupAtBarrel = 2;
    private const float BarrelReach = 14f;

    [NotCopied] private readonly List<SceneObject> shots = new();
    [NotCopied] private readonly List<Fire> fires = new();
    [NotCopied] private readonly List<SceneObject> barrels = new();

    /// <summary>Bends a steering direction away from incoming fire balls and burning ground.</summary>
    private Vector2 AvoidHazards(Vector2 towards)
    {
        if (player is null) return towards;
        var at = player.Object.Position2;
        var push = Vector2.Zero;

        shots.Clear();
        Scene.FindAllWithTag(Tags.Bullet, shots);
        foreach (var s in shots)
        {
            if (s.GetComponent<Bullet>() is not { enemyBullet: true } b) continue;
            var rel = at - s.Position2;
            var up = s.Up;
            float ahead = Vector2.Dot(rel, up);
            if (ahead <= 0 || ahead > DodgeLook) continue;
            var side = rel - up * ahead; // from the ball's line to the hero
            float off = side.Length();
            if (off > DodgeLane) continue;
            var away = off > 0.01f ? side / off : new Vector2(-up.Y, up.X);
            push += away * (1.5f - ahead / DodgeLook);
        }

        fires.Clear();
        Scene.FindComponents(fires);
        foreach (var f in fires)
        {
            if (f.Alpha <= 0 || f.GetComponent<CircleCollider>() is not { } area) continue;
            var rel = at - f.Object.Position2;
            float d = rel.Length(), keep = area.Radius + FireMargin;
            if (d >= keep) continue;
            push += (d > 0.01f ? rel / d : Vector2.UnitY) * 2f * (1 - d / keep + 0.3f);
        }

        if (push == Vector2.Zero) return towards;
        return Angles.Normalized(towards) * 0.5f + push * 2f;
    }

    /// <summary>A barrel with a group of enemies around it and the hero outside its blast, or none.</summary>
    private SceneObject? BarrelAmongEnemies(AddRoom room)
    {
        if (player is null) return null;
        var at = player.Object.Position2;
        barrels.Clear();
        Scene.FindAllWithTag(Tags.ExplosingBox, barrels);
        SceneObject? best = null;
        int bestCount = GroupAtBarrel - 1;
        foreach (var b in barrels)
        {
            var spot = b.Position2;
            float d = Vector2.Distance(spot, at);
            if (d > BarrelReach) continue; // most are out of reach: no look-ups for those
            // Explosive projectiles carry the same component; only boxes standing in rooms count.
            if (b.GetComponent<Bullet>() is not null || b.GetComponent<ExplosingBox>() is not { } box) continue;
            if (d <= box.radius + 1f) continue;
            int near = 0;
            foreach (var e in room.enemies)
                if (SceneObject.Exists(e) && Vector2.Distance(e.Position2, spot) < box.radius) near++;
            if (near > bestCount) { bestCount = near; best = b; }
        }
        return best;
    }
}
