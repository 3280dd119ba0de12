/*
 * Checks what is left on disk when a frame throws during a run, and that a good run leaves no such
 * file. The first test registers a scene whose component throws on a known frame, plays it through
 * AppMain.Play, and then reads back the crash text and the recording kept next to it. The second
 * runs the menu for a few frames and expects no crash file in the logs folder.
 */
using Undercroft.Engine;

namespace Undercroft.App.Tests;

/// <summary>A fault that ends a run leaves a crash report a player can send, and the recording so far beside it.</summary>
public sealed class CrashReportTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "undercroft-crash-" + Guid.NewGuid().ToString("N"));

    public CrashReportTests() => Directory.CreateDirectory(temp);
    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    /// <summary>
    /// The test registers its own scene under this index and puts the same number in the options,
    /// so Play loads it in place of a game scene.
    /// </summary>
    private const int FaultyScene = 40;

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Throwing on frame 90 leaves 89 completed frames, the number the report must give.
        /// </summary>
        protected override void OnFrame() { if (Time.FrameCount == 90) throw new InvalidOperationException("the floor gave way"); }
    }

    [Fact]
    public void A_fault_in_a_scene_writes_the_crash_file_with_its_fields_and_keeps_the_recording_beside_it()
    {
        var data = Path.Combine(temp, "data");
        var rec = Path.Combine(temp, "run.rec");
        // The options are built by hand because this scene has no word on the command line.
        // SceneName still says "dungeon", so the report's options line shows that word while its
        // scene line shows "Faulty".
        var o = new AppOptions { Headless = true, SceneIndex = FaultyScene, SceneName = "dungeon", Seed = 31, DataDir = data, Frames = 500, Record = rec };
        var (stdout, stderr) = (new StringWriter(), new StringWriter());

        int code = AppMain.Play(o, null, stdout, stderr,
            install: h => h.Scenes.Register(FaultyScene, "Faulty", s => s.CreateObject("trap").AddComponent<Thrower>()));

        Assert.Equal(AppMain.ExitFault, code);
        var crash = Assert.Single(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*.txt"));
        Assert.Contains($"crash report: {crash}", stderr.ToString()); // a headless run names the file
        var text = File.ReadAllText(crash);
        Assert.Contains($"version: {HelpText.VersionNumber()}", text);
        Assert.Contains($"content: {RunTapes.ContentHash}", text);
        Assert.Contains("seed: 31", text);
        Assert.Contains("scene: Faulty", text);
        Assert.Contains("frames completed: 89", text);
        Assert.Contains("options: --scene dungeon --headless", text);
        Assert.Contains("InvalidOperationException: the floor gave way", text);
        Assert.Contains(nameof(Thrower), text); // the stack names the faulting step
        Assert.Contains("seed 31", text.Split("log lines:")[1]); // the run's last log lines follow

        // The recording so far is kept beside the report and holds every frame before the fault.
        var kept = Path.ChangeExtension(crash, ".rec");
        Assert.Contains($"recording so far: {kept}", text);
        var loaded = RunRecording.Read(kept);
        Assert.Equal(31, loaded.Header.Seed);
        // At least 89 frames are required and not exactly 89, which allows the frame that failed
        // to be in the recording too.
        Assert.True(loaded.Frames.Count >= 89, $"{loaded.Frames.Count} frames kept");
    }

    [Fact]
    public void A_run_that_ends_well_writes_no_crash_file()
    {
        var data = Path.Combine(temp, "data");
        int code = AppMain.Run(new[] { "--headless", "--scene", "menu", "--frames", "5", "--data-dir", data }, new StringWriter(), new StringWriter());
        Assert.Equal(AppMain.ExitOk, code);
        // GetFiles throws when the folder is missing, so this also shows that the run did create
        // its logs folder.
        Assert.Empty(Directory.GetFiles(Path.Combine(data, "logs"), "crash-*"));
    }
}
