/*
 * Gathers a run's outcome into a dictionary and writes it as indented JSON. Build takes the scene,
 * seed, timing and log from the host and adds the caller's errors and game fields. Write passes
 * the result through ToJson, which falls back to field-by-field checks when the whole cannot be
 * serialised. The fallback relies on Build's "errors" entry being a List<string> it can append to.
 */
using System.Text.Encodings.Web;
using System.Text.Json;
using Undercroft.Engine;

namespace Undercroft.App;

/// <summary>The JSON file written at exit for --report.</summary>
public static class Report
{
    public static Dictionary<string, object?> Build(Host host, long frames, double wallMs, IEnumerable<string> extraErrors,
        IDictionary<string, object?>? gameFields)
    {
        // A copy, so adding the extra errors leaves the host's own log unchanged.
        var errors = new List<string>(host.Log.Errors);
        errors.AddRange(extraErrors);
        var r = new Dictionary<string, object?>
        {
            ["scene"] = host.Scene?.Index,
            ["sceneName"] = host.Scene?.Name,
            ["seed"] = host.Random.Seed,
            ["language"] = host.Texts.Language,
            ["frames"] = frames,
            ["simulatedSeconds"] = Math.Round(host.Time.Elapsed, 4),
            ["wallMs"] = Math.Round(wallMs, 1),
            ["objects"] = host.Scene?.ObjectCount ?? 0,
            ["errors"] = errors,
            ["log"] = host.Log.Recent.ToList(),
        };
        if (gameFields is not null)
            foreach (var (k, v) in gameFields) r.TryAdd(k, v); // the program's own fields win a clash
        return r;
    }

    /// <summary>
    /// Named literals let NaN and infinities be written as strings; without them such a number
    /// would throw.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping, // keep Ukrainian text readable
        NumberHandling = System.Text.Json.Serialization.JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    /// <summary>Serialises the report; a game field that cannot be written becomes an error entry instead.</summary>
    public static string ToJson(Dictionary<string, object?> report)
    {
        try { return JsonSerializer.Serialize(report, Json); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException)
        {
            // This is the same list the report holds, so messages added below also show in its
            // "errors" field.
            var errors = report["errors"] as List<string> ?? new List<string>();
            var safe = new Dictionary<string, object?>();
            foreach (var (k, v) in report)
            {
                // A trial run whose output is dropped: only a field that serialises alone is
                // copied, so one bad field costs itself and not the report.
                try { JsonSerializer.Serialize(v, Json); safe[k] = v; }
                catch (Exception fe) when (fe is NotSupportedException or InvalidOperationException or JsonException)
                { errors.Add($"report field '{k}' could not be written: {fe.Message}"); }
            }
            safe["errors"] = errors;
            return JsonSerializer.Serialize(safe, Json);
        }
    }

    /// <summary>
    /// The JSON is built before the file call starts, so a serialising failure leaves the path
    /// untouched.
    /// </summary>
    public static void Write(string path, Dictionary<string, object?> report) => AtomicFile.WriteAllText(path, ToJson(report));
}
