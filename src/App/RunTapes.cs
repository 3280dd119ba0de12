using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

namespace Undercroft.App;

/// <summary>The game a recording belongs to, and the options and saves a replay must start from.</summary>
public static class RunTapes
{
    /// <summary>A state digest every this many frames.</summary>
    public const int DigestEvery = 60;
    /// <summary>Header option keys of the files of the data folder the run started with.</summary>
    public const string SavePrefix = "save:";
    /// <summary>The saved files a run reads as it starts (the store and the catalogues).</summary>
    public static readonly string[] SaveFiles = { "prefs.json", "weaponsData.json", "NPCData.json" };

    public static string GameVersion =>
        typeof(RunDigest).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(RunDigest).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The build of the game's rules and content: the module ids of the game and engine assemblies (a deterministic build gives the same id for the same code).</summary>
    public static string ContentHash { get; } = Hash(typeof(RunDigest).Assembly, typeof(Host).Assembly);

    private static string Hash(params Assembly[] assemblies)
    {
        var sb = new StringBuilder();
        foreach (var a in assemblies) sb.Append(a.ManifestModule.ModuleVersionId.ToString("N"));
        return Convert.ToHexString(SHA256.HashData(Encoding.ASCII.GetBytes(sb.ToString())))[..16].ToLowerInvariant();
    }

    /// <summary>
    /// The options a replay rebuilds the run with (the seed travels in the header's own field), and the
    /// saves as this session's guard reads them: never a second read of the disk, so a link, a FIFO or a
    /// device at a save's name never reaches the header, and the header holds what the run starts from.
    /// </summary>
    public static Dictionary<string, string> OptionsOf(AppOptions o, Host host)
    {
        var d = new Dictionary<string, string>
        {
            ["scene"] = o.SceneName,
            ["controls"] = o.Controls,
            ["autoplay"] = o.Autoplay ? (o.FairAutoplay ? "fair" : "demo") : "off",
            ["daily"] = o.Daily ? "yes" : "no",
        };
        // A one-player header stays as it always was, so older recordings and their checks keep matching.
        if (o.Players > 1) d["players"] = o.Players.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (host.DataDir is null) return d;
        foreach (var f in SaveFiles)
        {
            if (host.SaveFiles.AsRead(Path.Combine(host.DataDir, f)) is not { } bytes) continue;
            // Bytes that are not text are damage the run keeps aside; the replay starts without the file, as the run did.
            try { d[SavePrefix + f] = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes); }
            catch (DecoderFallbackException) { }
        }
        return d;
    }

    /// <summary>Why a recording cannot be replayed by this game, or null.</summary>
    public static string? Refusal(RecordingHeader h)
    {
        if (h.PlayRules != PlayRules.Version)
            return $"the recording was made under play rules {h.PlayRules} and this game plays by rules {PlayRules.Version}: " +
                   "its run would go another way, so it is not replayed";
        if (h.GameVersion == GameVersion && h.ContentHash == ContentHash) return null;
        return $"the recording was made by Undercroft {h.GameVersion} (content {h.ContentHash}); this is Undercroft {GameVersion} " +
               $"(content {ContentHash}), and a replay only matches under the same game and content";
    }

    /// <summary>The app options that replay a recording: its scene, seed, controls and bot, in a throw-away data folder holding its saves.</summary>
    public static AppOptions ReplayOptions(AppOptions asked, RecordingHeader h, string dataDir)
    {
        var opt = h.Options;
        string scene = opt.TryGetValue("scene", out var s) && CommandLine.Scenes.ContainsKey(s) ? s : "menu";
        string auto = opt.GetValueOrDefault("autoplay", "off");
        foreach (var (k, v) in opt)
        {
            if (!k.StartsWith(SavePrefix, StringComparison.Ordinal)) continue;
            var name = k[SavePrefix.Length..];
            if (Array.IndexOf(SaveFiles, name) < 0) continue; // only the known files, never a path out of the folder
            AtomicFile.WriteAllText(Path.Combine(dataDir, name), v);
        }
        return asked with
        {
            SceneName = scene,
            SceneIndex = CommandLine.Scenes[scene],
            Seed = h.Seed,
            DataDir = dataDir,
            Controls = opt.GetValueOrDefault("controls", "pc") == "mobile" ? "mobile" : "pc",
            Autoplay = auto is "demo" or "fair",
            FairAutoplay = auto == "fair",
            Daily = opt.GetValueOrDefault("daily") == "yes",
            Players = opt.GetValueOrDefault("players") == "2" ? 2 : 1,
            Record = null,
        };
    }

    /// <summary>The fields of two digests that differ, "name: recorded A, replayed B"; the whole texts when they do not split.</summary>
    public static string Differences(ReplayMismatch m)
    {
        var a = Fields(m.Recorded);
        var b = Fields(m.Replayed);
        var diffs = new List<string>();
        foreach (var (k, v) in a)
            if (!b.TryGetValue(k, out var w) || w != v) diffs.Add($"{k}: recorded {v}, replayed {w ?? "(none)"}");
        foreach (var (k, w) in b)
            if (!a.ContainsKey(k)) diffs.Add($"{k}: recorded (none), replayed {w}");
        return diffs.Count == 0 ? $"recorded {m.Recorded}, replayed {m.Replayed}" : string.Join("; ", diffs);
    }

    private static Dictionary<string, string> Fields(string digest)
    {
        var d = new Dictionary<string, string>();
        foreach (var part in digest.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            if (eq > 0) d[part[..eq]] = part[(eq + 1)..];
            else d[part] = "";
        }
        return d;
    }
}

