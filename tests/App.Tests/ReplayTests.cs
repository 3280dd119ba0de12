using System.Text;
using Undercroft.App;
using Undercroft.Engine;
using Undercroft.Game.Level;

namespace Undercroft.App.Tests;

/// <summary>Recorded runs replayed through the program: matching replays, a changed input caught, refused files.</summary>
public sealed class ReplayTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("undercroft-replay-test-").FullName;
    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    private string Data(string name) => Path.Combine(temp, name);

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter(); var e = new StringWriter();
        int code = AppMain.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    private string Record(string name, params string[] args)
    {
        var file = Data(name + ".rec");
        var (code, _, err) = Run(args.Concat(new[] { "--headless", "--record", file, "--data-dir", Data(name + "-data") }).ToArray());
        Assert.True(code == 0, err);
        return file;
    }

    [Theory]
    // A whole level: the bot clears it, loot and all, and its portal loads the next one.
    [InlineData("level", "--scene dungeon --seed 4 --autoplay --frames 17200", "scene=1 run=1-1", "scene=1 run=1-")]
    // Half a minute of the first boss fight (stage 1's last level saved), played by the fair bot.
    [InlineData("boss", "--scene boss --seed 7 --autoplay fair --frames 1800", "scene=2 run=1-3", "scene=2 run=1-3")]
    // Two heroes, the bot driving both: a whole level, and the first boss with the fair bot.
    [InlineData("coop", "--scene dungeon --seed 4 --autoplay --players 2 --frames 17200", "scene=1 run=1-1", "scene=")]
    [InlineData("coopboss", "--scene boss --seed 7 --autoplay fair --players 2 --frames 1800", "scene=2 run=1-3", "scene=2 run=1-3")]
    public void A_bot_played_run_replays_headless_to_every_recorded_digest(string name, string args, string start, string reached)
    {
        if (name.EndsWith("boss", StringComparison.Ordinal))
        {
            // The fight is the saved stage's: a run stands at stage 1's last level.
            Directory.CreateDirectory(Data(name + "-data"));
            var saved = new Preferences(Path.Combine(Data(name + "-data"), Preferences.FileName));
            saved.SetInt(Undercroft.Game.Level.Keys.Stage, 1);
            saved.SetInt(Undercroft.Game.Level.Keys.Level, 3);
            saved.Save();
        }
        var file = Record(name, args.Split(' '));
        var rec = RunRecording.Read(file);
        int frames = int.Parse(args.Split(' ')[^1]);
        Assert.Equal(frames, rec.Frames.Count);
        Assert.Equal(Enumerable.Range(1, frames / 60).Select(i => (long)i * 60).Append(frames).Distinct(), rec.Digests.Select(d => d.Frame));
        Assert.StartsWith(start, rec.Digests[0].State);
        Assert.StartsWith(reached, rec.Digests[^1].State);
        if (name.StartsWith("coop", StringComparison.Ordinal)) Assert.All(rec.Digests, d => Assert.Contains(" player2=(", d.State));
        if (name is "level" or "coop") Assert.False(rec.Digests[^1].State.StartsWith(start, StringComparison.Ordinal), "the bot never left level 1-1");
        Assert.Equal(RunTapes.ContentHash, rec.Header.ContentHash);

        var (code, stdout, stderr) = Run("--replay", file, "--headless", "--data-dir", Data(name + "-replay"));
        Assert.True(code == 0, stderr);
        Assert.Contains($"{frames} of {frames} frames, {rec.Digests.Count} checks matched", stdout);
        // The replay plays in a folder of its own: the given data folder gains no saves and no run history.
        Assert.False(Directory.Exists(Data(name + "-replay")) && Directory.EnumerateFiles(Data(name + "-replay")).Any());
    }

    // Frames that run a physics tick (at 60 Hz one frame in six runs none, so its movement input moves nothing).
    [Theory]
    [InlineData(250, 300)]
    [InlineData(425, 480)]
    public void One_flipped_bit_in_a_recorded_input_is_caught_at_the_next_digest(int frame, int caughtAt)
    {
        var rec = RunRecording.Read(Record("flip", "--scene", "dungeon", "--seed", "4", "--autoplay", "--frames", "600"));
        var input = (byte[])rec.Frames[frame - 1].Input.Clone();
        Assert.True(input[0] > 0, "the bot holds a key in that frame");
        input[1] ^= 1; // the first held key's lowest bit: a different key for one frame
        rec.Frames[frame - 1] = rec.Frames[frame - 1] with { Input = input };
        var file = Data("flipped.rec");
        Rewrite(rec, file);

        var (code, _, stderr) = Run("--replay", file, "--headless");
        Assert.Equal(AppMain.ExitReplayMismatch, code);
        Assert.Contains($"at frame {caughtAt}: player: recorded (", stderr);
    }

    public static TheoryData<string, Func<string, string>, int, string> Refused => new()
    {
        { "missing", f => f + ".nowhere", 2, "cannot read the recording" },
        { "not a recording", f => Write(f, Encoding.UTF8.GetBytes("hello\nworld\n")), 2, "not an Undercroft recording" },
        { "a flipped byte", f => Write(f, Flip(File.ReadAllBytes(f), 200)), 2, "is damaged after frame" },
        { "another version", f => Foreign(f, "0.0.1-old", RunTapes.ContentHash), 2, "made by Undercroft 0.0.1-old" },
        { "other content", f => Foreign(f, RunTapes.GameVersion, "0123456789abcdef"), 2, "content 0123456789abcdef" },
        // Same build names (as a re-stamped baseline has), older play rules: refused all the same.
        { "older play rules", f => Foreign(f, RunTapes.GameVersion, RunTapes.ContentHash, PlayRules.Version - 1), 2, $"rules {PlayRules.Version - 1}" },
        // A run cut off while it was written (a crash) still replays its whole frames.
        { "cut off", f => Write(f, File.ReadAllBytes(f)[..^17].Concat(new byte[4096]).ToArray()), 0, "the run was cut off" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_damaged_or_foreign_recording_is_refused_with_its_reason(string what, Func<string, string> spoil, int exit, string reason)
    {
        var file = spoil(Record("spoil-" + what.Replace(' ', '-'), "--scene", "dungeon", "--seed", "2", "--frames", "130"));
        var (code, stdout, stderr) = Run("--replay", file, "--headless");
        Assert.Equal(exit, code);
        Assert.Contains(reason, stdout + stderr);
        Assert.DoesNotContain("Exception", stdout + stderr);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_is_one_line_and_exit_1()
    {
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--record", Path.Combine(temp, "no", "such", "dir", "x.rec"), "--data-dir", Data("nowrite"));
        Assert.Equal(1, code);
        Assert.Contains("cannot record to", stderr);
    }

    private static string Write(string file, byte[] bytes)
    {
        File.WriteAllBytes(file, bytes);
        return file;
    }

    private static byte[] Flip(byte[] b, int fromEnd)
    {
        var c = (byte[])b.Clone();
        c[^fromEnd] ^= 0x10;
        return c;
    }

    /// <summary>The same frames under another game's header.</summary>
    private static string Foreign(string file, string version, string content, int? rules = null)
    {
        var rec = RunRecording.Read(file);
        var h = rec.Header with { GameVersion = version, ContentHash = content, PlayRules = rules ?? rec.Header.PlayRules };
        var to = file + ".foreign";
        Rewrite(new RunRecording.Loaded { Header = h, Frames = rec.Frames, Digests = rec.Digests }, to);
        return to;
    }

    /// <summary>Writes a (changed) recording back through the writer, each digest after its frame.</summary>
    private static void Rewrite(RunRecording.Loaded rec, string path)
    {
        var input = new InputState();
        using var w = new RunRecording.Writer(path, rec.Header);
        int d = 0;
        for (int i = 0; i < rec.Frames.Count; i++)
        {
            using (var r = new BinaryReader(new MemoryStream(rec.Frames[i].Input))) input.ReadFrom(r);
            w.WriteFrame(rec.Frames[i].FrameTime, input);
            while (d < rec.Digests.Count && rec.Digests[d].Frame == i + 1) w.WriteDigest(rec.Digests[d].Frame, rec.Digests[d++].State);
        }
    }
}
