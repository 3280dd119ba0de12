/*
 * Checks the desktop program without opening a window, from its command line to the saved results
 * of long automatic runs. Parsing tests call CommandLine.Parse and read its Options; whole-program
 * tests go through Run, which captures both output streams, and then read the text and the JSON
 * report. The rest build a Host, load a scene and look at its objects, or call one calculation
 * such as Letterbox.For directly. Classes that touch the disk make a temporary folder in their
 * constructor and delete it in Dispose, and xUnit builds a new instance for each case, so saves do
 * not pass between cases.
 */
using System.Numerics;
using System.Text.Json;
using Undercroft.App;
using Undercroft.App.Desktop;
using Undercroft.Engine;
using Undercroft.Game.Bosses;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

namespace Undercroft.App.Tests;

/// <summary>The desktop program's display-free parts: arguments, the headless run and its report, links.</summary>
public sealed class AppTests : IDisposable
{
    /// <summary>
    /// The GUID gives each test case, including each row of a theory, a folder of its own. Cases
    /// can then use the same file names inside it, even when test classes run in parallel.
    /// </summary>
    private readonly string temp = Path.Combine(Path.GetTempPath(), "undercroft-app-" + Guid.NewGuid().ToString("N"));

    public AppTests() => Directory.CreateDirectory(temp);
    /// <summary>
    /// An IOException here, such as a file still held open, is dropped so that tidying up does not
    /// turn a passed test into a failed one. Other exceptions still surface.
    /// </summary>
    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    [Fact]
    public void Every_option_parses_with_separate_or_inline_values()
    {
        // Mixes both spellings on purpose: "--scene boss" takes the next argument, while
        // "--seed=-42" carries its value after the equals sign. The negative seed also shows that
        // a leading minus in a value is not taken for another option.
        var r = CommandLine.Parse(new[] { "--scene", "boss", "--seed=-42", "--data-dir", "/tmp/d", "--headless", "--frames", "30",
            "--screenshot", "a.png", "--report=r.json", "--controls", "MOBILE" });
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        // The word "boss" has become index 2 and "MOBILE" has become "mobile". Comparing one tuple
        // makes a failure show all eight values together.
        Assert.Equal((2, -42, "/tmp/d", true, 30, "a.png", "r.json", "mobile"),
            (o.SceneIndex, o.Seed, o.DataDir, o.Headless, o.Frames, o.Screenshot, o.Report, o.Controls));

        // With no arguments, seed and frames stay null instead of 0, which keeps "not given" apart
        // from a number the player typed. The scene falls back to index 0 and the controls to
        // "pc".
        var d = CommandLine.Parse(Array.Empty<string>()).Options!;
        Assert.Equal((0, (int?)null, false, (int?)null, "pc"), (d.SceneIndex, d.Seed, d.Headless, d.Frames, d.Controls));
        Assert.Equal(3, CommandLine.Parse(new[] { "--scene", "showcase" }).Options!.SceneIndex);
        Assert.True(CommandLine.Parse(new[] { "--help" }).Options!.Help);
        Assert.True(CommandLine.Parse(new[] { "--autoplay", "--scene", "dungeon" }).Options!.Autoplay);
        Assert.Equal(1, CommandLine.Parse(new[] { "--scene", "dungeon" }).Options!.Players);
        Assert.Equal(2, CommandLine.Parse(new[] { "--players", "2" }).Options!.Players);
        Assert.Contains("--players 1|2", CommandLine.Usage);
        Assert.False(d.Autoplay);
        Assert.Contains("--autoplay", CommandLine.Usage);
    }

    [Theory]
    [InlineData("menu", "Menu")]
    [InlineData("dungeon", "Dungeon")]
    [InlineData("boss", "BossFight")]
    [InlineData("showcase", "Showcase")]
    public void Each_scene_word_starts_the_game_scene_of_that_name(string word, string scene)
    {
        // Follows one word through two tables: the parser turns it into an index, and the host
        // turns that index into a scene. Renumbering the scenes in one place and not in the other
        // fails here, as does a word missing from the usage text.
        var o = CommandLine.Parse(new[] { "--scene", word, "--data-dir", temp }).Options!;
        var host = AppMain.CreateHost(o, 1, _ => { });
        Assert.Equal(scene, host.LoadScene(o.SceneIndex).Name);
        Assert.Contains(word, CommandLine.Usage);
    }

