namespace Undercroft.Game.Level;

using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Undercroft.Engine;

/// <summary>
/// Reading and writing the catalogue files through the host's save guard. The store keeps a copy
/// of each catalogue's text in the same commit as its saved flag, so a file that differs from that
/// copy was written by a save that was cut off before its commit: the copy is the saved state.
/// </summary>
public static class SavedCatalogue
{
    private const string What = "catalogue file", Fallback = "using the scene's lists";
    private static readonly JsonDocumentOptions ParseOptions = new() { AllowDuplicateProperties = false, MaxDepth = 16 };

    public static bool Write(Host host, string path, string text) => host.SaveFiles.Write(path, text, What);

    public static bool TryRead(Host host, string path, string? committedCopy, out JsonObject root)
    {
        root = null!;
        if (path.Length == 0) return false;
        var bytes = host.SaveFiles.Load(path, What, Fallback);
        if (bytes is null) return false;
        bool whole = Parse(bytes, out var fromFile, out var why);
        if (committedCopy is not null && !bytes.AsSpan().SequenceEqual(Encoding.UTF8.GetBytes(committedCopy))
            && Parse(Encoding.UTF8.GetBytes(committedCopy), out root, out _))
        {
            // A whole file that differs came from a save cut off before its commit; a file that does not
            // even parse is damage, kept aside as such. Either way the committed copy is the saved state.
            if (whole) host.Log.Write($"save: {What} {path} is newer than the saved progress (its save was cut off); using the saved copy");
            else host.SaveFiles.Damaged(path, What, why, "using the saved copy");
            return true;
        }
        if (whole) { root = fromFile; return true; }
        host.SaveFiles.Damaged(path, What, why, Fallback);
        return false;
    }

    private static bool Parse(byte[] utf8, out JsonObject root, out string why)
    {
        root = null!;
        why = "";
        try
        {
            SafeFile.RequireUtf8(utf8);
            if (JsonNode.Parse(utf8, documentOptions: ParseOptions) is JsonObject o)
            {
                // Members are materialised now, so a repeated one is found here and not in a later lookup.
                foreach (var _ in o) { }
                root = o;
                return true;
            }
            why = "not a JSON object";
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            why = e.GetType().Name + ": " + e.Message;
        }
        return false;
    }
}
