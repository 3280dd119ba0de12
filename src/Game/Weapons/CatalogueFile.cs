namespace Undercroft.Game.Weapons;

using System.Text.Json;
using System.Text.Json.Nodes;
using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>
/// The catalogue files: one JSON object with one array per record list, written whole through the
/// engine's atomic writer. Reading never fails the level: a missing file, or one that is damaged
/// (not JSON, wrong shapes or types, a directory in its place), leaves the catalogue as the scene
/// built it, with one log line, and a damaged one is moved aside so the next save can replace it.
/// Entries naming templates this game does not have (an older save) are skipped; the rest loads.
/// </summary>
internal static class CatalogueFile
{
    /// <summary>Reads one entry: false when it is of the wrong type; <paramref name="item"/> is null when no template matches.</summary>
    public delegate bool Resolve<T>(JsonNode node, out T? item) where T : class;

    /// <summary>Empty when the host keeps no data folder (nothing is written then).</summary>
    public static string PathFor(Host host, string fileName) =>
        host.DataDir is null ? "" : host.DataDir + "/" + fileName;

    public static string Serialize<T>(string[] members, List<T>[] lists, Func<T, JsonNode?> id)
    {
        var root = new JsonObject();
        for (int i = 0; i < members.Length; i++)
        {
            var arr = new JsonArray();
            foreach (var item in lists[i]) arr.Add(id(item));
            root[members[i]] = arr;
        }
        return root.ToJsonString();
    }

    /// <summary>
    /// The text copy in the store, the path in the log, the file, then the saved flag (only once the
    /// file is written), then the commit (a level transition holds the commits and makes one of them all).
    /// </summary>
    public static void Save(Component owner, string path, string text, string copyKey, string flagKey)
    {
        owner.Prefs.SetString(copyKey, text);
        owner.Logger.Write(path);
        if (Write(path, text, owner.Host)) owner.Prefs.SetInt(flagKey, 1);
        owner.Prefs.Save();
    }

    /// <summary>Writes an empty record; returns the recomputed path.</summary>
    public static string Clear(Component owner, string fileName)
    {
        var path = PathFor(owner.Host, fileName);
        Write(path, "{}", owner.Host);
        return path;
    }

    public static bool Write(string path, string text, Host host) => path.Length > 0 && SavedCatalogue.Write(host, path, text);

    /// <summary>
    /// Fills <paramref name="into"/> (one list per member) from the file; false, with one log line,
    /// when the file gives no record and the catalogue must keep its lists. A file that differs from
    /// the copy committed with the saved flag came from a save cut off before its commit: the copy wins.
    /// </summary>
    public static bool TryLoad<T>(Component owner, string path, string copyKey, string[] members, List<T>[] into, Resolve<T> resolve) where T : class
    {
        if (path.Length == 0) return false;
        var host = owner.Host;
        var log = owner.Logger;
        if (!File.Exists(path) && !Directory.Exists(path) && new FileInfo(path).LinkTarget is null)
        {
            log.Write($"catalogue file {path} is missing; kept the scene's lists");
            return false;
        }
        var copy = owner.Prefs.HasKey(copyKey) ? owner.Prefs.GetString(copyKey) : null;
        if (!SavedCatalogue.TryRead(host, path, copy, out var root)) return false;
        if (root.Count == 0)
        {
            // What clearing writes: no record, nothing damaged.
            log.Write($"catalogue file {path} holds no record; kept the scene's lists");
            return false;
        }

        string? damage;
        int skipped = 0;
        try { damage = ReadMembers(root, members, into, resolve, out skipped); }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            damage = "not valid JSON";
        }
        if (damage is not null)
        {
            foreach (var list in into) list.Clear();
            host.SaveFiles.Damaged(path, "catalogue file", damage, "kept the scene's lists");
            return false;
        }
        if (skipped > 0) log.Write($"save: catalogue file {path}: skipped {skipped} entries this game has no template for, or repeated; the rest loads");
        return true;
    }

    /// <summary>What is wrong with the record's shape, or null; unknown and repeated entries are only counted.</summary>
    private static string? ReadMembers<T>(JsonObject root, string[] members, List<T>[] into, Resolve<T> resolve, out int skipped) where T : class
    {
        skipped = 0;
        for (int i = 0; i < members.Length; i++)
        {
            if (root[members[i]] is not JsonArray arr) return $"{members[i]} is not a list";
            foreach (var n in arr)
            {
                if (n is null || !resolve(n, out var item)) return $"{members[i]} holds an entry of the wrong type";
                // A repeated entry would hand the same template out twice.
                if (item is null || into[i].Contains(item)) { skipped++; continue; }
                into[i].Add(item);
            }
        }
        return null;
    }
}
