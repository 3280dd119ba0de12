namespace Undercroft.Game.Level;

using System.Text.Json;
using System.Text.Json.Nodes;
using Undercroft.Engine;

/// <summary>
/// The last <see cref="Keep"/> runs in one JSON file in the data folder, newest last, written whole
/// through the atomic writer. A damaged file is kept aside and the history starts afresh.
/// </summary>
public static class RunHistory
{
    public const int Keep = 50;
    public const string FileName = "runs.json";

    public static string PathIn(string dataDir) => Path.Combine(dataDir, FileName);

    private const string What = "run history", Fallback = "starting afresh";

    public static List<JsonObject> Load(string path, GameLog? log) => Load(path, new SaveGuard(log ?? new GameLog()));

    private static List<JsonObject> Load(string path, SaveGuard guard)
    {
        var runs = new List<JsonObject>();
        AtomicFile.RemoveStrayTemps(path);
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null) return runs;
        // The safe reader keeps aside what is no file at all (a folder, a link, a huge one) itself.
        var bytes = guard.Load(path, What, Fallback);
        if (bytes is null) return runs;
        try
        {
            var root = JsonNode.Parse(bytes) as JsonObject ?? throw new FormatException("not a JSON object");
            if (root["runs"] is not JsonArray arr) throw new FormatException("no list of runs");
            foreach (var n in arr)
                runs.Add(n as JsonObject ?? throw new FormatException("a run that is not an object"));
            arr.Clear(); // the runs are re-listed in the file's new array
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            runs.Clear();
            guard.Damaged(path, What, e.GetType().Name + ": " + e.Message, Fallback);
        }
        return runs;
    }

    public static void Append(string path, IDictionary<string, object?> run, GameLog? log)
    {
        var guard = new SaveGuard(log ?? new GameLog());
        var runs = Load(path, guard);
        runs.Add(JsonSerializer.SerializeToNode(run) as JsonObject ?? new JsonObject());
        if (runs.Count > Keep) runs.RemoveRange(0, runs.Count - Keep);
        var arr = new JsonArray();
        foreach (var r in runs) arr.Add(r);
        guard.Write(path, new JsonObject { ["runs"] = arr }.ToJsonString(), What);
    }
}
