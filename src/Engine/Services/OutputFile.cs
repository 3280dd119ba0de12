namespace Undercroft.Engine;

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
