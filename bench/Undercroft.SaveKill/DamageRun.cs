using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

namespace Undercroft.SaveKill;

/// <summary>
/// The damaged-file run over the settings, the run history and recordings: every case plants one
/// damaged file and lets a child process load it as the game does, under a time limit. A case ends
/// well, crashes (the child died or threw), hangs (past the limit), or leaves a nonsense state (a
/// value out of range taken in, a nonsense history entry carried on, a damaged recording accepted).
/// </summary>
public static class DamageRun
{
    public sealed record Counts(int Cases, int Crashes, int Hangs, int Nonsense)
    {
        public override string ToString() => $"{Cases} cases: {Crashes} crashes, {Hangs} hangs, {Nonsense} nonsense states";
    }

    private const string ValidSettings = """
        {"keys":{"zoom":"X"},"pads":{},"fullscreen":false,"uiScale":1.25,"screenShake":true,"language":"en",
         "instagramUrl":"https://example.org/a","telegramUrl":"https://t.me/x","googlePlayUrl":"https://play.google.com/x","windowWidth":1280,"windowHeight":720}
        """;

    private const string ValidRun = """{"seed":4,"daily":false,"outcome":"died","killedBy":"Slime","seconds":81.5,"stage":2,"level":3,"roomsCleared":9,"kills":{"Slime":4},"damageDealt":900,"damageTaken":120,"shotsFired":300,"hits":150,"accuracy":0.5,"weaponsFound":2}""";

    /// <summary>Every case: which file, what damage, and how to plant it into a folder.</summary>
    public static IEnumerable<(string file, string damage, Action<string> plant)> Cases()
    {
        foreach (var (file, valid) in new[] { ("settings", ValidSettings), ("history", "{\"runs\":[" + ValidRun + "," + ValidRun + "]}") })
        {
            string name = file == "settings" ? GameSettings.FileName : RunHistory.FileName;
            foreach (var (damage, plant) in Specials(name)) yield return (file, damage, plant);
            var bytes = Encoding.UTF8.GetBytes(valid);
            for (int cut = 0; cut < bytes.Length; cut += 9) { int c = cut; yield return (file, $"cut to {c} bytes", d => File.WriteAllBytes(Path.Combine(d, name), bytes[..c])); }
            var rng = new Random(file.Length);
            for (int i = 0; i < 60; i++)
            {
                int at = rng.Next(bytes.Length), bit = rng.Next(8);
                yield return (file, $"bit {bit} of byte {at}", d => { var b = (byte[])bytes.Clone(); b[at] ^= (byte)(1 << bit); File.WriteAllBytes(Path.Combine(d, name), b); });
            }
            foreach (var (what, text) in file == "settings" ? SettingsValues() : HistoryValues())
                yield return (file, what, d => File.WriteAllText(Path.Combine(d, name), text));
        }
        foreach (var (damage, plant) in Specials("run.rec")) yield return ("recording", damage, plant);
        var rec = RecordingBytes();
        int headerEnd = Array.IndexOf(rec, (byte)'\n', Array.IndexOf(rec, (byte)'\n') + 1) + 1;
        for (int cut = 0; cut < rec.Length; cut += cut < headerEnd ? 11 : 5) { int c = cut; yield return ("recording", $"cut to {c} bytes", d => File.WriteAllBytes(Path.Combine(d, "run.rec"), rec[..c])); }
        var r2 = new Random(9);
        for (int i = 0; i < 150; i++)
        {
            int at = r2.Next(rec.Length), bit = r2.Next(8);
            yield return ("recording", $"bit {bit} of byte {at}", d => { var b = (byte[])rec.Clone(); b[at] ^= (byte)(1 << bit); File.WriteAllBytes(Path.Combine(d, "run.rec"), b); });
        }
        // A digest whose text length overruns its record, the record's checksum made valid.
        yield return ("recording", "digest length overrun, checksum valid", d => File.WriteAllBytes(Path.Combine(d, "run.rec"), OverrunDigest(rec, headerEnd)));
    }