    [Fact]
    public void Autoplay_reaches_the_host_and_plays_a_headless_dungeon_through_its_first_room()
    {
        var o = CommandLine.Parse(new[] { "--autoplay", "--headless" }).Options!;
        Assert.True(GameOptions.Of(AppMain.CreateHost(o, 1, _ => { })).Autoplay);
        // The with expression copies the options and changes one flag, so the two hosts differ in
        // Autoplay alone and the flag must be what GameOptions reports.
        Assert.False(GameOptions.Of(AppMain.CreateHost(o with { Autoplay = false }, 1, _ => { })).Autoplay);

        var report = Path.Combine(temp, "autoplay.json");
        var (code, stdout, _) = Run("--headless", "--verbose", "--autoplay", "--scene", "dungeon", "--seed", "4", "--frames", "1500",
            "--data-dir", Path.Combine(temp, "data"), "--report", report);
        Assert.Equal(0, code);
        Assert.Contains("autoplay, frame", stdout);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // Both ends of the range count. At 60 frames a second, 1500 frames are 25 simulated
        // seconds, so the test asks for some progress without pinning the exact number of rooms
        // cleared.
        Assert.InRange(doc.RootElement.GetProperty("rooms").GetProperty("cleared").GetInt32(), 2, 7);
        Assert.Equal(0, doc.RootElement.GetProperty("errors").GetArrayLength());
    }

    [Fact]
    public void A_demo_started_from_the_menu_plays_the_intro_the_run_the_outro_and_the_credits_back_to_the_menu()
    {
        var data = Path.Combine(temp, "menu-run");
        // The 200000 frames are a ceiling of roughly 55 simulated minutes, not the expected
        // length. The run is meant to stop by itself, which the "run is over" line further down
        // confirms.
        var (code, stdout, _) = Run("--headless", "--verbose", "--autoplay", "--scene", "menu", "--seed", "2", "--frames", "200000",
            "--data-dir", data);
        Assert.Equal(0, code);
        // Trimming removes a carriage return left by the split as well as any indentation, so the
        // counts below can compare whole lines instead of searching for a fragment.
        var lines = stdout.Split('\n').Select(l => l.Trim()).ToArray();
        Assert.Equal(3, lines.Count(l => l == "Boss DIED"));
        // The closing comic ran to its credits, which ended once, and the program stopped in the menu.
        Assert.Equal(1, lines.Count(l => l == "Титри завершені"));
        // A run cut off at the frame limit can also exit with 0, so this line is needed to tell a
        // finished demo from one that ran out of frames.
        Assert.Contains(lines, l => l.StartsWith("autoplay: the run is over", StringComparison.Ordinal));

        // The next launch's menu offers to continue the saved run at its last position.
        var o = CommandLine.Parse(new[] { "--headless", "--data-dir", data }).Options!;
        // This host is given the same data folder as the finished run, so the menu it builds works
        // from what that run left on disk. A different folder would leave no run to continue.
        var host = AppMain.CreateHost(o, 1, _ => { });
        var menu = host.LoadScene(SceneIds.Menu);
        // Two frames pass before the button is read, so the checks see the menu as it is when
        // running and not as it was just after loading.
        host.Run(2);
        var manager = menu.FindComponent<Menu_UI_Manager>()!;
        // The text shows stage and level, here the third level of the third stage, where the
        // finished run left off.
        Assert.Equal("(3-3)", manager.loadBtnText!.Text);
        Assert.True(manager.loadBtn!.Usable);
    }

