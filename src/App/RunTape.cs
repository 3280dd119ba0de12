using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Undercroft.Engine;
using Undercroft.Game.Level;

namespace Undercroft.App;

/// <summary>
/// What the frame loops call around each <see cref="Host.Step"/> when a run is recorded or replayed:
/// <see cref="Begin"/> before the frame (records the input, or puts the recorded input in) and
/// <see cref="End"/> after it (writes or checks the state digest).
/// </summary>
public interface IRunTape : IDisposable
{
    /// <summary>The frame's time: the one given when recording, the recorded one when replaying.</summary>
    float Begin(Host host, float dt);
    /// <summary>False when a replay's state no longer matches the recording (the run stops).</summary>
    bool End(Host host);
    /// <summary>A replay has fed every recorded frame.</summary>
    bool Done { get; }
}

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
            SceneName = scene, SceneIndex = CommandLine.Scenes[scene], Seed = h.Seed, DataDir = dataDir,
            Controls = opt.GetValueOrDefault("controls", "pc") == "mobile" ? "mobile" : "pc",
            Autoplay = auto is "demo" or "fair", FairAutoplay = auto == "fair", Daily = opt.GetValueOrDefault("daily") == "yes",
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

/// <summary>Records a run as it is played: each frame's time and input, and a digest every <see cref="RunTapes.DigestEvery"/> frames and at the end.</summary>
public sealed class RunRecorder : IRunTape
{
    private readonly RunRecording.Writer writer;
    private readonly Host host;
    private long frames, lastDigest;

    public RunRecorder(string path, RecordingHeader header, Host host)
    {
        writer = new RunRecording.Writer(path, header);
        this.host = host;
    }

    public static RunRecorder Start(string path, AppOptions o, int seed, Host host) =>
        new(path, new RecordingHeader(RunTapes.GameVersion, RunTapes.ContentHash, seed, RunTapes.OptionsOf(o, host)) { PlayRules = PlayRules.Version }, host);

    public long Frames => frames;
    public bool Done => false;

    /// <summary>Set when the disk refused the recording: the run plays on, unrecorded from there.</summary>
    public string? Stopped { get; private set; }

    public float Begin(Host host, float dt)
    {
        if (Stopped is not null) return dt;
        try { writer.WriteFrame(dt, host.Input); }
        catch (IOException e) { Stop(e); }
        return dt;
    }

    public bool End(Host host)
    {
        frames++;
        if (frames % RunTapes.DigestEvery == 0) Digest();
        return true;
    }

    private void Digest()
    {
        if (Stopped is not null) return;
        try { writer.WriteDigest(frames, RunDigest.Of(host)); }
        catch (IOException e) { Stop(e); }
        lastDigest = frames;
    }

    private void Stop(IOException e)
    {
        Stopped = e.Message;
        host.Log.Error($"recording stopped after frame {frames} ({e.Message}); the run plays on, the frames recorded so far stay readable");
    }

    /// <summary>The run's last state is checked too, wherever it stopped.</summary>
    public void Dispose()
    {
        try { if (frames > lastDigest) Digest(); }
        finally { writer.Dispose(); }
    }
}

/// <summary>Plays a recording back through the loops and remembers the first state that differs.</summary>
public sealed class RunPlayback : IRunTape
{
    private readonly RunReplayer replayer;

    public RunPlayback(RunRecording.Loaded recording)
    {
        Recording = recording;
        replayer = new RunReplayer(recording, RunDigest.Of);
    }

    public RunRecording.Loaded Recording { get; }
    public ReplayMismatch? Mismatch => replayer.Mismatch;
    public int FramesReplayed => replayer.FramesReplayed;
    public int Checks => Recording.Digests.Count;
    public bool Done => replayer.Finished;

    public float Begin(Host host, float dt) => replayer.BeginFrame(host);
    public bool End(Host host) => replayer.EndFrame(host);
    public void Dispose() { }
}
