/*
 * Runs the program against good, busy and unusable data folders and checks exit code, messages and
 * what is left on disk. Most runs happen inside the test process through Run, which captures both
 * output streams. The termination test starts a real child process instead, because the signal
 * would otherwise end the test runner. A test that needs the data folder creates it first, as the
 * Data property only builds the path.
 */
using System.Diagnostics;
using System.Text.Json;
using Undercroft.Engine;

namespace Undercroft.App.Tests;

/// <summary>The program and its data folder: one instance per folder, unusable folders, reports, quitting.</summary>
public sealed class SaveFolderTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("undercroft-folder-").FullName;
    private string Data => Path.Combine(temp, "data");

    public void Dispose()
    {
        try { Directory.Delete(temp, true); } catch (IOException) { }
    }

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        // Separate writers keep normal output and errors apart, so a test can require that one
        // stays empty while the other holds the message.
        var o = new StringWriter(); var e = new StringWriter();
        int code = AppMain.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void A_second_instance_on_the_same_folder_says_so_and_exits_without_touching_the_first_ones_files()
    {
        Directory.CreateDirectory(Data);
        // The first instance is in the middle of a write: its temp file must survive the second start.
        var inFlight = Path.Combine(Data, ".prefs.json.0123456789abcdef.tmp");
        // Half a JSON object, as a write in progress would leave it; the name has the form of the
        // program's own temp files, which a start clears away once it owns the folder.
        File.WriteAllText(inFlight, "{\"Stage\":");
        // The lock is held by this same process, so it has to refuse a second holder even within
        // one process. Leaving the using block releases it for the later start.
        using (var first = DataDirectory.TryLock(Data, out _))
        {
            Assert.NotNull(first);
            var (code, stdout, stderr) = Run("--headless", "--frames", "5", "--data-dir", Data);
            Assert.Equal(AppMain.ExitDataFolder, code);
            Assert.Contains("another running Undercroft", stderr);
            Assert.Equal("", stdout);
            Assert.True(File.Exists(inFlight));
        }
        // Once the first has gone, a start takes the folder and clears what it left.
        Assert.Equal(AppMain.ExitOk, Run("--headless", "--frames", "5", "--data-dir", Data).code);
        Assert.False(File.Exists(inFlight));
    }

    [Theory]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--report", "--frames")]
    [InlineData("--scene", "--seed")]
    public void An_option_value_that_is_itself_an_option_is_refused_naming_it(string option, string next)
    {
        // If the second option were swallowed as a value, the complaint would be about the
        // leftover 5; requiring both names in the error shows that the pair itself was refused.
        var r = CommandLine.Parse(new[] { option, next, "5" });
        Assert.False(r.Ok);
        Assert.Contains(option, r.Error);
        Assert.Contains(next, r.Error);
        Assert.True(CommandLine.Parse(new[] { "--seed", "-5" }).Ok); // one dash is a negative number
        Assert.Contains("exit codes", CommandLine.Usage);
    }

    [Fact]
    public void A_report_inside_the_data_folder_is_refused_and_an_unwritable_one_exits_1()
    {
        Directory.CreateDirectory(Data);
        var prefs = Path.Combine(Data, Preferences.FileName);
        // A valid save, compared as text after the run: the refusal must come before anything
        // opens the report path for writing.
        File.WriteAllText(prefs, "{\"Stage\":{\"int\":2}}");
        var (code, _, stderr) = Run("--headless", "--frames", "5", "--data-dir", Data, "--report", prefs);
        Assert.Equal(AppMain.ExitUsage, code);
        Assert.Contains("data folder", stderr);
        Assert.Equal("{\"Stage\":{\"int\":2}}", File.ReadAllText(prefs));

        // A path below a plain file can never be created, whatever rights the user has, so the
        // report write fails on every platform.
        var blocker = Path.Combine(temp, "a-file");
        File.WriteAllText(blocker, "");
        var bad = Run("--headless", "--frames", "5", "--data-dir", Data, "--report", Path.Combine(blocker, "report.json"));
        Assert.Equal(AppMain.ExitFault, bad.code);
        Assert.Contains("could not write the report", bad.stderr);
    }

    [Fact]
    public void A_data_folder_that_is_a_file_is_reported_once_and_the_game_runs_without_saving()
    {
        var file = Path.Combine(temp, "not-a-folder");
        File.WriteAllText(file, "mine");
        var report = Path.Combine(temp, "report.json");
        var (code, _, _) = Run("--headless", "--autoplay", "--scene", "dungeon", "--seed", "4", "--frames", "300", "--data-dir", file, "--report", report);
        Assert.Equal(AppMain.ExitOk, code);
        Assert.Equal("mine", File.ReadAllText(file));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // Single is the point: 300 frames of play must still leave just one entry for the unusable
        // folder, and the exit code stays ExitOk.
        var error = Assert.Single(doc.RootElement.GetProperty("errors").EnumerateArray());
        Assert.Contains("cannot take saves", error.GetString());
    }

    [Fact]
    public void A_termination_signal_ends_the_run_and_commits_what_is_pending()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS()) return; // signals
        Directory.CreateDirectory(Data);
        var prefs = Path.Combine(Data, Preferences.FileName);
        // The menu mends a stage past the last one in memory; only a commit puts the mended value on disk.
        File.WriteAllText(prefs, "{\"Stage\":{\"int\":99},\"Level\":{\"int\":1}}");
        var app = Path.Combine(AppContext.BaseDirectory, "Undercroft.dll");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The frame count is far too high to be reached, so only the signal can end the run; a run
        // that finished by itself would also exit with ExitOk and prove nothing.
        foreach (var a in new[] { "exec", app, "--headless", "--verbose", "--frames", "100000000", "--data-dir", Data }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        string? line;
        // Waits until the mended stage has been set before the signal is sent. ReadLine gives null
        // once the child closes its output, so a child that dies early fails the next assertion
        // instead of hanging the test.
        while ((line = p.StandardOutput.ReadLine()) is not null && !line.StartsWith("save: Stage", StringComparison.Ordinal)) { }
        Assert.NotNull(line);
        using (var kill = Process.Start("kill", new[] { "-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })) kill.WaitForExit();
        Assert.True(p.WaitForExit(30_000));
        Assert.Equal(AppMain.ExitOk, p.ExitCode);
        // A new Preferences reads the file again, so 3 in place of 99 shows that the mended stage
        // reached the disk on the way out.
        Assert.Equal(3, new Preferences(prefs).GetInt("Stage"));
    }
}