    [Fact]
    public void A_headless_demo_from_a_wiped_save_plays_the_whole_run_and_stops_when_the_last_boss_falls()
    {
        var report = Path.Combine(temp, "run.json");
        var (code, stdout, _) = Run("--headless", "--verbose", "--autoplay", "--scene", "dungeon", "--seed", "2", "--frames", "200000",
            "--data-dir", Path.Combine(temp, "run-data"), "--report", report);
        Assert.Equal(0, code);
        var lines = stdout.Split('\n');
        // Nine dungeon levels (three per stage) each end in the portal; the three bosses fall in order.
        Assert.Equal(9, lines.Count(l => l.Contains("every room is clear, walking to the portal")));
        // The slice starts 9 characters after the index of "fighting ", which is the length of
        // that word with its space, so a line ending in ": fighting Boss_Tarvel" yields
        // "Boss_Tarvel". Comparing the whole sequence checks the order too, and a boss fought
        // twice would show up as an extra entry.
        Assert.Equal(new[] { "Boss_Tarvel", "Boss_Quillo", "Boss_Morrik" },
            lines.Where(l => l.Contains(": fighting Boss_")).Select(l => l[(l.IndexOf("fighting ", StringComparison.Ordinal) + 9)..].Trim()).ToArray());
        Assert.Equal(3, lines.Count(l => l.Trim() == "Boss DIED"));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var r = doc.RootElement;
        // A run stopped by the frame limit would still give exit code 0, so the frame count has to
        // be below the limit to show that the demo ended by itself.
        Assert.True(r.GetProperty("frames").GetInt64() < 200000, "the run did not stop at its end");
        Assert.Equal((3, 3, 3, true), (r.GetProperty("stage").GetInt32(), r.GetProperty("level").GetInt32(),
            r.GetProperty("bossesDefeated").GetInt32(), r.GetProperty("runOver").GetBoolean()));
        Assert.Equal(0, r.GetProperty("errors").GetArrayLength());
    }

