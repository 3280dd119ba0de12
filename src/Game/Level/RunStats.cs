namespace Undercroft.Game.Level;

using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Nodes;
using Undercroft.Engine;

/// <summary>
/// The figures of one run (one running game): time, how far it got, what it killed, damage both
/// ways, shots and hits, weapons found, and how it ended. The game's choke points feed it with
/// one call each (every hit through the damage path); the statistics panel, the report and the run history read it.
/// </summary>
public sealed class RunStats
{
    public int Seed;
    public bool Daily;
    public double Seconds;
    public int Stage = 1, Level = 1;
    public int RoomsCleared;
    public readonly SortedDictionary<string, int> Kills = new(StringComparer.Ordinal);
    public long DamageDealt, DamageTaken;
    public int ShotsFired, Hits;
    /// <summary>
    /// In a game of two, each hero's shots, the damage each took, dealt and landed, and the foes each
    /// finished (seat 0 the first player); a game of one leaves them out.
    /// </summary>
    public readonly int[] ShotsBySeat = new int[2];
    public readonly long[] TakenBySeat = new long[2];
    public readonly long[] DealtBySeat = new long[2];
    public readonly int[] HitsBySeat = new int[2];
    public readonly int[] KillsBySeat = new int[2];
    /// <summary>Whether any hero's share was kept: only a game of two keeps them.</summary>
    public bool Shared => ShotsBySeat.Any(n => n > 0) || TakenBySeat.Any(n => n > 0) || DealtBySeat.Any(n => n > 0);
    /// <summary>The seat of the hero that last hurt each foe: the one who finishes it is credited with the kill.</summary>
    private readonly ConditionalWeakTable<SceneObject, StrongBox<int>> lastHitBy = new();
    /// <summary>Kinds of weapon picked up (the one the run starts with is not found).</summary>
    public readonly SortedSet<string> WeaponKindsFound = new(StringComparer.Ordinal);
    public int WeaponsFound => WeaponKindsFound.Count;
    /// <summary>Null while the run goes on; then "died" or "won".</summary>
    public string? Outcome;
    /// <summary>The kind of whatever last took health from the player.</summary>
    public string? LastHurtBy;

    public int TotalKills
    {
        get { int n = 0; foreach (var (_, k) in Kills) n += k; return n; }
    }

    /// <summary>Hits per shot, at most 1 (a piercing shot or a blast may hit more than once).</summary>
    public double Accuracy => ShotsFired == 0 ? 0 : Math.Min(1.0, Hits / (double)ShotsFired);

    /// <summary>One hero's hits per shot, at most 1.</summary>
    public double AccuracyOf(int seat) => ShotsBySeat[seat] == 0 ? 0 : Math.Min(1.0, HitsBySeat[seat] / (double)ShotsBySeat[seat]);

    public static RunStats Of(Host host)
    {
        var s = host.Extension<RunStats>();
        s.Seed = host.Options.Seed;
        return s;
    }

    /// <summary>The statistics of the game running on this thread.</summary>
    public static RunStats Current => Of(Host.Current);

    /// <summary>A level's frame: play time runs (not while paused) until the run has ended.</summary>
    public void Tick(float dt, int stage, int level)
    {
        if (Outcome is not null) return;
        Seconds += dt;
        if (stage > Stage || (stage == Stage && level > Level)) { Stage = stage; Level = level; }
    }

    public void Killed(string objectName)
    {
        var kind = KindOf(objectName);
        Kills[kind] = Kills.TryGetValue(kind, out int n) ? n + 1 : 1;
    }

    /// <summary>A foe's death: its kind is counted, and the hero who hurt it last (in a game of two) finished it.</summary>
    public void Killed(SceneObject foe)
    {
        Killed(foe.Name);
        if (lastHitBy.TryGetValue(foe, out var seat) && (uint)seat.Value < KillsBySeat.Length) KillsBySeat[seat.Value]++;
    }

    /// <summary>Health a foe (an enemy, a boss, the spawner) lost to one hit, as the damage path worked it out.</summary>
    public void Dealt(int healthLost)
    {
        if (healthLost > 0) DamageDealt += healthLost;
    }

    /// <summary>One of the hero's rounds (or its blast) landed on a foe.</summary>
    public void Landed() => Hits++;

    public void Taken(int damage)
    {
        if (damage > 0 && Outcome is null) DamageTaken += damage;
    }

    public void Fired(int projectiles = 1) => ShotsFired += Math.Max(0, projectiles);

