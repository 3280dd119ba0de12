/*
 * Exercises the run history and settings files on a real temporary folder, one folder per test
 * instance. The history tests plant a file, call RunHistory.Append, which has to read the old runs
 * before it can write them back with the new one, and then compare the rewritten JSON and the log.
 * The settings test loads two broken files in a row and looks at the copies left behind. The write
 * failure is simulated by replacing SaveGuard's write function, and the last test compares two
 * ways of serializing the same run.
 */
namespace Undercroft.Game.Tests;

using System.Text.Json.Nodes;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Player;

/// <summary>The run history and the settings as files: every value checked on load, damaged files kept aside under names of their own.</summary>
public sealed class RunHistoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("undercroft-history-").FullName;
    private string History => Path.Combine(dir, RunHistory.FileName);
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    /// <summary>
    /// A consistent entry: accuracy 0.5 is hits over shots, 150 / 300. The correction tests damage
    /// one key of it at a time.
    /// </summary>
    private const string Valid = """{"seed":4,"daily":false,"outcome":"died","killedBy":"Slime","seconds":81.5,"stage":2,"level":3,"roomsCleared":9,"kills":{"Slime":4},"damageDealt":900,"damageTaken":120,"shotsFired":300,"hits":150,"accuracy":0.5,"weaponsFound":2}""";

    private static Dictionary<string, object?> NewRun() => new() { ["seed"] = 1, ["outcome"] = "won", ["stage"] = 3, ["level"] = 3, ["seconds"] = 10.0, ["kills"] = new Dictionary<string, int>() };

    /// <summary>
    /// The columns are the key, the JSON planted under it and the JSON expected after the rewrite,
    /// so string values carry their own quotes. A bad accuracy of 7 is expected back as 150 / 300 =
    /// 0.5, not as zero.
    /// </summary>
    [Theory]
    [InlineData("stage", "-5", "1")]
    [InlineData("stage", "99", "1")]
    [InlineData("seconds", "\"NaN\"", "0")]
    [InlineData("seconds", "-3", "0")]
    [InlineData("kills", "\"lots\"", "{}")]
    [InlineData("outcome", "\"exploded\"", "\"playing\"")]
    [InlineData("accuracy", "7", "0.5")]
    [InlineData("damageDealt", "\"lots\"", "0")]
    [InlineData("level", "1000", "1")]
    [InlineData("hits", "1.5", "0")]
    public void A_nonsense_value_in_the_history_is_corrected_with_one_line_naming_it(string key, string bad, string corrected)
    {
        var run = JsonNode.Parse(Valid)!.AsObject();
        run[key] = JsonNode.Parse(bad);
        // The damaged run comes first and a sound one second, so the log must say run 1, counted
        // from one, while the array index is 0. With the appended run the file ends up holding
        // three.
        File.WriteAllText(History, "{\"runs\":[" + run.ToJsonString() + "," + Valid + "]}");
        var log = new GameLog();
        RunHistory.Append(History, NewRun(), log);

        var line = Assert.Single(log.Recent);
        Assert.Contains($"run 1: {key} ", line);
        var runs = JsonNode.Parse(File.ReadAllText(History))!["runs"]!.AsArray();
        Assert.Equal(3, runs.Count);
        Assert.Equal(corrected, runs[0]![key]!.ToJsonString());
        Assert.True(JsonNode.DeepEquals(JsonNode.Parse(Valid), runs[1])); // a sound entry is carried on as it was
    }

    [Fact]
    public void A_bad_kill_count_is_dropped_and_the_others_kept()
    {
        var run = JsonNode.Parse(Valid)!.AsObject();
        // Two of the three counts are bad, one negative and one not a number, hence two log lines
        // and one surviving entry.
        run["kills"] = JsonNode.Parse("{\"Slime\":4,\"Bat\":-2,\"Golem\":\"many\"}");
        File.WriteAllText(History, "{\"runs\":[" + run.ToJsonString() + "]}");
        var log = new GameLog();
        RunHistory.Append(History, NewRun(), log);
        Assert.Equal(2, log.Recent.Count);
        Assert.Equal("{\"Slime\":4}", JsonNode.Parse(File.ReadAllText(History))!["runs"]![0]!["kills"]!.ToJsonString());
    }

    [Fact]
    public void Settings_damaged_twice_in_one_second_keep_both_copies_aside()
    {
        var path = Path.Combine(dir, GameSettings.FileName);
        File.WriteAllText(path, "{ first");
        GameSettings.Load(path, new GameLog());
        File.WriteAllText(path, "{ second");
        GameSettings.Load(path, new GameLog());
        // Sorted by content because the directory listing promises no order. Two results prove
        // that the second copy did not overwrite the first.
        var kept = Directory.GetFiles(dir, GameSettings.FileName + ".damaged-*").Select(File.ReadAllText).OrderBy(t => t).ToArray();
        Assert.Equal(new[] { "{ first", "{ second" }, kept);
    }

    [Fact]
    public void A_history_that_cannot_be_written_leaves_the_old_one_whole_and_says_so_once()
    {
        File.WriteAllText(History, "{\"runs\":[" + Valid + "]}");
        var before = File.ReadAllText(History);
        var log = new GameLog();
        // Replaces the disk write with one that throws, so both appends fail without touching the
        // existing file.
        var guard = new SaveGuard(log) { WriteBytes = (_, _) => throw new IOException("No space left on device", 28) };
        RunHistory.Append(History, NewRun(), guard, log);
        RunHistory.Append(History, NewRun(), guard, log);
        Assert.Equal(before, File.ReadAllText(History));
        Assert.Contains("no space left", Assert.Single(log.Errors));
        // Taking the failure also clears it: the first call returns NoSpace and the second None.
        Assert.Equal(WriteFailure.NoSpace, guard.TakeWriteFailure());
        Assert.Equal(WriteFailure.None, guard.TakeWriteFailure());
    }

    /// <summary>The history entry is built by hand; it must read exactly as the serializer writes the same figures.</summary>
    [Fact]
    public void A_run_s_figures_are_written_as_the_serializer_writes_them()
    {
        var stats = new RunStats
        {
            Seed = -7, Daily = true, Seconds = Math.Round(1234.5678, 2), Stage = 2, Level = 3, RoomsCleared = 11,
            DamageDealt = 5_000_000_000, DamageTaken = 17, ShotsFired = 3, Hits = 1, Outcome = "died", LastHurtBy = "Слиз \"Гострий\"\\",
        };
        stats.Kills["Бджола"] = 4;
        stats.Kills["Slime<&>"] = 2;
        stats.WeaponKindsFound.Add("Shotgun");
        stats.TakenBySeat[1] = 5; // a game of two: the per-player figures are a list of objects
        var run = stats.Fields();
        // A null and a fraction whose shortest exact text is 0.30000000000000004 cover two more
        // branches of the hand-built conversion.
        run["nothing"] = null;
        run["fraction"] = 0.1 + 0.2;
        // The comparison is on text, so key order, escaping of quotes, Cyrillic and angle
        // brackets, and number formatting must agree, not just the values.
        Assert.Equal(System.Text.Json.JsonSerializer.SerializeToNode(run)!.ToJsonString(), RunHistory.ToObject(run).ToJsonString());
    }
}

