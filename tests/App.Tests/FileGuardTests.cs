/*
 * Puts unusual things where the program expects ordinary files and checks how it starts, refuses
 * or carries on. Plant or a direct call sets up the obstacle before the start; the program then
 * runs through Run, or through RunBounded where a read could block for ever; afterwards the test
 * checks the exit code, the messages and what stands on disk. Obstacles at the game's own files
 * are expected to be set aside or passed over and the run to go on, while a bad path given on the
 * command line ends the program with a usage error. Files that a link points to must keep their
 * content.
 */
using System.Diagnostics;
using System.Text;
using Undercroft.App;
using Undercroft.Engine;

namespace Undercroft.App.Tests;

/// <summary>
/// What the program does with whatever stands at the names of the files it reads and writes: a FIFO,
/// a device, a link, a folder, a file of the data folder named as an output, a full disk.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // FIFOs, links and devices
public sealed class FileGuardTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("undercroft-files-").FullName;
    private string Data => Path.Combine(temp, "data");

    /// <summary>
    /// The data folder has to exist before the program starts, because the tests plant things
    /// inside it first.
    /// </summary>
    public FileGuardTests() => Directory.CreateDirectory(Path.Combine(temp, "data"));

    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } catch (UnauthorizedAccessException) { } }

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter(); var e = new StringWriter();
        int code = AppMain.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    /// <summary>
    /// Runs the program on a worker and fails (rather than hanging the suite) when it never returns:
    /// a FIFO read without care blocks until someone writes to it. Any FIFO left is then opened for
    /// writing so a blocked reader lets go.
    /// </summary>
    private (int code, string stdout, string stderr) RunBounded(params string[] args)
    {
        // Running on a worker lets this thread stop waiting after 90 seconds. If the program
        // throws instead of hanging, Wait rethrows that and the test still fails.
        var run = Task.Run(() => Run(args));
        if (!run.Wait(TimeSpan.FromSeconds(90)))
        {
            foreach (var f in Directory.EnumerateFiles(temp, "*", SearchOption.AllDirectories))
                try { if (new FileInfo(f).Attributes.HasFlag(FileAttributes.Device) || IsFifo(f)) using (File.OpenWrite(f)) { } } catch (IOException) { }
            Assert.Fail("the program hung on what stands at a file's name");
        }
        // Reached only when the task has finished, since Assert.Fail throws, so reading Result
        // does not block.
        return run.Result;
    }

    /// <summary>
    /// Relies on the exact words OutputFile.Standing gives for a FIFO. If that text changes, this
    /// quietly becomes false and a blocked reader may no longer be released.
    /// </summary>
    private static bool IsFifo(string f) => OutputFile.Standing(f) == "a fifo";

    internal static void MakeFifo(string path)
    {
        // .NET has no call of its own for making a FIFO, so the system's mkfifo tool does it. The
        // exit code is checked so that a failed setup is not mistaken for a result of the program
        // under test.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts something at the path that is no file of ours: a FIFO, a link to a device or to another file, a folder.</summary>
    private void Plant(string path, string what)
    {
        switch (what)
        {
            case "fifo": MakeFifo(path); break;
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to a file": File.WriteAllText(Path.Combine(temp, "elsewhere"), "{\"language\":\"en\"}"); File.CreateSymbolicLink(path, Path.Combine(temp, "elsewhere")); break;
            // The folder gets another folder inside it, so it is not empty and a plain,
            // non-recursive delete could not clear it away.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default: throw new ArgumentException(what);
        }
    }

    public static TheoryData<string> Planted => new() { "fifo", "link to /dev/zero", "link to a file", "folder" };

    [Theory]
    [MemberData(nameof(Planted))]
    public void A_start_with_no_file_at_the_settings_name_runs_on_and_keeps_it_aside(string what)
    {
        var settings = Path.Combine(Data, "settings.json");
        Plant(settings, what);
        var (code, stdout, stderr) = RunBounded("--headless", "--frames", "30", "--scene", "menu", "--verbose", "--data-dir", Data);
        Assert.True(code == 0, stderr);
        // Exactly one line may mention both the settings file and its being kept aside, so the
        // player is told once and not at each later read.
        Assert.Single(stdout.Split('\n'), l => l.Contains("settings.json", StringComparison.Ordinal) && l.Contains("kept aside", StringComparison.Ordinal));
        // Entries of every kind are listed, not just files, because what was moved aside may be a
        // folder.
        Assert.NotEmpty(Directory.GetFileSystemEntries(Data, "settings.json.damaged-*"));
        if (what == "link to a file") Assert.Equal("{\"language\":\"en\"}", File.ReadAllText(Path.Combine(temp, "elsewhere")));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("folder")]
    [InlineData("/dev/zero")]
    public void A_replay_of_no_file_is_refused_with_one_line(string what)
    {
        // The device is named directly in one row and reached through a link in another, so the
        // refusal has to work for the path itself and for what it leads to.
        var path = what == "/dev/zero" ? "/dev/zero" : Path.Combine(temp, "run.rec");
        if (what != "/dev/zero") Plant(path, what);
        var (code, _, stderr) = RunBounded("--replay", path, "--headless");
        Assert.Equal(AppMain.ExitUsage, code);
        Assert.Contains("cannot replay", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("link to /dev/zero")]
    [InlineData("link to /etc/passwd")]
    public void A_recording_holds_the_saves_as_the_game_read_them_never_what_a_link_points_to(string what)
    {
        // The catalogues are read after the header is written: the header must not read them a second, unguarded way.
        var weapons = Path.Combine(Data, "weaponsData.json");
        if (what == "link to /etc/passwd") File.CreateSymbolicLink(weapons, "/etc/passwd");
        else Plant(weapons, what);
        // A proper save stands beside the planted one, so a single recording shows both outcomes:
        // this file is carried in the header and the other is left out.
        var store = new Preferences(Path.Combine(Data, Preferences.FileName));
        store.SetInt("Stage", 2);
        store.Save();
        // Read before the run starts, because the run may write to its save, and the header must
        // hold the state it began from.
        var startedFrom = File.ReadAllText(Path.Combine(Data, Preferences.FileName));
        var rec = Path.Combine(temp, "run.rec");

        var (code, _, stderr) = RunBounded("--headless", "--scene", "dungeon", "--frames", "90", "--record", rec, "--data-dir", Data);
        Assert.True(code == 0, stderr);
        var header = RunRecording.Read(rec).Header.Options;
        Assert.False(header.ContainsKey(RunTapes.SavePrefix + "weaponsData.json")); // refused unread: the run starts without it
        Assert.Equal(startedFrom, header[RunTapes.SavePrefix + Preferences.FileName]);
        // The password file has an entry beginning with "root:", so finding that text would mean
        // the link's target had been copied into the recording.
        Assert.DoesNotContain("root:", File.ReadAllText(rec));
    }

    [Theory]
    [InlineData("--record", "prefs.json")]
    [InlineData("--record", "logs/new.rec")]
    [InlineData("--screenshot", "weaponsData.json")]
    [InlineData("--report", "runs.json")]
    public void An_output_that_would_land_on_a_file_of_the_data_folder_is_refused(string option, string name)
    {
        var target = Path.Combine(Data, name);
        // The save is written for each row, also where the output has another name. In those rows
        // nothing stands at the target yet, so the refusal has to come from where the path lies
        // and not from a file already being there.
        File.WriteAllText(Path.Combine(Data, "prefs.json"), "{\"Stage\":{\"int\":2}}");
        var before = File.ReadAllText(Path.Combine(Data, "prefs.json"));
        var (code, _, stderr) = Run("--headless", "--frames", "5", option, target, "--data-dir", Data);
        Assert.Equal(AppMain.ExitUsage, code);
        Assert.Contains("data folder", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        Assert.Equal(before, File.ReadAllText(Path.Combine(Data, "prefs.json")));
        // Also through a linked folder that leads into the data folder.
        var side = Path.Combine(temp, "side");
        // A path through this link does not start with the data folder's name, so comparing the
        // text of the paths is not enough; the link has to be resolved.
        Directory.CreateSymbolicLink(side, Data);
        Assert.Equal(AppMain.ExitUsage, Run("--headless", "--frames", "5", option, Path.Combine(side, name), "--data-dir", Data).code);
        Assert.Equal(before, File.ReadAllText(Path.Combine(Data, "prefs.json")));
    }

    [Theory]
    [InlineData("--record", "fifo")]
    [InlineData("--record", "link to a file")]
    [InlineData("--report", "fifo")]
    [InlineData("--record", "folder")]
    public void An_output_named_on_the_command_line_must_be_a_file(string option, string what)
    {
        // The target lies outside the data folder, so the refusal must come from the kind of thing
        // standing there and not from its location.
        var target = Path.Combine(temp, "out");
        Plant(target, what);
        var (code, _, stderr) = RunBounded("--headless", "--frames", "5", option, target, "--data-dir", Data);
        Assert.Equal(AppMain.ExitUsage, code);
        Assert.Contains("not a file", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        if (what == "link to a file") Assert.Equal("{\"language\":\"en\"}", File.ReadAllText(Path.Combine(temp, "elsewhere")));
    }

    [Fact]
    public void A_linked_logs_folder_is_set_aside_and_the_owners_files_stay()
    {
        var owners = Path.Combine(temp, "owners");
        Directory.CreateDirectory(owners);
        // The names fit the run-*.log pattern of the program's own logs, so any tidying by name
        // that followed the link would touch these files.
        for (int i = 0; i < 8; i++) File.WriteAllText(Path.Combine(owners, $"run-2020010{i}-000000-1.log"), "mine");
        Directory.CreateSymbolicLink(Path.Combine(Data, "logs"), owners);

        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", Data);
        Assert.True(code == 0, stderr);
        Assert.Equal(8, Directory.GetFiles(owners).Length);
        Assert.All(Directory.GetFiles(owners), f => Assert.Equal("mine", File.ReadAllText(f)));
        // LinkTarget is null for a real folder, so the link has been replaced. The new folder must
        // then hold exactly one log, the one of this run.
        Assert.Null(new DirectoryInfo(Path.Combine(Data, "logs")).LinkTarget);
        Assert.Single(Directory.GetFiles(Path.Combine(Data, "logs"), "run-*.log"));
    }

    [Fact]
    public void A_log_on_a_full_disk_stops_writing_and_the_run_goes_on()
    {
        if (!File.Exists("/dev/full")) return; // no always-full device here
        var err = new StringWriter();
        using (var log = new RunLog(new FileStream("/dev/full", FileMode.Open, FileAccess.Write), "/dev/full", false, new StringWriter(), err))
            for (int i = 0; i < 3; i++) log.Write(new string('x', 5000)); // past the writer's buffer: the disk refuses
        // Three writes fail yet the complaint appears once. Getting this far also shows that
        // neither Write nor the closing of the log threw.
        Assert.Single(err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot be written any more", StringComparison.Ordinal));
    }

    [Fact]
    public void The_render_bench_without_a_display_says_so_and_exits_1()
    {
        var o = new StringWriter(); var e = new StringWriter();
        // The lookup answers null for each variable asked for, so the program sees no display even
        // when the tests run on a desktop that has one.
        int code = AppMain.Run(new[] { "--bench-render" }, o, e, env: _ => null);
        Assert.Equal(AppMain.ExitFault, code);
        Assert.Contains("no display", Assert.Single(e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    [Fact]
    public void A_link_at_the_startup_profile_is_set_aside_so_the_runtime_never_writes_through_it()
    {
        var victim = Path.Combine(temp, "victim.txt");
        File.WriteAllText(victim, "not the program's");
        var profile = Path.Combine(Data, "startup-headless.jitprofile");
        File.CreateSymbolicLink(profile, victim);
        var o = new StringWriter(); var e = new StringWriter();
        // Calls AppMain.Run directly because the Run helper has no way to pass startupProfile, and
        // this test depends on having it switched on.
        Assert.Equal(0, AppMain.Run(new[] { "--headless", "--frames", "5", "--data-dir", Data }, o, e, startupProfile: true));
        Assert.Null(new FileInfo(profile).LinkTarget); // what the runtime writes at exit lands in a file of its own
        Assert.Single(Directory.GetFileSystemEntries(Data, "startup-headless.jitprofile.corrupt-*"));
        Assert.Equal("not the program's", File.ReadAllText(victim));
    }
}