    [Fact]
    public void Version_and_help_print_and_exit_and_help_lists_every_action_with_its_key_and_pad_button()
    {
        var (code, stdout, _) = Run("--version");
        Assert.Equal(0, code);
        // The anchors make the pattern cover the whole output: a three-part number, then 16
        // lower-case hexadecimal digits, with nothing after the bracket but white space such as
        // the final line break.
        Assert.Matches(@"^Undercroft \d+\.\d+\.\d+ \(content [0-9a-f]{16}\)\s*$", stdout);
        Assert.Contains(RunTapes.ContentHash, stdout); // the build a recording or crash report names

        (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (var option in new[] { "--scene", "--seed", "--data-dir", "--lang", "--version", "--autoplay", "--controls" })
            Assert.Contains(option, stdout);
        // Walks the game's own table of default controls, so an action added there must also
        // appear in the help text without this test being edited.
        foreach (var (action, key, _, pad, _) in Undercroft.Game.Player.GameControls.Defaults)
        {
            // Single throws on no match and on two, so each action needs exactly one help line.
            // The space added after the name keeps an action from also matching a longer name that
            // begins with it.
            var line = stdout.Split('\n').Single(l => l.TrimStart().StartsWith(action + " ", StringComparison.Ordinal));
            // An action may lack a key or a pad button. None marks that, and there is then no name
            // to look for in its line.
            if (key != Key.None) Assert.Contains(Undercroft.Game.Player.GameControls.KeyName(key), line);
            if (pad != PadButton.None) Assert.Contains(Undercroft.Game.Player.GameControls.PadName(pad), line);
        }
        Assert.Equal("en", CommandLine.Parse(new[] { "--lang", "EN" }).Options!.Lang);
        // Entries are split at commas, may have spaces around them and ignore case. "90:pad.Start"
        // gives frame 90 on pad 0, while "95:pad2.a" gives frame 95, no key, button A and pad 2.
        var presses = CommandLine.Parse(new[] { "--press", "60:Escape, 75:down,90:pad.Start,95:pad2.a" }).Options!.Presses!.All;
        Assert.Equal(new[] { (60L, Key.Escape, PadButton.None, 0), (75L, Key.Down, PadButton.None, 0), (90L, Key.None, PadButton.Start, 0), (95L, Key.None, PadButton.A, 2) }, presses);
        // A range keeps both of its ends, so "60-90" becomes (60, 90). A single frame becomes a
        // span that starts and ends on itself, so "95" becomes (95, 95).
        var held = CommandLine.Parse(new[] { "--press", "60-90:pad.DpadUp,95:W" }).Options!.Presses!;
        Assert.Equal(new[] { (60L, 90L), (95L, 95L) }, held.Spans);
        // No language given stays null and is not replaced by "en" at this stage, so later code
        // can still choose one from the system.
        Assert.Null(CommandLine.Parse(Array.Empty<string>()).Options!.Lang);
    }

    /// <summary>
    /// Each row breaks one rule: an unknown word, a missing value, a number out of range, a span
    /// that runs backwards, a value given to a plain switch, or a word that belongs to no option.
    /// The test asks for a refusal with some message and leaves the wording free.
    /// </summary>
    [Theory]
    [InlineData("--lang", "de")]
    [InlineData("--press", "60")]
    [InlineData("--press", "x:Escape")]
    [InlineData("--press", "60:Jump")]
    [InlineData("--press", "60:pad.None")]
    [InlineData("--press", "60:pad4.A")]
    [InlineData("--press", "60:padx.A")]
    [InlineData("--press", ",")]
    [InlineData("--press", "90-60:W")]
    [InlineData("--press", "60-:W")]
    [InlineData("--version=1")]
    [InlineData("--scene")]
    [InlineData("--scene", "attic")]
    [InlineData("--seed", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--controls", "joystick")]
    [InlineData("--players", "3")]
    [InlineData("--players")]
    [InlineData("--report")]
    [InlineData("--headless=yes")]
    [InlineData("--autoplay=on")]
    [InlineData("--fullscreen")]
    [InlineData("stray")]
    public void Bad_arguments_are_refused(params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.False(string.IsNullOrEmpty(r.Error));
    }

    [Fact]
    public void Bad_arguments_print_their_reason_and_a_pointer_to_help_and_exit_2()
    {
        var (code, stdout, stderr) = Run("--frames", "many");
        Assert.Equal(AppMain.ExitUsage, code);
        // Assert.Single returns the one line it found, so the error must be a single line that
        // holds both the reason and the pointer to help. Standard output has to stay empty, which
        // keeps errors out of anything that reads it.
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--frames needs a positive whole number", line);
        Assert.Contains("--help", line);
        Assert.DoesNotContain("usage:", stderr);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void A_headless_run_writes_the_report_with_its_fields()
    {
        // The "out" folder does not exist yet, since the constructor makes nothing but temp, so
        // the program has to create the report's parent folder itself.
        var report = Path.Combine(temp, "out", "report.json");
        var (code, stdout, _) = Run("--headless", "--verbose", "--scene", "showcase", "--frames", "90", "--seed", "7",
            "--data-dir", Path.Combine(temp, "data"), "--report", report);
        Assert.Equal(0, code);
        Assert.Contains("seed 7", stdout);

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal(3, root.GetProperty("scene").GetInt32());
        Assert.Equal(90, root.GetProperty("frames").GetInt32());
        // 90 frames at 1/60 of a second make 1.5 simulated seconds, compared to two decimals. This
        // is game time and does not depend on the speed of the machine, unlike wallMs below, which
        // can only be required not to be negative.
        Assert.Equal(1.5, root.GetProperty("simulatedSeconds").GetDouble(), 2);
        Assert.True(root.GetProperty("objects").GetInt32() > 100);
        Assert.Equal(0, root.GetProperty("errors").GetArrayLength());
        Assert.Contains(root.GetProperty("log").EnumerateArray(), l => l.GetString() == "seed 7");
        Assert.True(root.GetProperty("wallMs").GetDouble() >= 0);
    }

    [Theory]
    [InlineData(null, "en", "Language: English")]
    [InlineData("uk", "uk", "Мова: українська")]
    [InlineData("en", "en", "Language: English")]
    public void The_report_and_the_settings_name_the_language_the_command_line_chose(string? lang, string expected, string settingsLine)
    {
        var report = Path.Combine(temp, "lang.json");
        var args = new List<string> { "--headless", "--scene", "menu", "--frames", "5", "--data-dir", Path.Combine(temp, "lang-data"), "--report", report };
        // The null row leaves the option out altogether, which exercises the choice made from the
        // system's locale.
        if (lang is not null) args.AddRange(new[] { "--lang", lang });
        var (code, _, _) = Run(args.ToArray());
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        // The test process runs under a C locale, which reads as English.
        Assert.Equal(expected, doc.RootElement.GetProperty("language").GetString());

        var o = CommandLine.Parse(args.ToArray()).Options!;
        // The second host gets its own data folder, so a language saved by the run above cannot
        // decide the result. What the settings panel shows must come from the options or the
        // locale.
        var host = AppMain.CreateHost(o with { DataDir = Path.Combine(temp, "lang-host") }, 1, _ => { });
        host.LoadScene(0);
        var panels = new List<SettingsPanel>();
        // Inactive objects are searched as well, so the panel is found whether or not the menu has
        // it open. Refresh then fills in the label before it is read.
        host.Scene!.FindComponents(panels, includeInactive: true);
        var settings = panels[0];
        settings.Refresh();
        Assert.Equal(settingsLine, settings.languageButton!.Label);
    }

    /// <summary>
    /// Runs without trouble on frames 1 and 2 and throws on frame 3, so exactly two frames complete
    /// before the fault.
    /// </summary>
    private sealed class Exploder : Component
    {
        protected override void OnFrame() { if (Time.FrameCount == 3) throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_fault_in_a_frame_is_logged_with_its_stack_and_ends_the_run()
    {
        // A bare host with one registered scene is enough here, and it keeps errors from the
        // game's own content out of the log that is counted below.
        var host = new Host();
        host.Scenes.Register(0, "Faulty", s => s.CreateObject("bomb").AddComponent<Exploder>());
        host.LoadScene(0);
        long frames = 0;
        // The counter goes up only after StepFrame returns, so it holds the number of completed
        // frames: the third call passes 2, throws, and never reaches the increment. The limit of
        // 100 merely stops the loop if no fault comes.
        void RunUntilFault() { for (int i = 0; i < 100; i++) { AppMain.StepFrame(host, 1f / 60f, frames); frames++; } }
        var fault = Assert.Throws<FrameFault>(RunUntilFault);
        Assert.Equal(2, fault.Frames);
        var error = Assert.Single(host.Log.Errors);
        Assert.Contains("frame 3", error);
        Assert.Contains("boom", error);
        Assert.Contains(nameof(Exploder), error); // the stack names the faulting step

        // The extra fields hold "frames" = 99 on purpose, clashing with the 2 passed as the
        // completed count, while "kills" clashes with nothing and must come through unchanged.
        var json = Report.ToJson(Report.Build(host, fault.Frames, 1, Array.Empty<string>(), new Dictionary<string, object?> { ["frames"] = 99, ["kills"] = 4 }));
        using var doc = JsonDocument.Parse(json);
        Assert.Equal(2, doc.RootElement.GetProperty("frames").GetInt32()); // the program's own field wins
        Assert.Equal(4, doc.RootElement.GetProperty("kills").GetInt32());
        Assert.Equal(1, doc.RootElement.GetProperty("errors").GetArrayLength());
    }

    [Fact]
    public void A_report_field_that_cannot_be_written_becomes_an_error_not_a_crash()
    {
        var host = new Host();
        // The value is a System.Type object, which System.Text.Json refuses to serialize. The
        // report must leave that field out, name it among its errors and still be valid JSON, so
        // one bad value does not cost the whole report.
        var json = Report.ToJson(Report.Build(host, 0, 0, Array.Empty<string>(), new Dictionary<string, object?> { ["bad"] = new IntPtr(5).GetType() }));
        using var doc = JsonDocument.Parse(json);
        Assert.False(doc.RootElement.TryGetProperty("bad", out _));
        Assert.Contains(doc.RootElement.GetProperty("errors").EnumerateArray(), e => e.GetString()!.Contains("'bad'"));
    }

    /// <summary>
    /// Absolute http and https addresses pass. Other schemes, a space or line break inside the
    /// address, an option-like word and empty text must all give null, which means that nothing is
    /// started.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/page?a=1&b=2", true)]
    [InlineData("http://example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://example.org/a b", false)]
    [InlineData("https://example.org/$(reboot)\n", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void Only_web_links_open_and_each_goes_to_the_opener_as_one_argument(string url, bool opens)
    {
        var psi = SystemUrlOpener.StartInfoFor(url);
        Assert.Equal(opens, psi is not null);
        if (psi is null) return;
        // Without the shell, and with the address as a single entry of ArgumentList, characters
        // such as the "&" in the first row reach the opener as plain text and are not read as
        // command syntax.
        Assert.False(psi.UseShellExecute);
        Assert.Single(psi.ArgumentList);
        Assert.StartsWith("http", psi.ArgumentList[0]);
    }

    /// <summary>
    /// Between 5:4 and 21:9 the logical picture takes the window's shape, and beyond those limits
    /// it stops and bars fill the rest. A 1000 by 1000 window is held at 1280 by 1024, so the scale
    /// is 1000 / 1280 = 0.78125, the picture is 800 high and each bar is (1000 - 800) / 2 = 100.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1280, 720, 1f, 0f, 0f)]
    [InlineData(1920, 1080, 1280, 720, 1.5f, 0f, 0f)]
    [InlineData(800, 600, 1280, 960, 0.625f, 0f, 0f)]     // 4:3 grows taller, filling the window
    [InlineData(1280, 800, 1280, 800, 1f, 0f, 0f)]        // 16:10 too
    [InlineData(1000, 1000, 1280, 1024, 0.78125f, 0f, 100f)] // past 5:4: bars
    [InlineData(2560, 720, 1680, 720, 1f, 440f, 0f)]      // past 21:9: bars
    public void The_picture_takes_the_window_s_shape_and_the_pointer_maps_back_to_logical_pixels(int w, int h, int lw, int lh, float scale, float ox, float oy)
    {
        var box = Letterbox.For(w, h);
        Assert.Equal((lw, lh), (box.Width, box.Height));
        Assert.Equal(scale, box.Scale, 4);
        Assert.Equal(new Vector2(ox, oy), box.Origin);
        // The middle of the window must map to the middle of the picture, with bars or without.
        // For the square window that is (500 - 100) / 0.78125 = 512, half of 1024.
        Assert.Equal(new Vector2(lw / 2f, lh / 2f), box.WindowToLogical(new Vector2(w / 2f, h / 2f)));
    }

    /// <summary>
    /// Runs the whole program inside the test process with both streams held in memory. An
    /// exception that escapes AppMain.Run is not caught here and fails the calling test.
    /// </summary>
    private static (int code, string stdout, string stderr) Run(params string[] args)
    {
        var o = new StringWriter(); var e = new StringWriter();
        int code = AppMain.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }
}

public sealed class WindowPlacementTests
{
    /// <summary>
    /// The monitors stand side by side with different top edges: the right one covers x 1920 to
    /// 3200 and y 200 to 1224. The area above it belongs to neither, which is why a window there
    /// has to move down.
    /// </summary>
    private static readonly ScreenRect Left = new(0, 0, 1920, 1080), Right = new(1920, 200, 1280, 1024);

    [Theory]
    // On a monitor already: unchanged.
    [InlineData(100, 100, 1280, 720, 100, 100, 1280, 720)]
    // Half off the right edge of the left monitor, mostly on it: pushed back on.
    [InlineData(1000, 100, 1280, 720, 640, 100, 1280, 720)]
    // Mostly on the right monitor: kept there, and below its top edge.
    [InlineData(2000, 0, 800, 600, 2000, 200, 800, 600)]
    // Larger than its monitor: shrunk to it.
    [InlineData(1900, 150, 3000, 2000, 1920, 200, 1280, 1024)]
    // On a monitor unplugged since (far left): onto the nearest one.
    [InlineData(-3000, 300, 1024, 768, 0, 300, 1024, 768)]
    // Far below everything: onto the nearest one's bottom.
    [InlineData(2500, 9000, 640, 480, 2500, 744, 640, 480)]
    // A tiny saved size grows to the smallest window.
    [InlineData(10, 10, 20, 10, 10, 10, 320, 180)]
    public void A_saved_window_lands_wholly_on_a_monitor_that_exists(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // The second row reaches x = 1000 + 1280 = 2280, which is 360 past the left monitor's
        // edge, so it moves to 640. The row at y = 9000 ends at 1224 - 480 = 744, flush with the
        // right monitor's bottom. Sizes are held between 320 by 180 and the chosen monitor's own
        // size.
        Assert.Equal(new ScreenRect(ex, ey, ew, eh), WindowPlacement.Clamp(new ScreenRect(x, y, w, h), new[] { Left, Right }));
    }
}

public sealed class AdCardTests
{
    [Theory]
    [InlineData(Key.Escape, PadButton.None)]
    [InlineData(Key.Enter, PadButton.None)]
    [InlineData(Key.None, PadButton.A)]
    [InlineData(Key.None, PadButton.B)]
    public void The_advert_card_is_skipped_from_the_keyboard_or_a_pad(Key key, PadButton pad)
    {
        var host = new Host();
        Undercroft.Game.Content.GameSetup.Install(host);
        host.Ads.Initialize("test", testMode: true);
        host.Ads.Update(10f);
        host.Ads.Show("Rewarded_Android");
        // This first pass has no key pressed and must leave the card open. It shows that the later
        // pass closes the card because of the press and not merely because input was handled.
        host.Ads.HandleCardInput(host.Input, host.ScreenWidth, host.ScreenHeight);
        Assert.NotNull(host.Ads.Showing);
        // Each row sets either a key or a pad button and leaves the other as None, so both kinds
        // of input are proved separately.
        if (key != Key.None) host.Input.SetKey(key, true); else host.Input.SetPadButton(pad, true);
        host.Ads.HandleCardInput(host.Input, host.ScreenWidth, host.ScreenHeight);
        Assert.Null(host.Ads.Showing);
    }
}

public sealed class AdCardTextTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "undercroft-app-" + Guid.NewGuid().ToString("N"));

    public AdCardTextTests() => Directory.CreateDirectory(temp);
    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    [Theory]
    [InlineData("uk", "Реклама", "Пропустити", "Ще 3 с")]
    [InlineData("en", "Advertisement", "Skip", "3 s left")]
    public void The_card_shows_the_game_s_words_and_the_countdown_never_a_placement_name(string language, string title, string skip, string countdown)
    {
        var host = AppMain.CreateHost(CommandLine.Parse(new[] { "--headless", "--data-dir", temp }).Options!, 1, _ => { });
        // The language is set on the host itself after it is built, so neither the system's locale
        // nor a saved setting affects the words compared below.
        host.Texts.Language = language;
        host.Ads.Initialize("undercroft-local", testMode: true);
        foreach (var placement in host.Ads.Placements)
        {
            host.Ads.Show(placement);
            var t = AdCard.Texts(host);
            // The texts are read straight after Show, with no time passed in between, so the
            // countdown still stands at its full 3 seconds.
            Assert.Equal((title, skip, countdown), (t.title, t.skip, t.countdown));
            Assert.All(new[] { t.title, t.caption, t.countdown, t.skip }, s => Assert.DoesNotContain(placement, s));
            Assert.NotEmpty(t.caption);
            // Ends this card before the loop shows the next placement, so each pass reads the
            // texts of its own card.
            host.Ads.Skip();
        }
    }

    [Theory]
    [InlineData("--scene", "intro", SceneIds.Intro)]
    [InlineData("--scene", "outro", SceneIds.Outro)]
    public void The_comics_have_scene_words_that_build_and_play(string option, string word, int index)
    {
        var o = CommandLine.Parse(new[] { option, word, "--headless", "--data-dir", temp }).Options!;
        Assert.Equal(index, o.SceneIndex);
        var host = AppMain.CreateHost(o, 1, _ => { });
        host.LoadScene(o.SceneIndex);
        host.Run(30);
        Assert.Empty(host.Log.Errors);
        // The root object itself must be switched on. A comic that was built but left inactive
        // would log no error and would otherwise pass.
        Assert.Contains(host.Scene!.Roots, r => r.Name.EndsWith("Comics", StringComparison.Ordinal) && r.ActiveSelf);
    }
}
