using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Undercroft.Engine;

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
