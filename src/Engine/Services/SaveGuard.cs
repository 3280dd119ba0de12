namespace Undercroft.Engine;

/// <summary>
/// The one door every save file of a session goes through: it reads them safely, keeps damaged
/// ones aside, leaves unreadable ones alone (and then never writes over them), and reports a
/// failing write once instead of on every save.
/// </summary>
public sealed class SaveGuard
{
    private readonly GameLog log;
    /// <summary>How files are read; tests stand in a reader that reports what root never sees (no permission).</summary>
    internal Func<string, int, ReadResult> Reader { get; set; } = SafeFile.Read;
    private readonly Dictionary<string, string> leftAlone = new(StringComparer.Ordinal);
    private readonly HashSet<string> failing = new(StringComparer.Ordinal);
    private string? folderProblem;
    private bool told;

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

    public void FolderUnusable(string dir, string reason)
    {
        folderProblem = reason;
        log.Error($"save: the data folder {dir} cannot take saves ({reason}); this session runs without saving");
    }

    /// <summary>
    /// The file's bytes, or null when there is nothing usable (missing, damaged, unreadable).
    /// Each problem gives exactly one log line naming the path.
    /// </summary>
    public byte[]? Load(string path, string what, string fallback, int maxBytes = SafeFile.DefaultMaxBytes)
    {
        var r = Reader(path, maxBytes);
        switch (r.Outcome)
        {
            case ReadOutcome.Ok: return r.Bytes;
            case ReadOutcome.Damaged: Damaged(path, what, r.Reason, fallback); return null;
            case ReadOutcome.Unreadable:
                leftAlone[path] = r.Reason;
                log.Write($"save: {what} {path} cannot be read ({r.Reason}); left in place, this session does not save to it");
                return null;
            default: return null;
        }
    }

    /// <summary>Keeps a damaged file aside under a fresh name and says truthfully where it went.</summary>
    public void Damaged(string path, string what, string reason, string fallback)
    {
        var aside = SafeFile.KeepAside(path, out var failure);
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

    /// <summary>Writes the whole file atomically; a failure is an error once, until a write succeeds again.</summary>
    public bool Write(string path, string text, string what)
    {
        if (!MayWrite(path)) return false;
        try
        {
            AtomicFile.WriteAllText(path, text);
            if (failing.Remove(path)) log.Write($"save: {what} {path} written again");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (failing.Add(path)) log.Error($"save: could not write {what} {path}: {e.Message}");
            return false;
        }
    }
}
