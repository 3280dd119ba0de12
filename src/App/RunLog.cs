using System.Globalization;

namespace Undercroft.App;

/// <summary>
/// The game's log of one run: a file under the data directory's logs/ folder (the last few runs
/// kept), echoed to the console in full with --verbose and otherwise only for warnings and errors.
/// The file is appended line by line so a run that dies still leaves what it logged. A write that
/// fails (a full disk) stops the file, never the game: the console says so once.
/// </summary>
public sealed class RunLog : IDisposable
{
    public const int RunsKept = 5;
    private const string Prefix = "run-";

    private StreamWriter? file;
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
            // A link in the folder's place would send the log, and the pruning, into someone else's folder.
            var moved = new List<string>();
            if (Engine.OutputFile.PrepareFolder(dir, new Engine.GameLog(sink: moved.Add)) is { } why) throw new IOException(why);
            foreach (var line in moved) stderr.WriteLine($"Undercroft: {line}");
            var stamp = now.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            Path = System.IO.Path.Combine(dir, $"{Prefix}{stamp}-{Environment.ProcessId}.log");
            // CreateNew never opens what already stands at the name (a planted link or FIFO).
            file = new StreamWriter(new FileStream(Path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            Prune(dir, RunsKept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            file = null;
            Path = null;
            stderr.WriteLine($"Undercroft: cannot write the log file ({e.Message}); logging to the console only");
        }
    }

    /// <summary>A log into a stream of the caller's (a device that is always full, in the tests).</summary>
    public RunLog(Stream file, string path, bool verbose, TextWriter stdout, TextWriter stderr)
    {
        this.verbose = verbose; this.stdout = stdout; this.stderr = stderr;
        Path = path;
        this.file = new StreamWriter(file) { AutoFlush = true };
    }

    /// <summary>The log file of this run (null when there is none).</summary>
    public string? Path { get; }

    public void Write(string line)
    {
        lock (gate)
        {
            if (file is not null)
            {
                try { file.WriteLine(line); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // A full disk: the game plays on; the lines logged so far stay in the file.
                    try { file.Dispose(); } catch (Exception again) when (again is IOException or UnauthorizedAccessException) { }
                    file = null;
                    stderr.WriteLine($"Undercroft: the log file {Path} cannot be written any more ({e.Message}); logging to the console only");
                }
            }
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

    /// <summary>Keeps the newest <paramref name="keep"/> run logs (names sort by their time stamp); only our own regular files go.</summary>
    public static void Prune(string dir, int keep)
    {
        if (new DirectoryInfo(dir).LinkTarget is not null) return;
        var runs = Directory.GetFiles(dir, Prefix + "*.log").Where(f => Engine.OutputFile.Standing(f) is null).ToArray();
        Array.Sort(runs, StringComparer.Ordinal);
        for (int i = 0; i < runs.Length - keep; i++)
        {
            try { File.Delete(runs[i]); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            try { file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            file = null;
        }
    }
}
