namespace Undercroft.Engine;

/// <summary>What reading a saved file gave.</summary>
public enum SavedFileState
{
    /// <summary>Nothing there: a first launch.</summary>
    Missing,
    /// <summary>The whole text was read.</summary>
    Read,
    /// <summary>Something other than a readable file stood there (a directory, a device, too big); it was moved aside.</summary>
    KeptAside,
    /// <summary>A file that could not be read (permissions); it was left where it is.</summary>
    Unreadable,
}

/// <summary>
/// Reads whole saved files without ever crashing or hanging on what it finds: a directory, a device, a link or
/// a file past the size cap in the file's place is moved aside under a unique name so the next save
/// can go there; a file the account may not read is left alone.
/// </summary>
public static class SavedFile
{
    /// <summary>No saved file of this game comes near this size.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    /// <summary>Reads the file; <paramref name="problem"/> is one line for the log when the state is neither Read nor Missing.</summary>
    public static SavedFileState TryReadText(string path, out string text, out string problem)
    {
        text = "";
        problem = "";
        FileSystemInfo? info = Directory.Exists(path) ? new DirectoryInfo(path) : File.Exists(path) ? new FileInfo(path) : null;
        if (info is null) return SavedFileState.Missing;
        string? why = info switch
        {
            DirectoryInfo => "a directory",
            FileInfo f when (f.Attributes & FileAttributes.Device) != 0 => "a device",
            FileInfo f when f.LinkTarget is not null => "a link",
            FileInfo f when f.Length > MaxBytes => $"larger than {MaxBytes} bytes",
            _ => null,
        };
        if (why is not null)
        {
            problem = $"{why}; {KeepAsideNote(path)}";
            return SavedFileState.KeptAside;
        }
        try
        {
            text = File.ReadAllText(path);
            return SavedFileState.Read;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = $"cannot be read ({e.Message}); left in place";
            return SavedFileState.Unreadable;
        }
        catch (IOException e)
        {
            problem = $"cannot be read ({e.Message}); left in place";
            return SavedFileState.Unreadable;
        }
    }

    /// <summary>Moves what stands at the path to a unique name beside it; the log text says where, or that the move failed.</summary>
    public static string KeepAsideNote(string path)
    {
        var aside = KeepAside(path);
        return aside is null ? "could not move it aside" : $"kept aside as {Path.GetFileName(aside)}";
    }

    /// <summary>The new name, or null when it could not be moved. Never overwrites an earlier copy.</summary>
    public static string? KeepAside(string path)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            var aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}-{Guid.NewGuid().ToString("N")[..8]}";
            try
            {
                if (Directory.Exists(path)) Directory.Move(path, aside);
                else File.Move(path, aside, overwrite: false);
                return aside;
            }
            catch (IOException) when (File.Exists(aside) || Directory.Exists(aside)) { }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
        }
        return null;
    }
}
