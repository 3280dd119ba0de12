namespace Undercroft.Game.Level;

using System.Text.Json.Nodes;
using System.Text.Json;
using Undercroft.Engine;

/// <summary>
/// The figures of one run (one running game): time, how far it got, what it killed, damage both
/// ways, shots and hits, weapons found, and how it ended. The game's choke points feed it with
/// one call each; the statistics panel, the report and the run history read it.
/// </summary>
public sealed class RunStats
{
    /// <summary>The last stage: beating its boss ends the run won.</summary>
    public const int FinalStage = 3;

    public int Seed;
    public bool Daily;
    public double Seconds;
    public int Stage = 1, Level = 1;
    public int RoomsCleared;
    public readonly SortedDictionary<string, int> Kills = new(StringComparer.Ordinal);
    public long DamageDealt, DamageTaken;
    public int ShotsFired, Hits;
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

    /// <summary>Damage that reached an enemy or a boss: one hit.</summary>
    public void Dealt(int damage)
    {
        if (damage <= 0) return;
        DamageDealt += damage;
        Hits++;
    }

    public void Taken(int damage)
    {
        if (damage > 0 && Outcome is null) DamageTaken += damage;
    }

    public void Fired(int projectiles = 1) => ShotsFired += Math.Max(0, projectiles);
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
    public Dictionary<string, object?> Fields() => new()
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

/// <summary>
/// The last <see cref="Keep"/> runs in one JSON file in the data folder, newest last, written whole
/// through the atomic writer. A damaged file is kept aside and the history starts afresh; a value
/// of an entry that makes no sense (stage -5, seconds "NaN", kills "lots") is corrected with one
/// log line each, so the history never carries nonsense on.
/// </summary>
public static class RunHistory
{
    public const int Keep = 50;
    public const string FileName = "runs.json";
    /// <summary>Fifty entries take a few tens of kilobytes; anything past this is not a history.</summary>
    public const int MaxBytes = 1024 * 1024;
    /// <summary>The most levels a stage has (three and the boss fight), with room to spare.</summary>
    public const int MaxLevel = 10;

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    private const string What = "run history", Fallback = "starting afresh";

    public static List<JsonObject> Load(string path, GameLog? log) => Load(path, new SaveGuard(log ?? new GameLog()), log);

    private static List<JsonObject> Load(string path, SaveGuard guard, GameLog? log)
    {
        var runs = new List<JsonObject>();
        AtomicFile.RemoveStrayTemps(path);
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null) return runs;
        // The safe reader keeps aside what is no file at all (a folder, a link, a huge one) itself.
        var bytes = guard.Load(path, What, Fallback, MaxBytes);
        if (bytes is null) return runs;
        try
        {
            SafeFile.RequireUtf8(bytes);
            var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject ?? throw new FormatException("not a JSON object");
            if (root["runs"] is not JsonArray arr) throw new FormatException("no list of runs");
            foreach (var n in arr)
                runs.Add(n as JsonObject ?? throw new FormatException("a run that is not an object"));
            arr.Clear(); // the runs are re-listed in the file's new array
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or System.Text.DecoderFallbackException)
        {
            runs.Clear();
            guard.Damaged(path, What, e.GetType().Name + ": " + e.Message, Fallback);
            return runs;
        }
        for (int i = 0; i < runs.Count; i++) runs[i] = Checked(runs[i], $"{path}: run {i + 1}", log);
        return runs;
    }

