using System.Security.Cryptography;
using System.Text;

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
