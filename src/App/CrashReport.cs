using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Undercroft.Engine;

namespace Undercroft.App;

/// <summary>
/// The crash report of one run: when a fault ends it, a <c>crash-TIME.txt</c> in the data folder's logs
/// (version, content hash, seed, scene, options, the exception, the last log lines), and, when the run
/// is being recorded, a copy of the recording so far beside it (every frame record is flushed whole,
/// so the copy replays up to the fault). Written once per run; a report that cannot be written is
/// logged and the run ends as it would have.
/// </summary>
public sealed class CrashReport
{
    private readonly string? logsDir;
    private readonly AppOptions options;
    private readonly int seed;
    private readonly Host host;
    private readonly RunLog log;
    private bool written;
    private readonly object gate = new();

    public CrashReport(string? dataDir, AppOptions options, int seed, Host host, RunLog log)
    {
        logsDir = dataDir is null ? null : System.IO.Path.Combine(dataDir, "logs");
        this.options = options; this.seed = seed; this.host = host; this.log = log;
    }

    /// <summary>The report's file once written (null before, or when it could not be written).</summary>
    public string? Path { get; private set; }

    /// <summary>Writes the report for this fault (the first one only; a fault on another thread may race the run's own) and returns its path, or null.</summary>
    public string? Write(Exception fault, long frames, DateTime now)
    {
        lock (gate) return WriteOnce(fault, frames, now);
    }

    private string? WriteOnce(Exception fault, long frames, DateTime now)
    {
        if (written) return Path;
        written = true;
        if (logsDir is null) return null;
        try
        {
            Directory.CreateDirectory(logsDir);
            var stamp = now.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            string name = $"crash-{stamp}";
            for (int n = 2; File.Exists(System.IO.Path.Combine(logsDir, name + ".txt")); n++) name = $"crash-{stamp}-{n}";
            var path = System.IO.Path.Combine(logsDir, name + ".txt");
            string? recording = CopyRecording(System.IO.Path.Combine(logsDir, name + ".rec"));
            AtomicFile.WriteAllBytes(path, Encoding.UTF8.GetBytes(Text(fault, frames, now, recording)));
            Path = path;
            host.Log.Write($"crash report {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warn($"could not write the crash report into {logsDir}: {e.Message}");
        }
        return Path;
    }

    private string? CopyRecording(string to)
    {
        if (options.Record is null || !File.Exists(options.Record)) return null;
        try
        {
            using var from = new FileStream(options.Record, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var copy = new FileStream(to, FileMode.CreateNew, FileAccess.Write);
            from.CopyTo(copy);
            return to;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warn($"could not keep the recording beside the crash report: {e.Message}");
            return null;
        }
    }

    private string Text(Exception fault, long frames, DateTime now, string? recording)
    {
        var sb = new StringBuilder();
        sb.AppendLine("Undercroft crash report");
        sb.AppendLine($"time: {now.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)} UTC");
        sb.AppendLine($"version: {HelpText.VersionNumber()}");
        sb.AppendLine($"content: {RunTapes.ContentHash}");
        sb.AppendLine($"seed: {seed.ToString(CultureInfo.InvariantCulture)}");
        sb.AppendLine($"scene: {host.Scene?.Name ?? "(none)"} (index {host.Scene?.Index.ToString(CultureInfo.InvariantCulture) ?? "-"})");
        sb.AppendLine(frames >= 0 ? $"frames completed: {frames.ToString(CultureInfo.InvariantCulture)}" : "frames completed: (the fault was on another thread)");
        sb.AppendLine($"options: {Options()}");
        sb.AppendLine($"system: {RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}, {RuntimeInformation.FrameworkDescription}");
        if (recording is not null) sb.AppendLine($"recording so far: {recording}");
        sb.AppendLine();
        sb.AppendLine("exception:");
        sb.AppendLine(fault.ToString());
        sb.AppendLine();
        var lines = log.LastLines();
        sb.AppendLine($"last {lines.Count} log lines:");
        foreach (var l in lines) sb.AppendLine(l);
        return sb.ToString();
    }

    private string Options()
    {
        var o = options;
        var parts = new List<string> { $"--scene {o.SceneName}" };
        if (o.Headless) parts.Add("--headless");
        if (o.Autoplay) parts.Add(o.FairAutoplay ? "--autoplay fair" : "--autoplay");
        if (o.Daily) parts.Add("--daily");
        parts.Add($"--controls {o.Controls}");
        if (o.Lang is not null) parts.Add($"--lang {o.Lang}");
        if (o.Frames is { } f) parts.Add($"--frames {f.ToString(CultureInfo.InvariantCulture)}");
        if (o.Record is not null) parts.Add($"--record {o.Record}");
        if (o.Replay is not null) parts.Add($"--replay {o.Replay}");
        if (o.Presses is not null) parts.Add("--press (scripted)");
        if (o.DataDir is not null) parts.Add($"--data-dir {o.DataDir}");
        return string.Join(' ', parts);
    }
}