    /// <summary>One entry with every value of the right type and in range; each correction is one log line.</summary>
    internal static JsonObject Checked(JsonObject run, string where, GameLog? log)
    {
        var o = new JsonObject();
        void Fix(string key, string used) =>
            log?.Write($"run history: {where}: {key} {Shown(run[key])} makes no sense; using {used}");
        long Whole(string key, long min, long max, long fallback)
        {
            if (run[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<long>(out var n) && n >= min && n <= max) return n;
            if (run.ContainsKey(key)) Fix(key, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }
        double Real(string key, double min, double max, double fallback)
        {
            if (run[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d) && double.IsFinite(d) && d >= min && d <= max) return d;
            if (run.ContainsKey(key)) Fix(key, fallback.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return fallback;
        }
        string? Text(string key, Func<string, bool> ok, string? fallback)
        {
            if (run[key] is JsonValue v && v.GetValueKind() == JsonValueKind.String && v.GetValue<string>() is { } t && ok(t)) return t;
            if (run[key] is not null || (fallback is not null && run.ContainsKey(key))) Fix(key, fallback ?? "none");
            return fallback;
        }

        o["seed"] = (int)Whole("seed", int.MinValue, int.MaxValue, 0);
        bool daily = false;
        if (run["daily"] is JsonValue dv && dv.GetValueKind() is JsonValueKind.True or JsonValueKind.False) daily = dv.GetValue<bool>();
        else if (run.ContainsKey("daily")) Fix("daily", "false");
        o["daily"] = daily;
        var outcome = Text("outcome", t => t is "died" or "won" or "playing", "playing")!;
        o["outcome"] = outcome;
        o["killedBy"] = Text("killedBy", t => t.Length is > 0 and <= 80, null);
        o["seconds"] = Real("seconds", 0, 1e8, 0);
        o["stage"] = (int)Whole("stage", 1, RunStats.FinalStage, 1);
        o["level"] = (int)Whole("level", 1, MaxLevel, 1);
        o["roomsCleared"] = (int)Whole("roomsCleared", 0, int.MaxValue, 0);
        var kills = new JsonObject();
        if (run["kills"] is JsonObject k)
            foreach (var (kind, n) in k)
            {
                if (kind.Length is > 0 and <= 80 && n is JsonValue nv && nv.GetValueKind() == JsonValueKind.Number && nv.TryGetValue<int>(out var c) && c >= 0) kills[kind] = c;
                else log?.Write($"run history: {where}: kills.{(kind.Length > 40 ? kind[..40] + "…" : kind)} {Shown(n)} makes no sense; dropped");
            }
        else if (run.ContainsKey("kills")) Fix("kills", "none");
        o["kills"] = kills;
        o["damageDealt"] = Whole("damageDealt", 0, long.MaxValue, 0);
        o["damageTaken"] = Whole("damageTaken", 0, long.MaxValue, 0);
        long shots = Whole("shotsFired", 0, int.MaxValue, 0);
        long hits = Whole("hits", 0, int.MaxValue, 0);
        o["shotsFired"] = (int)shots;
        o["hits"] = (int)hits;
        o["accuracy"] = Real("accuracy", 0, 1, shots == 0 ? 0 : Math.Round(Math.Min(1.0, hits / (double)shots), 4));
        o["weaponsFound"] = (int)Whole("weaponsFound", 0, 1000, 0);
        foreach (var (key, value) in run)
            if (!o.ContainsKey(key)) log?.Write($"run history: {where}: {(key.Length > 40 ? key[..40] + "…" : key)} is no field of a run; dropped");
        return o;
    }

    private static string Shown(JsonNode? n)
    {
        var t = n?.ToJsonString() ?? "null";
        return t.Length > 40 ? t[..40] + "…" : t;
    }

    public static void Append(string path, IDictionary<string, object?> run, GameLog? log) => Append(path, run, new SaveGuard(log ?? new GameLog()), log);

    public static void Append(string path, IDictionary<string, object?> run, SaveGuard guard, GameLog? log)
    {
        var runs = Load(path, guard, log);
        runs.Add(JsonSerializer.SerializeToNode(run) as JsonObject ?? new JsonObject());
        if (runs.Count > Keep) runs.RemoveRange(0, runs.Count - Keep);
        var arr = new JsonArray();
        foreach (var r in runs) arr.Add(r);
        guard.Write(path, new JsonObject { ["runs"] = arr }.ToJsonString(), What);
    }
}

/// <summary>The daily run's seed: the same for everyone on one UTC date.</summary>
public static class DailySeed
{
    /// <summary>FNV-1a of "yyyy-mm-dd", kept positive: stable across runs, machines and versions.</summary>
    public static int For(DateOnly utcDate)
    {
        uint h = 2166136261;
        foreach (char c in utcDate.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture))
        {
            h ^= c;
            h *= 16777619;
        }
        return (int)(h & 0x7fffffff);
    }

    public static int Today() => For(DateOnly.FromDateTime(DateTime.UtcNow));
}
