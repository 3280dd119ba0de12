using System.Text;

namespace Undercroft.Engine;

/// <summary>Why a write failed, as the player is told it.</summary>
public enum WriteFailure { None, NoSpace, NoRights, Other }

/// <summary>
/// The one door every save file of a session goes through: it reads them safely, keeps damaged
/// ones aside, leaves unreadable ones alone (and then never writes over them), and reports a
/// failing write once instead of on every save. A failed write never ends the game: the old file
/// stays whole and the next save point tries again.
/// </summary>
public sealed class SaveGuard
{
    private readonly GameLog log;
    /// <summary>How files are read; tests stand in a reader that reports what root never sees (no permission).</summary>
    internal Func<string, int, ReadResult> Reader { get; set; } = SafeFile.Read;
    /// <summary>How whole files are written; tests stand in a writer that fails as a full disk does.</summary>
    public Action<string, byte[]> WriteBytes { get; set; } = AtomicFile.WriteAllBytes;
    private readonly Dictionary<string, string> leftAlone = new(StringComparer.Ordinal);
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ReadResult> primed = new(StringComparer.Ordinal);
    private readonly Dictionary<string, byte[]> asRead = new(StringComparer.Ordinal);
    private string? folderProblem;
    private bool told;
    private WriteFailure untoldFailure;

    public SaveGuard(GameLog log) { this.log = log; }

    /// <summary>Files this session will not write, with the reason.</summary>
    public IReadOnlyDictionary<string, string> LeftAlone => leftAlone;

    /// <summary>Set when the whole data folder cannot take saves (reported once, at start).</summary>
    public string? FolderProblem => folderProblem;

    public bool SavingOff => folderProblem is not null || leftAlone.Count > 0;

    /// <summary>True once per session when saving is off for some file: the player is told then.</summary>
    public bool TakeNotice()
    {
        if (told || !SavingOff) return false;
        told = true;
        return true;
    }

    /// <summary>Why saving last failed, once per spell of failures (a write that succeeds ends a spell); None when there is nothing new to tell.</summary>
    public WriteFailure TakeWriteFailure()
    {
        var f = untoldFailure;
        untoldFailure = WriteFailure.None;
        return f;
    }

    /// <summary>True while some file's last write failed (the next save point tries again).</summary>
    public bool Failing => failing.Count > 0;

    public void FolderUnusable(string dir, string reason)
    {
        folderProblem = reason;
        log.Error($"save: the data folder {dir} cannot take saves ({reason}); this session runs without saving");
    }

    /// <summary>
    /// The file's bytes, or null when there is nothing usable (missing, damaged, unreadable).
    /// Each problem gives exactly one log line naming the path.
    /// </summary>
    public byte[]? Load(string path, string what, string fallback, int maxBytes = SafeFile.DefaultMaxBytes, string mark = ".corrupt-")
    {
        if (!primed.Remove(Path.GetFullPath(path), out var r)) r = Reader(path, maxBytes);
        switch (r.Outcome)
        {
            case ReadOutcome.Ok:
                asRead.TryAdd(Path.GetFullPath(path), r.Bytes!);
                return r.Bytes;
            case ReadOutcome.Damaged: Damaged(path, what, r.Reason, fallback, mark); return null;
            case ReadOutcome.Unreadable:
                leftAlone[path] = r.Reason;
                log.Write($"save: {what} {path} cannot be read ({r.Reason}); left in place, this session does not save to it");
                return null;
            default: return null;
        }
    }

    /// <summary>
    /// The bytes the game reads (or read) from a save file this session, through the guarded reader:
    /// what it loaded first, or, before it loads it, one read now that its first load then gets.
    /// A recording's header holds these, so a replay starts from exactly what the run started from.
    /// </summary>
    public byte[]? AsRead(string path, int maxBytes = SafeFile.DefaultMaxBytes)
    {
        var full = Path.GetFullPath(path);
        if (asRead.TryGetValue(full, out var bytes)) return bytes;
        if (!primed.TryGetValue(full, out var r)) primed[full] = r = Reader(full, maxBytes);
        return r.Outcome == ReadOutcome.Ok ? r.Bytes : null;
    }

    /// <summary>Keeps a damaged file aside under a fresh name and says truthfully where it went.</summary>
    public void Damaged(string path, string what, string reason, string fallback, string mark = ".corrupt-")
    {
        primed.Remove(Path.GetFullPath(path));
        var aside = SafeFile.KeepAside(path, out var failure, mark);
        if (aside is not null)
            log.Write($"save: {what} {path} is damaged ({reason}); kept aside as {Path.GetFileName(aside)}, {fallback}");
        else
        {
            // It stays where it is, so writing over it would destroy the only copy: leave it alone.
            leftAlone[path] = reason;
            log.Write($"save: {what} {path} is damaged ({reason}) and could not be moved aside ({failure}); left in place, {fallback}, not saving to it");
        }
    }

    public bool MayWrite(string path) => folderProblem is null && !leftAlone.ContainsKey(path);

    /// <summary>
    /// Writes the whole file atomically. A failure (a full disk, no rights) leaves the old file whole,
    /// is an error once (and told to the player once) until a write succeeds again, and never throws.
    /// </summary>
    public bool Write(string path, string text, string what) => Write(path, new UTF8Encoding(false).GetBytes(text), what);

    public bool Write(string path, byte[] bytes, string what)
    {
        if (!MayWrite(path)) return false;
        primed.Remove(Path.GetFullPath(path));
        try
        {
            WriteBytes(path, bytes);
            if (failing.Remove(path)) log.Write($"save: {what} {path} written again");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failing.Add(path))
            {
                // One error per spell of failures (the console shows it); each further file that fails is a log line.
                var kind = Classify(e);
                var line = $"save: could not write {what} {path} ({Describe(kind)}): {e.Message}; playing on, the next save tries again";
                if (failing.Count == 1) { log.Error(line); untoldFailure = kind; }
                else log.Write(line);
            }
            return false;
        }
    }

    /// <summary>A full disk or quota, missing rights or a read-only disk, or something else.</summary>
    public static WriteFailure Classify(Exception e)
    {
        const int ENOSPC = 28, EROFS = 30, EDQUOT_LINUX = 122, EDQUOT_MAC = 69, EACCES = 13, EPERM = 1;
        if (e is UnauthorizedAccessException) return WriteFailure.NoRights;
        int code = e.HResult & 0xFFFF;
        if (code is ENOSPC or EDQUOT_LINUX or EDQUOT_MAC || e.Message.Contains("No space left", StringComparison.OrdinalIgnoreCase)
            || e.Message.Contains("quota", StringComparison.OrdinalIgnoreCase))
            return WriteFailure.NoSpace;
        if (code is EROFS or EACCES or EPERM || e.Message.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase)) return WriteFailure.NoRights;
        return WriteFailure.Other;
    }

    public static string Describe(WriteFailure f) => f switch
    {
        WriteFailure.NoSpace => "no space left on the disk",
        WriteFailure.NoRights => "no permission to write there",
        _ => "the disk refused the write",
    };
}
