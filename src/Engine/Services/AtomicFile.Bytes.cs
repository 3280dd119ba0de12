/*
 * Writes bytes to a temp file in the target's own folder, then renames it over the target, so a
 * failed write leaves the old content.
 */
namespace Undercroft.Engine;

public static partial class AtomicFile
{
    /// <summary>Binary whole-file write (pictures): the same temp, flush and rename as text.</summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var tmp = TempPathFor(path);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                // Must precede the rename, or a power cut could leave the target's name on missing
                // data.
                fs.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch
        {
            // Cleanup errors are swallowed so the caller gets the original exception.
            try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            throw;
        }
    }
}
