using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Undercroft.Engine;

/// <summary>What a stored value is.</summary>
public enum PrefKind { Int, Float, String }

/// <summary>
/// Persistent key-value store of ints, floats and strings, kept as one JSON file. Setting a value
/// changes memory only; <see cref="Save"/> writes the whole store as one atomic commit, so a set
/// of values saved together is never found half-written. An unreadable file never stops the
/// game: a damaged one is kept aside and the store starts empty; one that cannot be read for
/// lack of permission is left in place and never written over.
/// </summary>
public sealed class Preferences
{
    private readonly Dictionary<string, (PrefKind kind, int i, float f, string s)> values = new();
    private readonly SaveGuard guard;
    private bool dirty;

    /// <summary>The store file's own name; its temp files are ".prefs.json.*.tmp" beside it.</summary>
    public const string FileName = "prefs.json";
    private const string What = "preferences";

    public Preferences(string? filePath, GameLog? log = null) : this(filePath, new SaveGuard(log ?? new GameLog())) { }

    public Preferences(string? filePath, SaveGuard guard)
    {
        FilePath = filePath is null ? null : Path.GetFullPath(filePath);
        this.guard = guard;
        Load();
    }

    /// <summary>Null for a store that lives only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>False when the file was left in place unread: the session then runs without saving it.</summary>
    public bool CanSave => FilePath is not null && guard.MayWrite(FilePath);

    public bool HasKey(string key) => values.ContainsKey(key);

    public PrefKind? KindOf(string key) => values.TryGetValue(key, out var v) ? v.kind : null;

    /// <summary>An int key; a float reads as its whole part only when that fits (never a wrapped value).</summary>
    public int GetInt(string key, int fallback = 0)
    {
        if (!values.TryGetValue(key, out var v)) return fallback;
        return v.kind switch
        {
            PrefKind.Int => v.i,
            PrefKind.Float when float.IsFinite(v.f) && v.f >= int.MinValue && v.f < 2147483648f => (int)v.f,
            _ => fallback,
        };
    }

    public float GetFloat(string key, float fallback = 0f) =>
        values.TryGetValue(key, out var v) ? v.kind switch { PrefKind.Float => v.f, PrefKind.Int => v.i, _ => fallback } : fallback;

    public string GetString(string key, string fallback = "") =>
        values.TryGetValue(key, out var v) && v.kind == PrefKind.String ? v.s : fallback;

    public void SetInt(string key, int value) { values[key] = (PrefKind.Int, value, 0, ""); dirty = true; }
    public void SetFloat(string key, float value) { values[key] = (PrefKind.Float, 0, value, ""); dirty = true; }
    public void SetString(string key, string value) { values[key] = (PrefKind.String, 0, 0, value ?? ""); dirty = true; }

    public void DeleteKey(string key) { if (values.Remove(key)) dirty = true; }
    public void DeleteAll() { if (values.Count > 0) dirty = true; values.Clear(); }

    public IEnumerable<string> Keys => values.Keys;

    public bool IsDirty => dirty;

    private int held;

    /// <summary>
    /// Gathers the commits of several savers into one: inside, <see cref="Save"/> only marks the
    /// store; disposing the outermost hold commits once. A transition that saves the run and two
    /// catalogues this way can never be found half-saved.
    /// </summary>
    public IDisposable HoldCommits()
    {
        held++;
        return new Release(this);
    }

    private sealed class Release(Preferences owner) : IDisposable
    {
        private bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--owner.held == 0) owner.SavePending();
        }
    }

    /// <summary>Commits every value set since the last commit in one write; true when it reached the disk.</summary>
    public bool Save()
    {
        if (held > 0) return true; // the outermost hold commits
        if (FilePath is null) { dirty = false; return true; }
        if (!guard.MayWrite(FilePath)) return false;
        if (guard.Write(FilePath, Serialize(), What)) { dirty = false; return true; }
        return false;
    }

    /// <summary>The store's own name for a commit.</summary>
    public void Flush() => Save();

    /// <summary>Commits only when something changed (quitting, leaving to the menu).</summary>
    public void SavePending()
    {
        if (dirty) Save();
    }

    private string Serialize()
    {
        var root = new JsonObject();
        foreach (var (k, v) in values)
        {
            root[k] = v.kind switch
            {
                PrefKind.Int => new JsonObject { ["int"] = v.i },
                // JSON has no NaN or infinities: those go as their invariant names.
                PrefKind.Float => float.IsFinite(v.f) ? new JsonObject { ["float"] = v.f } : new JsonObject { ["float"] = v.f.ToString(CultureInfo.InvariantCulture) },
                _ => new JsonObject { ["string"] = v.s },
            };
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    private void Load()
    {
        if (FilePath is null) return;
        AtomicFile.RemoveStrayTemps(FilePath);
        var bytes = guard.Load(FilePath, What, "starting empty");
        if (bytes is null) return;
        try
        {
            SafeFile.RequireUtf8(bytes);
            using var doc = JsonDocument.Parse(bytes, ParseOptions);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
                values[p.Name] = ReadEntry(p.Name, p.Value);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            // Bad JSON, invalid UTF-8, a repeated key, wrong shapes, numbers out of range: the store
            // as a whole is not trustworthy, so none of it is used.
            values.Clear();
            guard.Damaged(FilePath, What, e.GetType().Name + ": " + e.Message, "starting empty");
        }
    }

    private static (PrefKind, int, float, string) ReadEntry(string key, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"key '{key}' is not an entry");
        using var members = e.EnumerateObject();
        if (!members.MoveNext()) throw new FormatException($"key '{key}' has no value");
        var m = members.Current;
        if (members.MoveNext()) throw new FormatException($"key '{key}' holds more than one value");
        switch (m.Name)
        {
            case "int" when m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetInt32(out int i):
                return (PrefKind.Int, i, 0, "");
            case "float" when m.Value.ValueKind == JsonValueKind.Number && m.Value.TryGetSingle(out float f) && float.IsFinite(f):
                return (PrefKind.Float, 0, f, "");
            case "float" when m.Value.ValueKind == JsonValueKind.String
                && float.TryParse(m.Value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named):
                return (PrefKind.Float, 0, named, "");
            case "string" when m.Value.ValueKind == JsonValueKind.String:
                return (PrefKind.String, 0, 0, m.Value.GetString()!);
            default:
                throw new FormatException($"key '{key}' holds no valid {m.Name} value");
        }
    }
}
