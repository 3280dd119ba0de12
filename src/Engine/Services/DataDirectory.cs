namespace Undercroft.Engine;

/// <summary>Where the per-user files live: an explicit folder, UNDERCROFT_DATA_DIR, or the XDG data home.</summary>
public static class DataDirectory
{
    public static string Resolve(string? explicitDir, Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(explicitDir);
        var fromEnv = env("UNDERCROFT_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(fromEnv);
        var xdg = env("XDG_DATA_HOME");
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg))
        {
            var home = env("HOME");
            if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (OperatingSystem.IsWindows())
                return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "undercroft");
            xdg = Path.Combine(home, ".local", "share");
        }
        return Path.Combine(xdg, "undercroft");
    }
}

/// <summary>Whole-file writes that never leave a torn file: write a temp file, flush it, rename over.</summary>
public static partial class AtomicFile
{
    /// <summary>The temp file a write goes through; the target is only ever replaced by a rename.</summary>
    internal static string TempPathFor(string path)
    {
        var full = Path.GetFullPath(path);
        return Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Environment.ProcessId + ".tmp");
    }

    public static void WriteAllText(string path, string text)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            using (var w = new StreamWriter(fs, new System.Text.UTF8Encoding(false)))
            {
                w.Write(text);
                w.Flush();
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // The target still holds its old content; do not leave the half-written temp behind.
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>
    /// Moves an unreadable file out of the way (beside it, stamped with the time) so a fresh one can
    /// start without losing what was there; says so in one log line.
    /// </summary>
    public static void KeepAside(string path, GameLog? log, string what, Exception why, string then)
    {
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMddHHmmss");
        try { File.Move(path, aside, overwrite: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        log?.Write($"{what}: {path} was unreadable ({why.GetType().Name}); kept aside as {Path.GetFileName(aside)}, {then}");
    }

    /// <summary>
    /// Deletes temp files left by a write that was killed before its rename. They are never read:
    /// one may be torn, and the target still holds the last whole content.
    /// </summary>
    public static void RemoveStrayTemps(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir, "." + Path.GetFileName(full) + ".*.tmp"))
            {
                try { File.Delete(f); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
