/*
 * Checks what reaches the player outside the game picture. Full runs go through AppMain.Run with
 * captured output, while RunLog, Display and DesktopSession are also called directly with made-up
 * clocks, environments and monitor sizes, so most cases do not depend on the machine. The rule
 * running through the log tests is that the file and the report hold everything, whereas the
 * console gets only warnings and errors unless --verbose is given.
 */
using System.Text.Json;
using Undercroft.App;
using Undercroft.App.Desktop;
using Undercroft.Engine;

namespace Undercroft.App.Tests;

/// <summary>What a player sees of the program around the game: the console, the log file, the window's size, a missing display.</summary>
public sealed class ConsoleAndWindowTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "undercroft-console-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Some tests never create the directory. Delete then throws DirectoryNotFoundException, an
    /// IOException, which is ignored here like a file still in use.
    /// </summary>
    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter(); var e = new StringWriter();
        int code = AppMain.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void The_console_stays_quiet_while_the_log_file_and_the_report_hold_the_game_log()
    {
        var data = Path.Combine(temp, "data");
        var report = Path.Combine(temp, "r.json");
        // Without --verbose, a run that raises no warning must leave both streams empty, even
        // though the bot is logging as it plays.
        var (code, stdout, stderr) = Run("--headless", "--autoplay", "--scene", "dungeon", "--seed", "4", "--frames", "500",
            "--data-dir", data, "--report", report);
        Assert.Equal(0, code);
        Assert.Equal("", stdout);
        Assert.Equal("", stderr);

        var file = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs")));
        var lines = File.ReadAllLines(file);
        Assert.Contains("seed 4", lines);
        Assert.Contains(lines, l => l.StartsWith("autoplay, frame", StringComparison.Ordinal));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Contains(doc.RootElement.GetProperty("log").EnumerateArray(), l => l.GetString() == "seed 4");
    }

    [Fact]
    public void Warnings_and_errors_reach_the_console_and_verbose_echoes_everything()
    {
        var quietOut = new StringWriter(); var quietErr = new StringWriter();
        // The null directory means no log file is involved, so only the routing to the two writers
        // is tested.
        using (var quiet = new RunLog(null, verbose: false, quietOut, quietErr, DateTime.UtcNow))
        {
            var log = new GameLog(sink: quiet.Write);
            log.Write("Called ");
            log.Warn("audio: no sound device; running silent");
            log.Error("fault outside a frame");
        }
        Assert.Equal("", quietOut.ToString());
        // The plain "Called " line is missing from both streams, while the other two arrive on
        // stderr with the program's name and their level in front.
        Assert.Equal(new[] { "Undercroft: WARNING audio: no sound device; running silent", "Undercroft: ERROR fault outside a frame" },
            quietErr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));

        var loudOut = new StringWriter();
        using (var loud = new RunLog(null, verbose: true, loudOut, TextWriter.Null, DateTime.UtcNow)) loud.Write("Called ");
        Assert.Contains("Called ", loudOut.ToString());
    }

    [Fact]
    public void Only_the_last_few_run_logs_are_kept()
    {
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        // Writes three runs more than are kept, each a minute later than the last by the start
        // time passed in, so the test needs no waiting. Runs 0, 1 and 2 must be gone afterwards.
        for (int i = 0; i < RunLog.RunsKept + 3; i++)
            using (var log = new RunLog(temp, false, TextWriter.Null, TextWriter.Null, start.AddMinutes(i))) log.Write($"run {i}");
        // Order sorts the contents as text, which matches the order of the runs while their
        // numbers have a single digit.
        var kept = Directory.GetFiles(Path.Combine(temp, "logs")).Select(File.ReadAllText).Order().ToArray();
        Assert.Equal(Enumerable.Range(3, RunLog.RunsKept).Select(i => $"run {i}{Environment.NewLine}").ToArray(), kept);
    }

    [Theory]
    [InlineData(null, null, true, true)]
    [InlineData("", "  ", true, true)]
    [InlineData(":0", null, true, false)]
    [InlineData(":55", null, true, true)]       // named, but nothing answers there
    [InlineData(":55", "wayland-0", true, false)]
    [InlineData(null, "wayland-0", true, false)]
    [InlineData(null, null, false, false)]      // elsewhere the window itself decides
    public void A_missing_display_is_named_with_what_to_do_instead(string? display, string? wayland, bool unix, bool missing)
    {
        // Replaces the real environment, and the probe passed below answers only for :0. A display
        // that is named but silent, such as :55, therefore counts as missing unless a Wayland
        // display is set; blank values count as not set.
        string? Env(string name) => name switch { "DISPLAY" => display, "WAYLAND_DISPLAY" => wayland, _ => null };
        var why = Display.Missing(Env, unix, name => name == ":0");
        Assert.Equal(missing, why is not null);
        if (missing) Assert.Contains("--headless", why!);
    }

    [Fact]
    public void Without_a_display_the_run_says_so_in_one_line_exits_1_and_still_writes_the_report()
    {
        // On other systems, or where a display exists, the test returns early and passes without
        // checking anything, since the run would open a real window.
        if (!OperatingSystem.IsLinux() || Display.Missing(Environment.GetEnvironmentVariable) is null) return; // only where no display is set
        var report = Path.Combine(temp, "nodisplay.json");
        var (code, _, stderr) = Run("--data-dir", Path.Combine(temp, "d"), "--report", report);
        Assert.Equal(AppMain.ExitFault, code);
        var line = Assert.Single(stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("xvfb-run", line);
        // The report must exist although no frame was played, with the missing display as its
        // single error.
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Single(doc.RootElement.GetProperty("errors").EnumerateArray());
    }

    [Theory]
    [InlineData(1920, 1080, 1280, 720)]   // room to spare: the logical size
    [InlineData(1366, 768, 1228, 691)]    // a small laptop: 90 % of the height, 16:9 kept
    [InlineData(1024, 768, 921, 518)]     // 4:3: the width decides
    [InlineData(0, 0, 1280, 720)]         // monitor unknown
    public void The_window_takes_at_most_nine_tenths_of_the_monitor_in_the_picture_shape(int mw, int mh, int w, int h)
    {
        // The picture is scaled to fit 90 % of both sides, never above 1280 x 720, and fractions
        // are dropped. For 1366 x 768 the height allows 691.2, a scale of 0.96, and 1280 x 0.96 =
        // 1228.8 gives 1228 x 691. For 1024 x 768 the width allows 921.6, a scale of 0.72, giving
        // 921 x 518.
        Assert.Equal((w, h), DesktopSession.WindowSize(mw, mh));
    }
}
