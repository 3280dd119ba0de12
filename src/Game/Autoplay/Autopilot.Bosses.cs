namespace Undercroft.Game.Autoplay;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.World;

/// <summary>
/// The bot in a boss fight: it keeps a middle distance from the boss and circles it, shooting the
/// boss (or a minion or hive that comes close), steps away from the sniper's crosshair, its charges
/// and falling rocks, and once the boss is down walks into the portal.
/// </summary>
public sealed partial class Autopilot
{
    /// <summary>The band of distances from the boss the bot circles in.</summary>
    public float BossNear = 6.5f, BossFar = 10f;
    /// <summary>Minions and hives closer than this are shot first.</summary>
    private const float MinionThreat = 6f;
    /// <summary>Markers of danger on the floor (crosshair, charges, rocks) are kept this far away.</summary>
    private const float DangerRadius = 3.2f;
    /// <summary>A boss farther than this is parked out of the arena (mid-teleport): nothing to shoot.</summary>
    private const float OutOfArena = 40f;
    private const float CircleSwitchSeconds = 2.2f;
    private static readonly Vector2 ArenaHalf = new(10.5f, 8.5f);

    [NotCopied] private bool sawBoss;
    [NotCopied] private SceneObject? boss;
    [NotCopied] private float circleSign = 1f, circleLeft;
    [NotCopied] private readonly List<SceneObject> threats = new();
    [NotCopied] private int lastBossHealth = int.MinValue, lastMinions;

    private static int BossHealth(SceneObject boss) =>
        boss.GetComponent<Boss_Tarvel>()?.health ?? boss.GetComponent<Quillo_Boss>()?.health ?? boss.GetComponent<Boss_Morrik>()?.health ?? 0;

    /// <summary>True when this frame belongs to a boss fight (then the room walk is skipped).</summary>
    private bool FightBoss()
    {
        if (gm is null || !gm.isBossFight) return false;
        if (!SceneObject.Exists(boss) || !boss!.ActiveInHierarchy) boss = FindWithTag(Tags.Boss);
        if (boss is not null) sawBoss = true;
        if (!sawBoss) return false; // no boss at this stage: the arena is an ordinary room to the bot

        if (boss is null)
        {
            if (gm.portal is { } portal && SceneObject.Exists(portal) && portal.ActiveInHierarchy)
            {
                if (Current != Phase.ToPortal) { Current = Phase.ToPortal; ResetProgress(); Say($"the boss is down, walking to the portal at {portal.Position2}"); }
                var to = portal.Position2 - player!.Object.Position2;
                if (Stuck(portal.Position2)) Hop(portal.Position2 - Angles.Normalized(to) * 2f);
                Steer(to);
                Fire(null);
            }
            else
            {
                // Either the portal took the hero (the next scene is loading) or the run has ended.
                if (Current != Phase.Done && gm.RunOver) Say("the last boss is down: the run is over");
                Current = Phase.Done;
                LetGo();
            }
            return true;
        }

        if (Current != Phase.Fighting)
        {
            Current = Phase.Fighting;
            Say($"fighting {boss.Name}");
        }
        // A blow landed on the boss is progress, though the fight stands in one room for minutes.
        int bossHealth = BossHealth(boss);
        if (bossHealth != lastBossHealth) { lastBossHealth = bossHealth; Progressed(); }
        var at = player!.Object.Position2;
        var bossAt = boss.Position2;
        bool present = Vector2.Distance(at, bossAt) < OutOfArena;
        if (!present) Progressed(); // waiting out a teleport is not being stuck
        var threat = ClosestThreat(at);
        // Minions and hives hurt or downed are progress too.
        int minions = threats.Count;
        foreach (var t in threats) minions += Math.Max(0, t.GetComponent<Enemy>()?.health ?? t.GetComponent<Tarvel_Dunbee>()?.health ?? 0);
        if (minions != lastMinions) { lastMinions = minions; Progressed(); }
        Fire(threat ?? (present ? boss : null));

        var move = Vector2.Zero;
        if (present)
        {
            var away = Angles.Normalized(at - bossAt);
            float d = Vector2.Distance(at, bossAt);
            circleLeft -= Time.FrameDelta;
            if (circleLeft <= 0) { circleSign = -circleSign; circleLeft = CircleSwitchSeconds; }
            move = new Vector2(-away.Y, away.X) * circleSign;
            if (d < BossNear) move += away * 1.5f;
            else if (d > BossFar) move -= away;
        }
        move += AwayFromDanger(at) * 2f;
        // Back towards the middle near the walls, and flip the circling so it does not grind along them.
        if (MathF.Abs(at.X) > ArenaHalf.X || MathF.Abs(at.Y) > ArenaHalf.Y)
        {
            move -= Angles.Normalized(at) * 1.5f;
            if (circleLeft < CircleSwitchSeconds - 0.5f) { circleSign = -circleSign; circleLeft = CircleSwitchSeconds; }
        }
        Steer(move);
        return true;
    }

    /// <summary>The nearest minion or hive within reach, or null.</summary>
    private SceneObject? ClosestThreat(Vector2 at)
    {
        SceneObject? best = null;
        float bestD = MinionThreat;
        threats.Clear();
        Scene.FindAllWithTag(Tags.Enemy, threats);
        Scene.FindAllWithTag(Tags.Building, threats);
        foreach (var t in threats)
        {
            float d = Vector2.Distance(t.Position2, at);
            if (d < bestD) { bestD = d; best = t; }
        }
        return best;
    }

    /// <summary>A push away from every danger mark nearby, stronger the closer it is.</summary>
    private Vector2 AwayFromDanger(Vector2 at)
    {
        var push = Vector2.Zero;
        void From(SceneObject? o)
        {
            if (o is null || !o.ActiveInHierarchy) return;
            var d = at - o.Position2;
            float len = d.Length();
            if (len < DangerRadius) push += (len < 1e-3f ? Vector2.UnitX : d / len) * (1 - len / DangerRadius);
        }
        if (boss!.GetComponent<Quillo_Boss>() is { } q) { From(q.crosshair); From(q.cross); }
        var roots = Scene.Roots;
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].Name is "_tnt(Clone)" or "Clief(Clone)") From(roots[i]);
        return push;
    }
}