    /// <summary>A hero's own share of the figures (what the totals above count for all).</summary>
    public void FiredBy(int seat, int projectiles)
    {
        if ((uint)seat < ShotsBySeat.Length) ShotsBySeat[seat] += Math.Max(0, projectiles);
    }

    /// <summary>A hero's round (or blast) took <paramref name="healthLost"/> from <paramref name="foe"/>.</summary>
    public void DealtBy(int seat, int healthLost, SceneObject foe)
    {
        if ((uint)seat >= DealtBySeat.Length) return;
        DealtBySeat[seat] += Math.Max(0, healthLost);
        HitsBySeat[seat]++;
        if (lastHitBy.TryGetValue(foe, out var last)) last.Value = seat;
        else lastHitBy.Add(foe, new StrongBox<int>(seat));
    }

    public void TakenBy(int seat, int damage)
    {
        if ((uint)seat < TakenBySeat.Length && damage > 0 && Outcome is null) TakenBySeat[seat] += damage;
    }
    public void FoundWeapon(string objectName) => WeaponKindsFound.Add(KindOf(objectName));
    public void RoomCleared() => RoomsCleared++;
    public void HurtBy(string objectName)
    {
        // Hurt again and again by the same object: its kind is worked out once, not cut anew per hit.
        if (objectName != hurtName) { hurtName = objectName; hurtKind = KindOf(objectName); }
        LastHurtBy = hurtKind;
    }

    private string? hurtName, hurtKind;

    /// <summary>A level that starts after the run ended starts a new run: the figures begin again.</summary>
    public void StartIfEnded()
    {
        if (Outcome is null) return;
        Outcome = null; LastHurtBy = null;
        Seconds = 0; Stage = 1; Level = 1; RoomsCleared = 0;
        Kills.Clear(); WeaponKindsFound.Clear();
        DamageDealt = DamageTaken = 0; ShotsFired = Hits = 0;
        Array.Clear(ShotsBySeat);
        Array.Clear(TakenBySeat);
        Array.Clear(DealtBySeat);
        Array.Clear(HitsBySeat);
        Array.Clear(KillsBySeat);
    }

    /// <summary>Ends the run once (later calls change nothing) and adds it to the history; false when it had already ended.</summary>
    public bool End(Host host, string outcome)
    {
        if (Outcome is not null) return false;
        Outcome = outcome;
        host.Log.Write($"run {outcome} at {Stage}-{Level} after {Seconds:0.0} s" + (outcome == "died" && LastHurtBy is not null ? $", killed by {LastHurtBy}" : ""));
        if (host.DataDir is not null) RunHistory.Append(RunHistory.PathIn(host.DataDir), Fields(), host.SaveFiles, host.Log);
        return true;
    }

    /// <summary>The figures as plain values: the report's "stats" and one entry of the history.</summary>
    public Dictionary<string, object?> Fields()
    {
        var f = AllFields();
        if (Shared)
            f["players"] = Enumerable.Range(0, ShotsBySeat.Length)
                .Select(i => new Dictionary<string, object?>
                {
                    ["shotsFired"] = ShotsBySeat[i], ["damageTaken"] = TakenBySeat[i], ["damageDealt"] = DealtBySeat[i],
                    ["hits"] = HitsBySeat[i], ["accuracy"] = Math.Round(AccuracyOf(i), 4), ["kills"] = KillsBySeat[i],
                }).ToList();
        return f;
    }

    private Dictionary<string, object?> AllFields() => new()
    {
        ["seed"] = Seed,
        ["daily"] = Daily,
        ["outcome"] = Outcome ?? "playing",
        ["killedBy"] = Outcome == "died" ? LastHurtBy : null,
        ["seconds"] = Math.Round(Seconds, 2),
        ["stage"] = Stage,
        ["level"] = Level,
        ["roomsCleared"] = RoomsCleared,
        ["kills"] = new SortedDictionary<string, int>(Kills, StringComparer.Ordinal),
        ["damageDealt"] = DamageDealt,
        ["damageTaken"] = DamageTaken,
        ["shotsFired"] = ShotsFired,
        ["hits"] = Hits,
        ["accuracy"] = Math.Round(Accuracy, 4),
        ["weaponsFound"] = WeaponsFound,
    };

    /// <summary>A copy's name without its "(Clone)" marks: the template's name is the kind.</summary>
    public static string KindOf(string objectName)
    {
        var s = objectName;
        while (s.EndsWith("(Clone)", StringComparison.Ordinal)) s = s[..^"(Clone)".Length].TrimEnd();
        return s.Length == 0 ? "?" : s;
    }
}
