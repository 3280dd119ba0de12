using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Undercroft.Engine;

/// <summary>
/// Persistent key-value store of ints, floats and strings, kept as one JSON file and written
/// atomically. An unreadable file never stops the game: it is kept aside and the store starts empty.
/// </summary>
public sealed class Preferences
{
    private enum Kind { Int, Float, String }
    private readonly Dictionary<string, (Kind kind, int i, float f, string s)> values = new();
    private readonly GameLog? log;
    private bool dirty;

    public Preferences(string? filePath, GameLog? log = null)
    {
        FilePath = filePath;
        this.log = log;
        Load();
    }

    /// <summary>Null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Write to disk on every change (the default), or only on <see cref="Flush"/>.</summary>
    public bool AutoFlush { get; set; } = true;

    public bool HasKey(string key) => values.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) =>
        values.TryGetValue(key, out var v) ? v.kind switch { Kind.Int => v.i, Kind.Float => (int)v.f, _ => fallback } : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) ? v.kind switch { Kind.Float => v.f, Kind.Int => v.i, _ => fallback } : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.kind == Kind.String ? v.s : fallback;

    public void SetInt(string key, int value) { values[key] = (Kind.Int, value, 0, ""); Changed(); }
    public void SetFloat(string key, float value) { values[key] = (Kind.Float, 0, value, ""); Changed(); }
    public void SetString(string key, string value) { values[key] = (Kind.String, 0, 0, value ?? ""); Changed(); }

    public void DeleteKey(string key) { if (values.Remove(key)) Changed(); }
    public void DeleteAll() { values.Clear(); Changed(); }

    public IEnumerable<string> Keys => values.Keys;

    private void Changed()
    {
        dirty = true;
        if (AutoFlush) Flush();
    }

    public void Flush()
    {
        if (FilePath is null) { dirty = false; return; }
        var root = new JsonObject();
        foreach (var (k, v) in values)
        {
            root[k] = v.kind switch
            {
                Kind.Int => new JsonObject { ["int"] = v.i },
                // JSON has no NaN or infinities: those go as their invariant names.
                Kind.Float => float.IsFinite(v.f) ? new JsonObject { ["float"] = v.f } : new JsonObject { ["float"] = v.f.ToString(CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["string"] = v.s },
            };
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Write($"preferences: could not write {FilePath}: {e.Message}");
        }
    }

    public bool IsDirty => dirty;

    private static float ReadFloat(JsonValue v) =>
        v.TryGetValue<string>(out var s) ? float.Parse(s, NumberStyles.Float, CultureInfo.InvariantCulture) : v.GetValue<float>();

    private void Load()
    {
        if (FilePath is null) return;
        AtomicFile.RemoveStrayTemps(FilePath);
        if (!File.Exists(FilePath)) return;
        try
        {
            var text = File.ReadAllText(FilePath);
            var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("not a JSON object");
            foreach (var (k, node) in root)
            {
                if (node is not JsonObject o) throw new FormatException($"key '{k}' is not an entry");
                if (o["int"] is JsonValue iv) values[k] = (Kind.Int, iv.GetValue<int>(), 0, "");
                else if (o["float"] is JsonValue fv) values[k] = (Kind.Float, 0, ReadFloat(fv), "");
                else if (o["string"] is JsonValue sv) values[k] = (Kind.String, 0, 0, sv.GetValue<string>());
                else throw new FormatException($"key '{k}' has no value");
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever is wrong with the file (bad JSON, wrong shapes, numbers out of range, no
            // read access), the game starts with an empty store rather than stopping.
            values.Clear();
            AtomicFile.KeepAside(FilePath, log, "preferences", e, "starting empty");
        }
    }
}