    private static IEnumerable<(string, Action<string>)> Specials(string name)
    {
        yield return ("fifo", d => Mkfifo(Path.Combine(d, name)));
        yield return ("link to /dev/zero", d => File.CreateSymbolicLink(Path.Combine(d, name), "/dev/zero"));
        yield return ("link to /etc/passwd", d => File.CreateSymbolicLink(Path.Combine(d, name), "/etc/passwd"));
        yield return ("dangling link", d => File.CreateSymbolicLink(Path.Combine(d, name), Path.Combine(d, "nowhere")));
        yield return ("folder", d => Directory.CreateDirectory(Path.Combine(d, name, "inside")));
        yield return ("huge (600 MB sparse)", d => { using var f = File.Create(Path.Combine(d, name)); f.SetLength(600L << 20); });
        yield return ("invalid UTF-8", d => File.WriteAllBytes(Path.Combine(d, name), new byte[] { (byte)'{', (byte)'"', 0xC3, 0x28, 0xFF, (byte)'"', (byte)':', (byte)'1', (byte)'}' }));
        yield return ("nested 10,000 deep", d => File.WriteAllText(Path.Combine(d, name), "{\"a\":" + new string('[', 10_000) + new string(']', 10_000) + "}"));
        yield return ("empty", d => File.WriteAllText(Path.Combine(d, name), ""));
    }

    private static IEnumerable<(string, string)> SettingsValues()
    {
        var fields = new (string key, string[] bad)[]
        {
            ("uiScale", new[] { "9", "-1", "\"big\"", "1e309", "null" }), ("language", new[] { "\"fr\"", "7", "\"\"" }),
            ("windowWidth", new[] { "-5", "99999999", "1.5" }), ("windowX", new[] { "1e12", "\"left\"" }),
            ("fullscreen", new[] { "\"yes\"", "2" }), ("screenShake", new[] { "0" }),
            ("googlePlayUrl", new[] { "\"javascript:alert(1)\"", "\"file:///etc/passwd\"" }),
            ("keys", new[] { "{\"fire\":\"NoSuchKey\"}", "{\"swap\":\"E\"}", "[1,2]" }), ("pads", new[] { "{\"move_up\":\"A\"}", "\"x\"" }),
        };
        foreach (var (key, bad) in fields)
            foreach (var v in bad)
            {
                var o = JsonNode.Parse(ValidSettings)!.AsObject();
                o[key] = JsonNode.Parse(v);
                yield return ($"{key} = {v}", o.ToJsonString());
            }
    }

    private static IEnumerable<(string, string)> HistoryValues()
    {
        var fields = new (string key, string[] bad)[]
        {
            ("stage", new[] { "-5", "0", "99", "\"two\"" }), ("level", new[] { "-1", "1000" }), ("seconds", new[] { "\"NaN\"", "-3", "1e300" }),
            ("kills", new[] { "\"lots\"", "{\"Slime\":-4}", "{\"Slime\":\"many\"}", "[1]" }), ("outcome", new[] { "\"exploded\"", "5" }),
            ("accuracy", new[] { "7", "-0.5" }), ("damageDealt", new[] { "-100", "\"lots\"" }), ("hits", new[] { "1.5" }),
            ("seed", new[] { "\"abc\"", "1e20" }), ("weaponsFound", new[] { "-2" }), ("daily", new[] { "\"maybe\"" }), ("extra", new[] { "{\"x\":1}" }),
        };
        foreach (var (key, bad) in fields)
            foreach (var v in bad)
            {
                var run = JsonNode.Parse(ValidRun)!.AsObject();
                run[key] = JsonNode.Parse(v);
                yield return ($"{key} = {v}", "{\"runs\":[" + run.ToJsonString() + "]}");
            }
    }

    private const string RecordedVersion = "1.0", RecordedContent = "abc";

