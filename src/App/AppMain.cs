using System.Diagnostics;
using System.Runtime.InteropServices;
using Undercroft.Engine;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Content;
using Undercroft.Game.Frontend;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Showcase;

namespace Undercroft.App;

/// <summary>The program from the command line to the exit code, window or headless.</summary>
public static class AppMain
{
    /// <summary>0 ran to the end; 1 a fault, or a report or screenshot could not be written; 2 bad arguments
    /// or a recording that cannot be replayed; 3 a replay that differs from its recording; 4 the data
    /// folder cannot be worked out or another running Undercroft holds it.</summary>
    public const int ExitOk = 0, ExitFault = 1, ExitUsage = 2, ExitReplayMismatch = 3, ExitDataFolder = 4;
    public const float HeadlessFrameTime = 1f / 60f;

    /// <param name="startupProfile">
    /// The real program: remember which methods this kind of run compiles (in the data directory)
    /// and compile them ahead on spare cores the next time, so the first frames do not wait for the JIT.
    /// </param>
    /// <param name="env">Environment lookup for the display check (tests pass their own).</param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, bool startupProfile = false, Func<string, string?>? env = null)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine($"Undercroft: {parsed.Error} (see Undercroft --help)");
            return ExitUsage;
        }
        var o = parsed.Options!;
        if (o.Help) { stdout.WriteLine(HelpText.Full()); return ExitOk; }
        if (o.Version) { stdout.WriteLine(HelpText.Version()); return ExitOk; }
        if (o.BenchRender)
        {
            // The windowing library crashes the process without a display: say so first.
            if (Desktop.Display.Missing(env ?? Environment.GetEnvironmentVariable) is { } why)
            {
                stderr.WriteLine($"Undercroft: --bench-render draws in a window: {why}");
                return ExitFault;
            }
            return Desktop.RenderBench.Run(o, stdout);
        }
        if (o.Replay is not null) return ReplayMain.Run(o, stdout, stderr, (ro, p, so, se) => Play(ro, p, so, se));
        return Play(o, null, stdout, stderr, startupProfile);
    }

    /// <summary>One run, window or headless, optionally recorded (<see cref="AppOptions.Record"/>) or fed from a recording.</summary>
    /// <param name="install">More for the new host before it runs (tests add scenes of their own).</param>
    public static int Play(AppOptions o, RunPlayback? playback, TextWriter stdout, TextWriter stderr, bool startupProfile = false, Action<Host>? install = null)
    {
        var phases = new Desktop.StartupPhases();
        string dataDir;
        try { dataDir = DataDirectory.Resolve(o.DataDir); }
        catch (DataDirectoryException e)
        {
            stderr.WriteLine($"Undercroft: {e.Message}");
            return ExitDataFolder;
        }
        // Files named on the command line never land on a file of the data folder, nor on anything but a file.
        foreach (var (option, path) in new[] { ("--report", o.Report), ("--record", o.Record), ("--screenshot", o.Screenshot) })
            if (path is not null && OutputFile.Refusal(path, dataDir) is { } refused)
            {
                stderr.WriteLine($"Undercroft: {option} {refused}");
                return ExitUsage;
            }

        // One running program per data folder: a second one would remove the first one's temp files
        // and its saves would overwrite each other. The lock comes before anything is written there.
        // An unusable folder runs on without saving.
        string? unusable = File.Exists(dataDir) ? "it is a file" : null;
        string lockFailure = "";
        bool inUse = false;
        using var folderLock = unusable is null ? DataDirectory.TryLock(dataDir, out lockFailure, out inUse) : null;
        if (unusable is null && folderLock is null)
        {
            if (inUse)
            {
                stderr.WriteLine($"Undercroft: {lockFailure}; close it or pass another --data-dir");
                return ExitDataFolder;
            }
            unusable = lockFailure;
        }
        if (folderLock is not null)
        {
            unusable = DataDirectory.Unusable(dataDir);
            AtomicFile.RemoveStrayTemps(dataDir, null);
        }

        if (startupProfile) StartProfile(dataDir, o.Headless ? "headless" : "window");
        int seed = o.Seed ?? (o.Daily ? DailySeed.Today() : (int)(DateTime.UtcNow.Ticks % int.MaxValue));
        // The window's first frame waits for its scene's code and art: a worker makes them ready from
        // here on, while this thread sets up the run and opens the window.
        var warmUp = o.Headless ? null : Desktop.SceneWarmUp.Start(o, seed);
        using var log = new RunLog(dataDir, o.Verbose, stdout, stderr, DateTime.UtcNow);
        var host = CreateHost(o with { DataDir = dataDir }, seed, log.Write);
        install?.Invoke(host);
        var crash = new CrashReport(dataDir, o, seed, host, log);
        // The real program also reports a fault on another thread, which ends the process at once.
        UnhandledExceptionEventHandler? elsewhere = startupProfile
            ? (_, e) => { if (e.ExceptionObject is Exception x) Crashed(crash, x, -1, stderr); }
        : null;
        if (elsewhere is not null) AppDomain.CurrentDomain.UnhandledException += elsewhere;
        RunStats.Of(host).Daily = o.Daily;
        host.Log.Write($"seed {seed}{(o.Seed is not null ? "" : o.Daily ? " (today's daily run)" : " (from the clock)")}");
        host.Log.Write($"data directory {host.DataDir}");
        if (log.Path is not null) host.Log.Write($"log file {log.Path}");
        if (unusable is not null) host.SaveFiles.FolderUnusable(dataDir, unusable);

        // SIGTERM, Ctrl+C and a closed terminal end the run after the current frame, through the normal
        // exit path, so pending values are committed.
        var stop = new StopRequest();
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, stop.Handle);
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, stop.Handle);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, stop.Handle);

        var wall = Stopwatch.StartNew();
        long frames = 0;
        var faults = new List<string>();
        int code = ExitOk;
        IRunTape? tape = playback;
        try
        {
            if (o.Record is not null)
            {
                try { tape = RunRecorder.Start(o.Record, o, seed, host); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    stderr.WriteLine($"Undercroft: cannot record to {o.Record}: {e.Message}");
                    return ExitFault;
                }
                host.Log.Write($"recording to {Path.GetFullPath(o.Record)}");
            }
            if (o.Headless) frames = RunHeadless(host, o, stop, tape, phases);
            else if (Desktop.Display.Missing(Environment.GetEnvironmentVariable) is { } why)
            {
                stderr.WriteLine($"Undercroft: {why}");
                faults.Add(why);
                code = ExitFault;
            }
            else
            {
                var session = Desktop.DesktopSession.Run(host, o, stop, crash, tape, warmUp);
                frames = session.Frames;
                if (session.ScreenshotError is { } shot)
                {
                    stderr.WriteLine($"Undercroft: {shot}");
                    faults.Add(shot);
                    code = ExitFault;
                }
            }
        }
        catch (FrameFault f)
        {
            frames = f.Frames;
            code = ExitFault;
            Crashed(crash, f.InnerException ?? f, frames, stderr);
        }
        catch (RecordingException e)
        {
            stderr.WriteLine($"Undercroft: {e.Message}");
            faults.Add(e.Message);
            code = ExitUsage;
        }
        catch (Exception e)
        {
            host.Log.Error($"fault outside a frame: {e}");
            code = ExitFault;
            Crashed(crash, e, frames, stderr);
        }
        finally
        {
            if (elsewhere is not null) AppDomain.CurrentDomain.UnhandledException -= elsewhere;
            wall.Stop();
            // Quitting (window closed, frames done, a termination signal) commits what is pending.
            host.Prefs.SavePending();
            tape?.Dispose();
            if (code == ExitOk && playback is not null) code = ReplayMain.Verdict(playback, host, stdout, stderr, faults);
        }
        if (o.Report is not null && !WriteReport(host, o.Report, frames, wall.Elapsed.TotalMilliseconds, faults, stderr)) code = ExitFault;
        return code;
    }

    private static void Crashed(CrashReport crash, Exception fault, long frames, TextWriter stderr)
    {
        var path = crash.Write(fault, frames, DateTime.UtcNow);
        stderr.WriteLine(path is null
            ? "Undercroft: the run ended on a fault; no crash report could be written (see the log)"
            : $"Undercroft: the run ended on a fault; crash report: {path}");
    }

    // Measured: a fresh headless level about 1.3 s to 0.9 s, the window's menu load and first frame
    // about 200 ms to 40 ms. A missing or unwritable folder only costs the head start.
    private const long MaxProfileBytes = 16 << 20;

    private static void StartProfile(string dataDir, string kind)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
            // The runtime writes the profile through whatever stands at its name: a link there is set
            // aside (the link, not what it points to) so the write lands in a fresh file of ours.
            // A profile is some tens of kilobytes; one far past that is no profile of ours, and the runtime would read it whole.
            var profile = Path.Combine(dataDir, $"startup-{kind}.jitprofile");
            bool foreign = OutputFile.Standing(profile) is not null || (File.Exists(profile) && new FileInfo(profile).Length > MaxProfileBytes);
            if (foreign && SafeFile.KeepAside(profile, out _) is null) return;
            System.Runtime.ProfileOptimization.SetProfileRoot(dataDir);
            System.Runtime.ProfileOptimization.StartProfile($"startup-{kind}.jitprofile");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    public static Host CreateHost(AppOptions o, int seed, Action<string> sink)
    {
        var host = new Host(new HostOptions
        {
            Seed = seed,
            DataDir = o.DataDir is { } given && Path.IsPathFullyQualified(given) ? given : DataDirectory.Resolve(o.DataDir),
            LogSink = sink,
        });
        Install(host, o);
        return host;
    }

    /// <summary>The game, its options and every scene the command line can open, in a new host.</summary>
    public static void Install(Host host, AppOptions o)
    {
        // Before anything reads the settings: a first launch starts in the system's language.
        FirstLaunch.Of(host).Language = GameSettings.SystemLanguage(Environment.GetEnvironmentVariable);
        GameSetup.Install(host, new GameOptions
        {
            Controls = GameOptions.ControlsFrom(o.Controls), Autoplay = o.Autoplay, FairAutoplay = o.FairAutoplay, Players = o.Players,
        });
        GameScenes.Register(host);
        // The settings panel shows (and a later save keeps) the language the command line chose.
        if (o.Lang is not null) host.Texts.Language = GameSettings.Of(host).Language = o.Lang;
        ShowcaseScene.Register(host, SceneIds.Showcase);
        HazardStage.Register(host, SceneIds.Hazards);
        FrontendContent.RegisterComicScenes(host, SceneIds.Intro, SceneIds.Outro);
    }

    private static long RunHeadless(Host host, AppOptions o, StopRequest stop, IRunTape? tape, Desktop.StartupPhases phases)
    {
        // A replay runs to the recording's end unless --frames stops it sooner.
        int limit = o.Frames ?? (o.Replay is not null ? int.MaxValue : CommandLine.DefaultHeadlessFrames);
        if (o.Screenshot is not null) host.Log.Write("screenshot: skipped, there is no window in headless mode");
        phases.Mark("setup");
        host.LoadScene(o.SceneIndex);
        phases.Mark("scene");
        var stats = RunStats.Of(host);
        long frames = 0;
        bool runEnded = false;
        while (frames < limit && !stop.Requested && !host.QuitRequested && tape is not { Done: true })
        {
            float dt = tape?.Begin(host, HeadlessFrameTime) ?? HeadlessFrameTime;
            StepFrame(host, dt, frames);
            if (frames == 0) LogFirstFrame(host, phases);
            frames++;
            if (tape is not null && !tape.End(host)) break;
            // A bot's run is over when the last boss is down or (played fairly) the hero died: nothing more
            // to watch. One started from the menu also watches the closing comic and the credits, back to the menu.
            runEnded |= RunReport.RunOver(host);
            bool over = runEnded || stats.Outcome is not null;
            if (o.Autoplay && o.Replay is null && over && (o.SceneIndex != SceneIds.Menu || stats.Outcome == "died" || host.Scene?.Index == SceneIds.Menu))
            {
                host.Log.Write($"autoplay: the run is over after {frames} frames");
                break;
            }
        }
        return frames;
    }

    /// <summary>Where a headless start goes: the program's start to its first frame, by step.</summary>
    private static void LogFirstFrame(Host host, Desktop.StartupPhases phases)
    {
        phases.Mark("step");
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        host.Log.Write($"headless: first frame done {sinceStart:F0} ms after the program started ({phases})");
    }

    /// <summary>One frame as both modes run it (see <see cref="Host.Step"/>). A fault is logged with its stack and ends the run.</summary>
    public static void StepFrame(Host host, float dt, long frameNumber)
    {
        try
        {
            host.Step(dt);
        }
        catch (Exception e)
        {
            host.Log.Error($"unhandled fault in frame {frameNumber + 1}: {e}");
            throw new FrameFault(frameNumber, e);
        }
    }

    private static bool WriteReport(Host host, string path, long frames, double wallMs, List<string> faults, TextWriter stderr)
    {
        IDictionary<string, object?>? game = null;
        try
        {
            game = RunReport.ReportFields(host);
            game["stats"] = RunStats.Of(host).Fields();
        }
        catch (Exception e) { faults.Add($"report fields failed: {e.GetType().Name}: {e.Message}"); }
        try
        {
            Report.Write(path, Report.Build(host, frames, wallMs, faults, game));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Undercroft: could not write the report {path}: {e.Message}");
            return false;
        }
    }
}
