namespace Undercroft.Game.Level;

using System.Text.Json;
using System.Text.Json.Nodes;
using Undercroft.Engine;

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
        o["stage"] = (int)Whole("stage", 1, RunRules.LastStage, 1);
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

    /// <summary>
    /// A run's plain values as the serializer would write them, built by hand: the serializer's
    /// reflection over a dictionary of objects took about 40 ms of every run's end. A value of a kind
    /// not listed here still goes through the serializer.
    /// </summary>
    internal static JsonObject ToObject(IEnumerable<KeyValuePair<string, object?>> run)
    {
        var o = new JsonObject();
        foreach (var (key, value) in run) o[key] = ToNode(value);
        return o;
    }

    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        double d => JsonValue.Create(d),
        IEnumerable<KeyValuePair<string, object?>> d => ToObject(d),
        IEnumerable<KeyValuePair<string, int>> d => ToObject(d.Select(static kv => new KeyValuePair<string, object?>(kv.Key, kv.Value))),
        System.Collections.IEnumerable list => ToArray(list),
        _ => JsonSerializer.SerializeToNode(value),
    };

    private static JsonArray ToArray(System.Collections.IEnumerable list)
    {
        var a = new JsonArray();
        foreach (var item in list) a.Add(ToNode(item));
        return a;
    }

    public static void Append(string path, IDictionary<string, object?> run, GameLog? log) => Append(path, run, new SaveGuard(log ?? new GameLog()), log);

    public static void Append(string path, IDictionary<string, object?> run, SaveGuard guard, GameLog? log)
    {
        var runs = Load(path, guard, log);
        runs.Add(ToObject(run));
        if (runs.Count > Keep) runs.RemoveRange(0, runs.Count - Keep);
        var arr = new JsonArray();
        foreach (var r in runs) arr.Add(r);
        guard.Write(path, new JsonObject { ["runs"] = arr }.ToJsonString(), What);
    }
}
