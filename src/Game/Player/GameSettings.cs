namespace Undercroft.Game.Player;

using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// The player's settings, one file in the data directory: key bindings, window, UI scale, screen
/// shake, language and the menu's three links. Written whole through the atomic writer; a file that
/// cannot be read is kept aside with one log line and the defaults are used. Values out of range
/// fall back to their defaults one by one, so one bad entry does not cost the rest.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";
    public const float MinUiScale = 0.75f, MaxUiScale = 1.5f;
    public const string DefaultInstagram = "https://www.instagram.com/undercroft.game/";
    public const string DefaultTelegram = "https://t.me/undercroft_game";
    public const string DefaultGooglePlay = "https://play.google.com/store/apps/dev?id=undercroft&hl=en&gl=US";

    /// <summary>Keys by action, only where the player moved them from the default.</summary>
    public Dictionary<string, Key> Keys { get; } = new();
    /// <summary>Pad buttons by action, only where the player moved them from the default.</summary>
    public Dictionary<string, PadButton> Pads { get; } = new();
    public bool Fullscreen { get; set; }
    /// <summary>Window size and top-left position in screen pixels; null until a window has been closed once.</summary>
    public int? WindowWidth { get; set; }
    public int? WindowHeight { get; set; }
    public int? WindowX { get; set; }
    public int? WindowY { get; set; }
    public float UiScale { get; set; } = 1f;
    public bool ScreenShake { get; set; } = true;
    /// <summary>Damage numbers float up from each landed hit.</summary>
    public bool DamageNumbers { get; set; } = true;
    /// <summary>"uk" or "en"; a first launch takes the system's (see <see cref="SystemLanguage"/>).</summary>
    public string Language { get; set; } = "uk";
    public string InstagramUrl { get; set; } = DefaultInstagram;
    public string TelegramUrl { get; set; } = DefaultTelegram;
    public string GooglePlayUrl { get; set; } = DefaultGooglePlay;

    /// <summary>Where it is saved; null keeps it in memory (no data directory).</summary>
    public string? FilePath { get; init; }
    private GameLog? log;
    private string systemLanguage = "uk";
    private SaveGuard? guard;

    private const string What = "settings", Fallback = "using the defaults", AsideMark = ".damaged-";
    /// <summary>A settings file is a few hundred bytes; anything past this is not one.</summary>
    public const int MaxBytes = 256 * 1024;

    /// <summary>The settings of one running game, loaded from its data directory on first use.</summary>
    public static GameSettings Of(Host host) =>
        host.Extension(h => Load(h.DataDir is null ? null : Path.Combine(h.DataDir, FileName), h.SaveFiles, h.Log, FirstLaunch.Of(h).Language));

    /// <summary>
    /// The language a first launch starts in, from the locale variables in the order the C library
    /// reads them (the first one set wins): Ukrainian for a uk locale, English for any other.
    /// </summary>
    public static string SystemLanguage(Func<string, string?> variable)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (variable(name) is { Length: > 0 } locale)
                return locale.StartsWith("uk", StringComparison.OrdinalIgnoreCase) ? "uk" : "en";
        return "en";
    }

    /// <param name="systemLanguage">The language when the file names none (a first launch) or a bad one.</param>
    public static GameSettings Load(string? path, GameLog? log = null, string systemLanguage = "uk") =>
        Load(path, new SaveGuard(log ?? new GameLog()), log, systemLanguage);

    /// <summary>
    /// Reads the file through the guarded reader (a link, FIFO, device or folder in its place, or a
    /// huge file, is kept aside unread); every value that had to be corrected gives one log line.
    /// </summary>
    public static GameSettings Load(string? path, SaveGuard guard, GameLog? log, string systemLanguage = "uk")
    {
        var s = new GameSettings { FilePath = path, log = log, guard = guard, Language = systemLanguage, systemLanguage = systemLanguage };
        if (path is null) return s;
        AtomicFile.RemoveStrayTemps(path);
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null) return s;
        var bytes = guard.Load(path, What, Fallback, MaxBytes, AsideMark);
        if (bytes is null) return s;
        try
        {
            SafeFile.RequireUtf8(bytes);
            var root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 16 }) as JsonObject ?? throw new FormatException("not a JSON object");
            foreach (var _ in root) { } // materialised now: a repeated key is damage here, not in a later lookup
            s.Read(root);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException or DecoderFallbackException)
        {
            guard.Damaged(path, What, e.GetType().Name, Fallback, AsideMark);
            return new GameSettings { FilePath = path, log = log, guard = guard, Language = systemLanguage, systemLanguage = systemLanguage };
        }
        return s;
    }

    private void Corrected(string key, JsonNode? given, string used) =>
        log?.Write($"settings: {FilePath}: {key} {Shown(given)} is not a valid value; using {used}");

    private static string Shown(JsonNode? n)
    {
        var t = n?.ToJsonString() ?? "null";
        return t.Length > 40 ? t[..40] + "…" : t;
    }

    private void Read(JsonObject root)
    {
        if (root["keys"] is JsonObject keys)
            foreach (var (action, node) in keys)
                if (node is JsonValue v && v.TryGetValue<string>(out var name) && Enum.TryParse<Key>(name, out var key) && key != Key.None
                    && Enum.IsDefined(key) && !GameControls.Fixed(action) && Array.Exists(GameControls.Defaults, d => d.action == action))
                    Keys[action] = key;
                else Corrected($"keys.{action}", node, "its default key");
        else if (root.ContainsKey("keys")) Corrected("keys", root["keys"], "the default keys");
        // A hand-edited file may put two actions on one key: the later one goes back to its default.
        var probe = new ActionMap();
        GameControls.Install(probe);
        foreach (var action in Keys.Keys.ToList())
            if (probe.Rebind(action, Keys[action]) is { } holder)
            {
                log?.Write($"settings: {FilePath}: keys.{action} {Keys[action]} is held by {holder}; using its default key");
                Keys.Remove(action);
            }
        if (root["pads"] is JsonObject pads)
            foreach (var (action, node) in pads)
                if (node is JsonValue v && v.TryGetValue<string>(out var name) && Enum.TryParse<PadButton>(name, out var pad) && Enum.IsDefined(pad)
                    && !GameControls.PadReserved(pad) && Array.Exists(GameControls.Defaults, d => d.action == action) && !GameControls.PadFixed(action))
                    Pads[action] = pad;
                else Corrected($"pads.{action}", node, "its default button");
        else if (root.ContainsKey("pads")) Corrected("pads", root["pads"], "the default buttons");
        foreach (var action in Pads.Keys.ToList())
            if (probe.RebindPad(action, Pads[action]) is { } holder)
            {
                log?.Write($"settings: {FilePath}: pads.{action} {Pads[action]} is held by {holder}; using its default button");
                Pads.Remove(action);
            }

        Fullscreen = Checked(root, "fullscreen", Bool(root, "fullscreen"), false);
        WindowWidth = Checked(root, "windowWidth", Int(root, "windowWidth", 160, 16384));
        WindowHeight = Checked(root, "windowHeight", Int(root, "windowHeight", 90, 16384));
        WindowX = Checked(root, "windowX", Int(root, "windowX", -65536, 65536));
        WindowY = Checked(root, "windowY", Int(root, "windowY", -65536, 65536));
        UiScale = Checked(root, "uiScale", Float(root, "uiScale") is { } scale && scale >= MinUiScale && scale <= MaxUiScale ? scale : (float?)null, 1f);
        ScreenShake = Checked(root, "screenShake", Bool(root, "screenShake"), true);
        DamageNumbers = Checked(root, "damageNumbers", Bool(root, "damageNumbers"), true);
        Language = Checked(root, "language", Str(root, "language") is "uk" or "en" ? Str(root, "language") : null, systemLanguage);
        InstagramUrl = Checked(root, "instagramUrl", Url(root, "instagramUrl"), DefaultInstagram);
        TelegramUrl = Checked(root, "telegramUrl", Url(root, "telegramUrl"), DefaultTelegram);
        GooglePlayUrl = Checked(root, "googlePlayUrl", Url(root, "googlePlayUrl"), DefaultGooglePlay);
        foreach (var (key, _) in root)
            if (!Known.Contains(key)) log?.Write($"settings: {FilePath}: {(key.Length > 40 ? key[..40] + "…" : key)} is no setting of this game; dropped");
    }

    private static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "keys", "pads", "fullscreen", "windowWidth", "windowHeight", "windowX", "windowY", "uiScale", "screenShake", "damageNumbers", "language",
        "instagramUrl", "telegramUrl", "googlePlayUrl",
    };

    // The value read, or the default with a log line when the file held something else there.
    private bool Checked(JsonObject root, string key, bool? read, bool fallback) => read ?? Fell(root, key, fallback, fallback ? "true" : "false");
    private float Checked(JsonObject root, string key, float? read, float fallback) => read ?? Fell(root, key, fallback, fallback.ToString(CultureInfo.InvariantCulture));
    private string Checked(JsonObject root, string key, string? read, string fallback) => read ?? Fell(root, key, fallback, fallback);

    private int? Checked(JsonObject root, string key, int? read)
    {
        if (read is null && root.ContainsKey(key)) Corrected(key, root[key], "none (the window's own)");
        return read;
    }

    private T Fell<T>(JsonObject root, string key, T fallback, string shown)
    {
        if (root.ContainsKey(key)) Corrected(key, root[key], shown);
        return fallback;
    }

    private static bool? Bool(JsonObject o, string k) => o[k] is JsonValue v && v.TryGetValue<bool>(out var b) ? b : null;
    private static string? Str(JsonObject o, string k) => o[k] is JsonValue v && v.TryGetValue<string>(out var s) ? s : null;

    private static int? Int(JsonObject o, string k, int min, int max) =>
        o[k] is JsonValue v && v.TryGetValue<int>(out var i) && i >= min && i <= max ? i : null;

    private static float? Float(JsonObject o, string k) =>
        o[k] is JsonValue v && v.TryGetValue<double>(out var d) && double.IsFinite(d) ? (float)d : null;

    /// <summary>Only web links: the menu hands them to the system browser.</summary>
    private static string? Url(JsonObject o, string k) =>
        Str(o, k) is { } s && Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttps || u.Scheme == Uri.UriSchemeHttp) ? s : null;

    public JsonObject ToJson()
    {
        var keys = new JsonObject();
        foreach (var (action, key) in Keys) keys[action] = key.ToString();
        var pads = new JsonObject();
        foreach (var (action, pad) in Pads) pads[action] = pad.ToString();
        var o = new JsonObject
        {
            ["keys"] = keys, ["pads"] = pads, ["fullscreen"] = Fullscreen, ["uiScale"] = UiScale, ["screenShake"] = ScreenShake, ["damageNumbers"] = DamageNumbers, ["language"] = Language,
            ["instagramUrl"] = InstagramUrl, ["telegramUrl"] = TelegramUrl, ["googlePlayUrl"] = GooglePlayUrl,
        };
        if (WindowWidth is { } w) o["windowWidth"] = w;
        if (WindowHeight is { } h) o["windowHeight"] = h;
        if (WindowX is { } x) o["windowX"] = x;
        if (WindowY is { } y) o["windowY"] = y;
        return o;
    }

    /// <summary>Writes the whole file through the save guard; a failed write is told once and the game goes on with what it has.</summary>
    public void Save()
    {
        if (FilePath is null) return;
        guard ??= new SaveGuard(log ?? new GameLog());
        guard.Write(FilePath, ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true }), What);
    }

    /// <summary>Back to the defaults, keeping the window where it is (a reset should not jump the window).</summary>
    public void ResetToDefaults()
    {
        Keys.Clear();
        Pads.Clear();
        UiScale = 1f;
        ScreenShake = true;
        DamageNumbers = true;
        Language = systemLanguage;
        InstagramUrl = DefaultInstagram;
        TelegramUrl = DefaultTelegram;
        GooglePlayUrl = DefaultGooglePlay;
    }

    /// <summary>Lays the bindings over the game's defaults in a map.</summary>
    public void ApplyBindings(ActionMap map)
    {
        GameControls.Install(map);
        foreach (var (action, key) in Keys) map.Rebind(action, key);
        foreach (var (action, pad) in Pads) map.RebindPad(action, pad);
    }

    /// <summary>Moves an action to a key: refused when another action holds the key (its name is returned), saved when done.</summary>
    public string? Rebind(ActionMap map, string action, Key key)
    {
        if (GameControls.Fixed(action)) return action;
        var other = map.Rebind(action, key);
        if (other is not null) return other;
        var def = Array.Find(GameControls.Defaults, d => d.action == action);
        if (def.key == key) Keys.Remove(action); else Keys[action] = key;
        Save();
        return null;
    }

    /// <summary>Moves an action to a pad button, as <see cref="Rebind"/> does for keys.</summary>
    public string? RebindPad(ActionMap map, string action, PadButton pad)
    {
        if (GameControls.PadFixed(action) || GameControls.PadReserved(pad)) return action;
        var other = map.RebindPad(action, pad);
        if (other is not null) return other;
        var def = Array.Find(GameControls.Defaults, d => d.action == action);
        if (def.pad == pad) Pads.Remove(action); else Pads[action] = pad;
        Save();
        return null;
    }

    /// <summary>Puts what the settings say into a host: bindings and language.</summary>
    public void ApplyTo(Host host)
    {
        ApplyBindings(host.Input.Actions);
        host.Texts.Language = Language;
        host.UiScale = UiScale;
    }
}
