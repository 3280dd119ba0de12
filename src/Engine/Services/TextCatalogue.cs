namespace Undercroft.Engine;

/// <summary>
/// Player-facing texts by key, one table per language. A key the current language lacks falls back
/// to the default language, and a key nobody has shows as itself so a gap is visible, never a crash.
/// </summary>
public sealed class TextCatalogue
{
    private readonly Dictionary<string, Dictionary<string, string>> tables = new();

    private string? language;

    /// <summary>The language texts fall back to; the program that fills the catalogue names it.</summary>
    public string DefaultLanguage { get; set; } = "";

    /// <summary>The language texts are shown in (the default one until set); an unknown one shows the default language.</summary>
    public string Language { get => language ?? DefaultLanguage; set => language = value; }

    public IEnumerable<string> Languages => tables.Keys;

    /// <summary>Adds (or overrides) entries of one language.</summary>
    public void Add(string language, IEnumerable<KeyValuePair<string, string>> entries)
    {
        if (!tables.TryGetValue(language, out var t)) tables[language] = t = new Dictionary<string, string>();
        foreach (var (k, v) in entries) t[k] = v;
    }

    public bool Has(string language, string key) => tables.TryGetValue(language, out var t) && t.ContainsKey(key);

    public IReadOnlyCollection<string> Keys(string language) =>
        tables.TryGetValue(language, out var t) ? t.Keys : Array.Empty<string>();

    public string Get(string key)
    {
        if (tables.TryGetValue(Language, out var t) && t.TryGetValue(key, out var s)) return s;
        if (tables.TryGetValue(DefaultLanguage, out var d) && d.TryGetValue(key, out s)) return s;
        return key;
    }

    public string this[string key] => Get(key);

    /// <summary>A text with {0}-style holes filled; a malformed entry shows unformatted.</summary>
    public string Format(string key, params object?[] args)
    {
        var s = Get(key);
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, s, args); }
        catch (FormatException) { return s; }
    }
}
