using System.Diagnostics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game;
using Undercroft.Game.Autoplay;
using Undercroft.Game.Showcase;

namespace Undercroft.App;

/// <summary>The program from the command line to the exit code, window or headless.</summary>
public static class AppMain
{
    public const int ExitOk = 0, ExitFault = 1, ExitUsage = 2;
    public const float HeadlessFrameTime = 1f / 60f;

    /// <param name="startupProfile">
    /// The real program: remember which methods this kind of run compiles (in the data directory)
    /// and compile them ahead on spare cores the next time, so the first frames do not wait for the JIT.
    /// </param>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr, bool startupProfile = false)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            stderr.WriteLine($"Undercroft: {parsed.Error}");
            stderr.WriteLine(CommandLine.Usage);
            return ExitUsage;
        }
        var o = parsed.Options!;
        if (o.Help) { stdout.WriteLine(CommandLine.Usage); return ExitOk; }
        if (o.BenchRender) return Desktop.RenderBench.Run(o, stdout);

        if (startupProfile) StartProfile(DataDirectory.Resolve(o.DataDir), o.Headless ? "headless" : "window");
        int seed = o.Seed ?? (int)(DateTime.UtcNow.Ticks % int.MaxValue);
        var host = CreateHost(o, seed, line => { lock (stdout) stdout.WriteLine(line); });
        host.Log.Write($"seed {seed}{(o.Seed is null ? " (from the clock)" : "")}");
        host.Log.Write($"data directory {host.DataDir}");

        var wall = Stopwatch.StartNew();
        long frames = 0;
        var faults = new List<string>();
        int code = ExitOk;
        try
        {
            if (o.Headless) frames = RunHeadless(host, o);
            else frames = Desktop.DesktopSession.Run(host, o);
        }
        catch (FrameFault f)
        {
            frames = f.Frames;
            code = ExitFault;
        }
        catch (Exception e)
        {
            host.Log.Error($"fault outside a frame: {e}");
            code = ExitFault;
        }
        finally
        {
            wall.Stop();
            if (o.Report is not null) WriteReport(host, o.Report, frames, wall.Elapsed.TotalMilliseconds, faults, stderr);
        }
        return code;
    }

    // Measured: a fresh headless level about 1.3 s to 0.9 s, the window's menu load and first frame
    // about 200 ms to 40 ms. A missing or unwritable folder only costs the head start.
    private static void StartProfile(string dataDir, string kind)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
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
            DataDir = DataDirectory.Resolve(o.DataDir),
            LogSink = sink,
        });
        GameSetup.Install(host, new GameOptions { Controls = GameOptions.ControlsFrom(o.Controls), Autoplay = o.Autoplay });
        GameScenes.Register(host);
        ShowcaseScene.Register(host, SceneIds.Showcase);
        return host;
    }

    private static long RunHeadless(Host host, AppOptions o)
    {
        int limit = o.Frames ?? CommandLine.DefaultHeadlessFrames;
        if (o.Screenshot is not null) host.Log.Write("screenshot: skipped, there is no window in headless mode");
        host.LoadScene(o.SceneIndex);
        long frames = 0;
        while (frames < limit)
        {
            StepFrame(host, HeadlessFrameTime, frames);
            frames++;
        }
        return frames;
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
            throw new FrameFault(frameNumber);
        }
    }

    private static void WriteReport(Host host, string path, long frames, double wallMs, List<string> faults, TextWriter stderr)
    {
        IDictionary<string, object?>? game = null;
        try { game = RunReport.ReportFields(host); }
        catch (Exception e) { faults.Add($"report fields failed: {e.GetType().Name}: {e.Message}"); }
        try { Report.Write(path, Report.Build(host, frames, wallMs, faults, game)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"Undercroft: could not write the report {path}: {e.Message}");
        }
    }
}

/// <summary>A frame threw: already logged; carries how many frames completed.</summary>
public sealed class FrameFault : Exception
{
    public FrameFault(long frames) : base("a frame faulted") { Frames = frames; }
    public long Frames { get; }
}