    private static byte[] RecordingBytes()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("undercroft-damage-rec-").FullName, "run.rec");
        var input = new InputState();
        using (var w = new RunRecording.Writer(path, new RecordingHeader(RecordedVersion, RecordedContent, 5, new Dictionary<string, string> { ["scene"] = "dungeon" })))
            for (int f = 1; f <= 120; f++)
            {
                input.SetKey(f % 20 < 10 ? Key.W : Key.D, true);
                input.PointerPosition = new Vector2(f, 2 * f);
                w.WriteFrame(1 / 60f, input);
                input.EndFrame();
                if (f % 60 == 0) w.WriteDigest(f, $"scene=1 run=1-1 player=({f},3) hp=100");
            }
        var bytes = File.ReadAllBytes(path);
        Directory.Delete(Path.GetDirectoryName(path)!, true);
        return bytes;
    }

    private static byte[] OverrunDigest(byte[] rec, int pos)
    {
        while (pos < rec.Length && rec[pos] != 2) pos += 9 + BitConverter.ToInt32(rec, pos + 1);
        var b = (byte[])rec.Clone();
        int n = BitConverter.ToInt32(b, pos + 1);
        b[pos + 5 + 8] = 0x7F; // the text's length: far past the record's end
        var crc = Crc(b.AsSpan(pos, 5 + n));
        BitConverter.GetBytes(crc).CopyTo(b, pos + 5 + n);
        return b;
    }

    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in data) { c ^= x; for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1; }
        return c ^ 0xFFFFFFFFu;
    }

    private static void Mkfifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
    }

    /// <summary>Runs every case in a child under <paramref name="limit"/>; prints the cases that went wrong.</summary>
    public static Counts Run(string root, TimeSpan limit, TextWriter output)
    {
        var (host, prefix) = SaveLoop.ChildCommand();
        int cases = 0, crashes = 0, hangs = 0, nonsense = 0;
        var perFile = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var (file, damage, plant) in Cases())
        {
            perFile[file] = perFile.GetValueOrDefault(file) + 1;
            var dir = Path.Combine(root, $"case-{cases++}");
            Directory.CreateDirectory(dir);
            plant(dir);
            var psi = new ProcessStartInfo(host) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in prefix) psi.ArgumentList.Add(a);
            psi.ArgumentList.Add("damage-one"); psi.ArgumentList.Add(file); psi.ArgumentList.Add(dir);
            using var p = Process.Start(psi)!;
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            string verdict;
            if (!p.WaitForExit(limit))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                hangs++;
                verdict = "HANG";
            }
            else
            {
                var said = stdout.Result.Trim();
                if (p.ExitCode == 0 && said == "ok") verdict = "";
                else if (p.ExitCode == 0 && said.StartsWith("nonsense", StringComparison.Ordinal)) { nonsense++; verdict = said; }
                else { crashes++; verdict = $"CRASH exit {p.ExitCode}: {FirstLine(stderr.Result + said)}"; }
            }
            if (verdict.Length > 0) output.WriteLine($"{file}, {damage}: {verdict}");
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        output.WriteLine(string.Join(", ", perFile.Select(kv => $"{kv.Key} {kv.Value} cases")));
        return new Counts(cases, crashes, hangs, nonsense);
    }

    private static string FirstLine(string s)
    {
        var line = s.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault() ?? "";
        return line.Length > 160 ? line[..160] : line;
    }

    /// <summary>The child: loads the one damaged file as the game does and judges what it got.</summary>
    public static int One(string file, string dir)
    {
        var log = new GameLog(1000);
        switch (file)
        {
            case "settings":
            {
                var s = GameSettings.Load(Path.Combine(dir, GameSettings.FileName), log);
                var bad = new List<string>();
                if (s.UiScale is < GameSettings.MinUiScale or > GameSettings.MaxUiScale || !float.IsFinite(s.UiScale)) bad.Add($"uiScale {s.UiScale}");
                if (s.Language is not ("uk" or "en")) bad.Add($"language {s.Language}");
                if (s.WindowWidth is < 160 or > 16384) bad.Add($"windowWidth {s.WindowWidth}");
                foreach (var u in new[] { s.InstagramUrl, s.TelegramUrl, s.GooglePlayUrl })
                    if (!Uri.TryCreate(u, UriKind.Absolute, out var link) || link.Scheme is not ("https" or "http")) bad.Add($"link {u}");
                // A value replaced by its default without a word is a silent correction: the player never learns why.
                if (bad.Count == 0 && log.Recent.Count == 0 && Changed(dir, s)) bad.Add("a value was corrected without a log line");
                Console.WriteLine(bad.Count == 0 ? "ok" : "nonsense: " + string.Join(", ", bad));
                return 0;
            }
            case "history":
            {
                var path = Path.Combine(dir, RunHistory.FileName);
                var run = JsonNode.Parse(ValidRun)!.AsObject().ToDictionary(kv => kv.Key, kv => (object?)kv.Value?.DeepClone());
                RunHistory.Append(path, run, log);
                var bad = new List<string>();
                var root = JsonNode.Parse(File.ReadAllBytes(path))!.AsObject();
                foreach (var e in root["runs"]!.AsArray())
                {
                    var o = e!.AsObject();
                    if (!(o["stage"] is JsonValue st && st.TryGetValue<int>(out var stage) && stage is >= 1 and <= 3)) bad.Add($"stage {o["stage"]?.ToJsonString()}");
                    if (!(o["seconds"] is JsonValue se && se.TryGetValue<double>(out var sec) && double.IsFinite(sec) && sec >= 0)) bad.Add($"seconds {o["seconds"]?.ToJsonString()}");
                    if (o["kills"] is not JsonObject k || k.Any(kv => !(kv.Value is JsonValue kn && kn.TryGetValue<int>(out var c) && c >= 0))) bad.Add($"kills {o["kills"]?.ToJsonString()}");
                    if (!(o["outcome"] is JsonValue ou && ou.TryGetValue<string>(out var oc) && oc is "died" or "won" or "playing")) bad.Add($"outcome {o["outcome"]?.ToJsonString()}");
                    if (!(o["accuracy"] is JsonValue ac && ac.TryGetValue<double>(out var a) && a is >= 0 and <= 1)) bad.Add($"accuracy {o["accuracy"]?.ToJsonString()}");
                    if (!(o["damageDealt"] is JsonValue dd && dd.TryGetValue<long>(out var dl) && dl >= 0)) bad.Add($"damageDealt {o["damageDealt"]?.ToJsonString()}");
                }
                if (File.ReadAllText(path).Contains("root:", StringComparison.Ordinal)) bad.Add("another file's text carried into the history");
                Console.WriteLine(bad.Count == 0 ? "ok" : "nonsense: " + string.Join(", ", bad));
                return 0;
            }
            default:
            {
                try
                {
                    var rec = RunRecording.Read(Path.Combine(dir, "run.rec"));
                    // A header naming another build is refused by the program before a replay (its names are checked against the game's).
                    if (rec.Header.GameVersion != RecordedVersion || rec.Header.ContentHash != RecordedContent) { Console.WriteLine("ok"); return 0; }
                    // Every planted recording is damaged: accepting one would replay a run that was never played.
                    Console.WriteLine($"nonsense: accepted with {rec.Frames.Count} frames{(rec.Truncated ? " (as cut off)" : "")}");
                }
                catch (RecordingException) { Console.WriteLine("ok"); }
                return 0;
            }
        }
    }

    /// <summary>Whether the loaded settings differ from what the file says (then a correction was made).</summary>
    private static bool Changed(string dir, GameSettings s)
    {
        try
        {
            var o = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, GameSettings.FileName)))?.AsObject();
            if (o is null) return false;
            var back = s.ToJson();
            foreach (var (k, v) in o)
                if (back[k] is { } mine ? !JsonNode.DeepEquals(mine, v) : v is not null) return true;
            return false;
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or InvalidOperationException or IOException or UnauthorizedAccessException) { return false; }
    }
}
