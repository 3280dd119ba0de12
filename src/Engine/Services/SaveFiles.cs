using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Undercroft.Engine;

/// <summary>
/// Whole-file writes that never leave a torn file: an exclusive temp file with an unpredictable
/// name, flushed to the disk, renamed over the target, then the folder itself flushed so the
/// rename survives a power cut.
/// </summary>
public static class AtomicFile
{
    private const string TempSuffix = ".tmp";

    /// <summary>A fresh temp name beside the target: ".{name}.{16 random hex}.tmp".</summary>
    internal static string NewTempPath(string fullPath) =>
        Path.Combine(Path.GetDirectoryName(fullPath)!, "." + Path.GetFileName(fullPath) + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant() + TempSuffix);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text));

    public static void WriteAllBytes(string path, byte[] bytes) => WriteAllBytes(path, bytes, NewTempPath);

    /// <param name="tempNames">Where temp names come from (tests give names that are already taken).</param>
    internal static void WriteAllBytes(string path, byte[] bytes, Func<string, string> tempNames)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string tmp = "";
        FileStream? fs = null;
        // CreateNew is O_CREAT|O_EXCL: it never opens an existing file and never follows a planted link.
        for (int attempt = 0; fs is null; attempt++)
        {
            tmp = tempNames(full);
            try { fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None); }
            catch (IOException) when (attempt < 4 && PathTaken(tmp)) { }
        }
        try
        {
            using (fs)
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            // The target still holds its old content; the temp is ours (created exclusively), so it goes.
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
        Posix.FlushDirectory(dir);
    }

    private static bool PathTaken(string p) => File.Exists(p) || Directory.Exists(p) || new FileInfo(p).LinkTarget is not null;

    /// <summary>True for a name this writer gives its temp files for <paramref name="fileName"/>.</summary>
    internal static bool IsTempOf(string candidate, string fileName)
    {
        var name = Path.GetFileName(candidate);
        string prefix = "." + fileName + ".";
        return name.StartsWith(prefix, StringComparison.Ordinal) && name.EndsWith(TempSuffix, StringComparison.Ordinal)
            && name.Length > prefix.Length + TempSuffix.Length;
    }

    /// <summary>
    /// Deletes temp files left by a write that was killed before its rename. They are never read:
    /// one may be torn, and the target still holds the last whole content. Only safe while this
    /// program holds the data folder's lock (another instance's write may be in flight otherwise).
    /// </summary>
    public static void RemoveStrayTemps(string path)
    {
        var full = Path.GetFullPath(path);
        RemoveStrayTemps(Path.GetDirectoryName(full)!, Path.GetFileName(full));
    }

    /// <summary>Removes the stray temps of one file name, or of every file when the name is null.</summary>
    public static int RemoveStrayTemps(string dir, string? fileName)
    {
        if (!Directory.Exists(dir)) return 0;
        int removed = 0;
        try
        {
            foreach (var f in Directory.EnumerateFileSystemEntries(dir, "." + (fileName ?? "*") + ".*" + TempSuffix))
            {
                if (fileName is not null && !IsTempOf(f, fileName)) continue;
                // A planted directory or link is not ours to delete through: only the entry itself goes.
                try
                {
                    if (Directory.Exists(f) && new FileInfo(f).LinkTarget is null) continue;
                    File.Delete(f);
                    removed++;
                }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return removed;
    }
}

/// <summary>What reading a save file found.</summary>
public enum ReadOutcome
{
    Ok,
    /// <summary>No file: a first launch, nothing is wrong.</summary>
    Missing,
    /// <summary>Something that is not a sane save file stands there: keep it aside and start afresh.</summary>
    Damaged,
    /// <summary>A file that cannot be read (no permission, I/O error): not damage; leave it where it is.</summary>
    Unreadable,
}

public readonly record struct ReadResult(ReadOutcome Outcome, byte[]? Bytes, string Reason);

/// <summary>
/// Reads a save file without trusting what stands at its path: a link, a folder, a FIFO or a
/// device is refused (never opened in a way that could block), and a file over the cap is
/// refused before it is read.
/// </summary>
public static class SafeFile
{
    public const int DefaultMaxBytes = 4 * 1024 * 1024;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Throws (a <see cref="DecoderFallbackException"/>) on bytes that are not UTF-8. The JSON parser
    /// checks only the structure up front; a bad string would surface later, at some lookup.
    /// </summary>
    public static void RequireUtf8(byte[] bytes) => StrictUtf8.GetCharCount(bytes);

    public static ReadResult Read(string path, int maxBytes = DefaultMaxBytes)
    {
        var info = new FileInfo(path);
        try
        {
            if (info.LinkTarget is not null) return Damaged("a symbolic link stands in its place");
            if (Directory.Exists(path)) return Damaged("a folder stands in its place");
            if (!info.Exists) return new ReadResult(ReadOutcome.Missing, null, "no file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(Classify(e), null, e.Message);
        }

        SafeFileHandle handle;
        try { handle = Posix.OpenForReading(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new ReadResult(Classify(e), null, e.Message);
        }
        using (handle)
        {
            var kind = Posix.KindOf(handle);
            if (kind is not (Posix.EntryKind.Regular or Posix.EntryKind.Unknown))
                return Damaged($"not a regular file ({kind.ToString().ToLowerInvariant()})");
            try
            {
                long length = RandomAccess.GetLength(handle);
                if (length > maxBytes) return Damaged($"{length} bytes, over the {maxBytes}-byte limit");
                // Read one byte past the cap, so a file that grows while it is read is still refused.
                var buffer = new byte[Math.Min(maxBytes, (int)Math.Max(length, 0)) + 1];
                int total = 0;
                while (total < buffer.Length)
                {
                    int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                    if (n <= 0) break;
                    total += n;
                    if (total == buffer.Length && total <= maxBytes) Array.Resize(ref buffer, Math.Min(maxBytes + 1, buffer.Length * 2));
                }
                if (total > maxBytes) return Damaged($"over the {maxBytes}-byte limit");
                return new ReadResult(ReadOutcome.Ok, buffer.AsSpan(0, total).ToArray(), "");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return new ReadResult(Classify(e), null, e.Message);
            }
        }

        static ReadResult Damaged(string why) => new(ReadOutcome.Damaged, null, why);
    }

    /// <summary>
    /// What a failure to open or read says about the file. No access and I/O errors mean the file
    /// may be fine: it must not be treated as damage and moved away.
    /// </summary>
    public static ReadOutcome Classify(Exception e) => e switch
    {
        FileNotFoundException or DirectoryNotFoundException => ReadOutcome.Missing,
        Posix.LinkRefusedException => ReadOutcome.Damaged,
        UnauthorizedAccessException => ReadOutcome.Unreadable,
        IOException => ReadOutcome.Unreadable,
        _ => ReadOutcome.Damaged,
    };

    /// <summary>
    /// Moves a damaged entry to "{name}{mark}{UTC time}[-n]" beside it, never over an earlier
    /// copy. Returns the name it went to, or null with the reason it could not be moved.
    /// </summary>
    public static string? KeepAside(string path, out string failure, string mark = ".corrupt-")
    {
        failure = "";
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        for (int n = 0; n < 100; n++)
        {
            var aside = path + mark + stamp + (n == 0 ? "" : "-" + n);
            if (File.Exists(aside) || Directory.Exists(aside) || new FileInfo(aside).LinkTarget is not null) continue;
            try
            {
                // A folder, or a link to one, moves by the folder call; either way the entry itself moves, never what a link names.
                bool isFolder = Directory.Exists(path);
                if (isFolder) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside)) { }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                failure = e.Message;
                return null;
            }
        }
        failure = "no free name to keep it under";
        return null;
    }
}

/// <summary>
/// Checks on files the program writes that are not saves: a path named on the command line (report,
/// recording, screenshot) and the folders of its own logs and screenshots.
/// </summary>
public static class OutputFile
{
    /// <summary>
    /// Why the program must not write <paramref name="path"/>, or null. A file of the data folder is
    /// refused (it could be a save), and so is anything but a regular file standing at the name: a
    /// link would send the write elsewhere, a FIFO would block, a device would swallow or fill it.
    /// </summary>
    public static string? Refusal(string path, string? dataDir)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return e.Message; }
        if (dataDir is not null && Inside(full, dataDir))
            return $"{path} lies in the data folder {dataDir}; it could overwrite a save, choose another file";
        var what = Standing(full);
        return what is null ? null : $"{path} is {what}, not a file this program may write";
    }

    /// <summary>What non-file stands at the path ("a symbolic link", "a folder", "a fifo"...), or null for a regular file or nothing.</summary>
    public static string? Standing(string full)
    {
        var info = new FileInfo(full);
        try
        {
            if (info.LinkTarget is not null) return "a symbolic link";
            if (Directory.Exists(full)) return "a folder";
            if (!info.Exists) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        try
        {
            using var h = Posix.OpenForReading(full);
            var kind = Posix.KindOf(h);
            return kind is Posix.EntryKind.Regular or Posix.EntryKind.Unknown ? null : "a " + kind.ToString().ToLowerInvariant();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>True when the file lies in the folder, also through a linked folder on the way to either.</summary>
    public static bool Inside(string file, string folder)
    {
        static string Real(string p) => Posix.RealPath(p) ?? Path.GetFullPath(p);
        var f = Path.GetFullPath(file);
        var d = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        if (f.StartsWith(d, StringComparison.Ordinal)) return true;
        if (!Directory.Exists(folder)) return false;
        // The file and its folders may not exist yet: the nearest one that does decides.
        var existing = Path.GetDirectoryName(f);
        var rest = Path.GetFileName(f);
        while (existing is not null && !Directory.Exists(existing))
        {
            rest = Path.Combine(Path.GetFileName(existing), rest);
            existing = Path.GetDirectoryName(existing);
        }
        if (existing is null) return false;
        var realFile = Path.Combine(Real(existing), rest);
        var realDir = Path.TrimEndingDirectorySeparator(Real(folder)) + Path.DirectorySeparatorChar;
        return realFile.StartsWith(realDir, StringComparison.Ordinal);
    }

    /// <summary>
    /// Makes <paramref name="dir"/> a real folder of our own to write into: created when missing; a
    /// link or a file in its place is kept aside (the link itself, never what it points to). Null
    /// when it is ready, else why not.
    /// </summary>
    public static string? PrepareFolder(string dir, GameLog? log)
    {
        try
        {
            var info = new DirectoryInfo(dir);
            if (info.LinkTarget is not null || File.Exists(dir))
            {
                var what = info.LinkTarget is not null ? "a symbolic link" : "a file";
                var aside = SafeFile.KeepAside(dir, out var failure);
                if (aside is null) return $"{dir} is {what} and could not be moved aside ({failure})";
                log?.Write($"files: {dir} was {what}, not a folder; kept aside as {Path.GetFileName(aside)}");
            }
            Directory.CreateDirectory(dir);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return e.Message; }
    }
}

/// <summary>The few system calls the managed file API does not offer on Linux and macOS.</summary>
internal static class Posix
{
    public enum EntryKind { Unknown, Regular, Directory, Fifo, CharacterDevice, BlockDevice, Socket, Link }

    public sealed class LinkRefusedException : IOException
    {
        public LinkRefusedException(string path) : base($"{path} is a symbolic link") { }
    }

    private static bool Supported => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    [DllImport("libc", SetLastError = true, EntryPoint = "open")]
    private static extern int SysOpen(string path, int flags, int mode);

    [DllImport("libc", SetLastError = true, EntryPoint = "fstat")]
    private static extern int SysFstat(SafeFileHandle fd, byte[] buffer);

    [DllImport("libc", SetLastError = true, EntryPoint = "fsync")]
    private static extern int SysFsync(int fd);

    [DllImport("libc", SetLastError = true, EntryPoint = "close")]
    private static extern int SysClose(int fd);

    private const int ENOENT = 2, EACCES = 13, EPERM = 1;
    private static int ELOOP => OperatingSystem.IsMacOS() ? 62 : 40;

    private static (int nonBlock, int noFollow, int closeOnExec) Flags =>
        OperatingSystem.IsMacOS() ? (0x4, 0x100, 0x1000000)
        : RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? (0x800, 0x8000, 0x80000)
        : (0x800, 0x20000, 0x80000);

    /// <summary>
    /// Opens for reading without following a final link and without blocking on a FIFO with no
    /// writer (a plain open would hang there until one appears).
    /// </summary>
    public static SafeFileHandle OpenForReading(string path)
    {
        if (!Supported) return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var (nonBlock, noFollow, cloexec) = Flags;
        int fd = SysOpen(path, nonBlock | noFollow | cloexec, 0);
        if (fd >= 0) return new SafeFileHandle(fd, ownsHandle: true);
        int errno = Marshal.GetLastPInvokeError();
        if (errno == ELOOP) throw new LinkRefusedException(path);
        if (errno == ENOENT) throw new FileNotFoundException("no file", path);
        if (errno is EACCES or EPERM) throw new UnauthorizedAccessException($"no permission to read {path}");
        throw new IOException($"cannot open {path} (errno {errno})");
    }

    /// <summary>The entry type from fstat; Unknown where the record layout is not known.</summary>
    public static EntryKind KindOf(SafeFileHandle handle)
    {
        int modeOffset = OperatingSystem.IsMacOS() ? 4
            : !OperatingSystem.IsLinux() ? -1
            : RuntimeInformation.ProcessArchitecture switch { Architecture.X64 => 24, Architecture.Arm64 => 16, _ => -1 };
        if (modeOffset < 0) return EntryKind.Unknown;
        var buf = new byte[512];
        try
        {
            if (SysFstat(handle, buf) != 0) return EntryKind.Unknown;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return EntryKind.Unknown; }
        int mode = OperatingSystem.IsMacOS() ? BitConverter.ToUInt16(buf, modeOffset) : BitConverter.ToInt32(buf, modeOffset);
        return (mode & 0xF000) switch
        {
            0x8000 => EntryKind.Regular,
            0x4000 => EntryKind.Directory,
            0x1000 => EntryKind.Fifo,
            0x2000 => EntryKind.CharacterDevice,
            0x6000 => EntryKind.BlockDevice,
            0xC000 => EntryKind.Socket,
            0xA000 => EntryKind.Link,
            _ => EntryKind.Unknown,
        };
    }

    [DllImport("libc", EntryPoint = "posix_fallocate")]
    private static extern int SysFallocate(SafeFileHandle fd, long offset, long length);

    /// <summary>
    /// Reserves the disk blocks of a file's first <paramref name="length"/> bytes, so a full disk is an
    /// IOException here rather than a SIGBUS at a write into a mapping of the file. Best effort where
    /// the call or the file system does not offer it.
    /// </summary>
    public static void Reserve(SafeFileHandle handle, long length)
    {
        if (!OperatingSystem.IsLinux()) return;
        int err;
        try { err = SysFallocate(handle, 0, length); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return; }
        const int ENOSPC = 28, EDQUOT = 122, EFBIG = 27;
        if (err is ENOSPC or EDQUOT or EFBIG) throw new IOException($"No space left on device (reserving {length} bytes)", err);
    }

    [DllImport("libc", SetLastError = true, EntryPoint = "realpath")]
    private static extern IntPtr SysRealPath(string path, IntPtr resolved);

    [DllImport("libc", EntryPoint = "free")]
    private static extern void SysFree(IntPtr p);

    /// <summary>The path with every link resolved, or null where it cannot be worked out.</summary>
    public static string? RealPath(string path)
    {
        if (!Supported) return null;
        try
        {
            var p = SysRealPath(path, IntPtr.Zero);
            if (p == IntPtr.Zero) return null;
            try { return Marshal.PtrToStringUTF8(p); }
            finally { SysFree(p); }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
    }

    /// <summary>Makes a rename inside the folder durable. Best effort: some file systems refuse it.</summary>
    public static void FlushDirectory(string dir)
    {
        if (!Supported) return;
        try
        {
            int fd = SysOpen(dir, Flags.closeOnExec, 0);
            if (fd < 0) return;
            SysFsync(fd);
            SysClose(fd);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }
}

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
