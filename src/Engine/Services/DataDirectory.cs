using System.Runtime.InteropServices;

namespace Undercroft.Engine;

/// <summary>
/// Where the per-user files live: an explicit folder, UNDERCROFT_DATA_DIR, or the XDG data home.
/// The answer is always an absolute path; one running program at a time holds a folder's lock.
/// </summary>
public static class DataDirectory
{
    public const string LockFileName = ".lock";

    /// <param name="env">Environment lookup (tests pass their own).</param>
    /// <param name="accountHome">The account's home from the system's user records, for an unset or relative HOME.</param>
    public static string Resolve(string? explicitDir, Func<string, string?>? env = null, Func<string?>? accountHome = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        accountHome ??= AccountHome;
        string Home()
        {
            var home = env("HOME");
            if (!string.IsNullOrWhiteSpace(home) && Path.IsPathRooted(home)) return home;
            var fromSystem = accountHome();
            if (!string.IsNullOrWhiteSpace(fromSystem) && Path.IsPathRooted(fromSystem)) return fromSystem;
            throw new DataDirectoryException("HOME is unset or not an absolute path and the account has no home folder; pass --data-dir DIR");
        }

        if (!string.IsNullOrWhiteSpace(explicitDir)) return Path.GetFullPath(ExpandTilde(explicitDir, "--data-dir", Home));
        var fromEnv = env("UNDERCROFT_DATA_DIR");
        if (!string.IsNullOrWhiteSpace(fromEnv)) return Path.GetFullPath(ExpandTilde(fromEnv, "UNDERCROFT_DATA_DIR", Home));
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "undercroft");
        var xdg = env("XDG_DATA_HOME");
        // The XDG rules ignore a relative XDG_DATA_HOME.
        if (string.IsNullOrWhiteSpace(xdg) || !Path.IsPathRooted(xdg)) xdg = Path.Combine(Home(), ".local", "share");
        return Path.GetFullPath(Path.Combine(xdg, "undercroft"));
    }

    /// <summary>"~" and "~/..." become the home folder; "~name/..." is refused rather than taken literally.</summary>
    private static string ExpandTilde(string path, string source, Func<string> home)
    {
        if (!path.StartsWith('~')) return path;
        if (path == "~") return home();
        if (path[1] == '/' || path[1] == Path.DirectorySeparatorChar) return Path.Combine(home(), path[2..]);
        throw new DataDirectoryException($"{source} '{path}' names another account's home; give an absolute path");
    }

    [DllImport("libc", EntryPoint = "geteuid")]
    private static extern uint GetEffectiveUserId();

    /// <summary>The home field of this account's line in /etc/passwd, or null.</summary>
    private static string? AccountHome()
    {
        if (OperatingSystem.IsWindows()) return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        try
        {
            string uid = GetEffectiveUserId().ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var line in File.ReadLines("/etc/passwd"))
            {
                var f = line.Split(':');
                if (f.Length >= 7 && f[2] == uid) return f[5];
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException) { }
        return null;
    }

    /// <summary>
    /// Takes the folder's lock for this program's lifetime (dispose to release). Null with the
    /// reason when another running program holds it: that one's saves and temp files must be left alone.
    /// </summary>
    public static IDisposable? TryLock(string dir, out string failure) => TryLock(dir, out failure, out _);

    /// <param name="inUse">True when the lock failed because another running program holds it.</param>
    public static IDisposable? TryLock(string dir, out string failure, out bool inUse)
    {
        failure = "";
        inUse = false;
        var path = Path.Combine(dir, LockFileName);
        try
        {
            Directory.CreateDirectory(dir);
            if (new FileInfo(path).LinkTarget is not null) { failure = $"{path} is a symbolic link"; return null; }
            // FileShare.None is an exclusive advisory lock (flock) on Linux and macOS, held until disposed.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (File.Exists(path))
        {
            failure = $"another running Undercroft uses {dir} ({e.Message})";
            inUse = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>Null when saves can be written to the folder; else why not (a file, read-only, full).</summary>
    public static string? Unusable(string dir)
    {
        if (File.Exists(dir)) return "it is a file";
        var probe = Path.Combine(dir, ".write-test");
        try
        {
            Directory.CreateDirectory(dir);
            AtomicFile.WriteAllText(probe, "");
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }
}
