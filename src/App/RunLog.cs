using System.Globalization;

namespace Undercroft.App;

/// <summary>
/// The game's log of one run: a file under the data directory's logs/ folder (the last few runs
/// kept), echoed to the console in full with --verbose and otherwise only for warnings and errors.
/// The file is appended line by line so a run that dies still leaves what it logged.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const int RunsKept = 5;
    private const string Prefix = "run-";

    private readonly StreamWriter? file;
    private readonly TextWriter stdout, stderr;
    private readonly bool verbose;
    private readonly object gate = new();
    /// <summary>The newest lines, for a crash report.</summary>
    private readonly Queue<string> recent = new();
    public const int RecentKept = 40;

    public RunLog(string? dataDir, bool verbose, TextWriter stdout, TextWriter stderr, DateTime now)
    {
        this.verbose = verbose; this.stdout = stdout; this.stderr = stderr;
        if (dataDir is null) return;
        try
        {
            var dir = System.IO.Path.Combine(dataDir, "logs");
            Directory.CreateDirectory(dir);
            var stamp = now.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            Path = System.IO.Path.Combine(dir, $"{Prefix}{stamp}-{Environment.ProcessId}.log");
            file = new StreamWriter(new FileStream(Path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            Prune(dir, RunsKept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            stderr.WriteLine($"Undercroft: cannot write the log file ({e.Message}); logging to the console only");
        }
    }

    /// <summary>The log file of this run (null when there is none).</summary>
    public string? Path { get; }

    public void Write(string line)
    {
        lock (gate)
        {
            file?.WriteLine(line);
            if (recent.Count == RecentKept) recent.Dequeue();
            recent.Enqueue(line);
            if (verbose) stdout.WriteLine(line);
            else if (Engine.GameLog.ConcernsUser(line)) stderr.WriteLine($"Undercroft: {line}");
        }
    }

    /// <summary>The last <see cref="RecentKept"/> lines logged, oldest first.</summary>
    public IReadOnlyList<string> LastLines()
    {
        lock (gate) return recent.ToArray();
    }

    /// <summary>Keeps the newest <paramref name="keep"/> run logs (names sort by their time stamp).</summary>
    public static void Prune(string dir, int keep)
    {
        var runs = Directory.GetFiles(dir, Prefix + "*.log");
        Array.Sort(runs, StringComparer.Ordinal);
        for (int i = 0; i < runs.Length - keep; i++)
        {
            try { File.Delete(runs[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        lock (gate) file?.Dispose();
    }
}
