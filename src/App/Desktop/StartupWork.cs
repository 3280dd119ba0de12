using System.Diagnostics;
using System.Text;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Builds the scene the window opens with once on a worker while the window opens, in a host of its
/// own that keeps nothing (no data folder, no log) and is thrown away: by the time the window is up,
/// the methods the build runs are compiled and the pictures and music it makes are in their caches,
/// so the real build on the window's thread takes a few milliseconds instead of 50–70. The game's
/// code runs on one thread at a time: the window's thread waits for this before building its scene.
/// </summary>
public static class SceneWarmUp
{
    /// <summary>True when the scene was built; a fault is only a lost head start (the real build meets and reports it).</summary>
    public static Task<bool> Start(AppOptions o, int seed) => Task.Run(() =>
    {
        try
        {
            var host = new Host(new HostOptions { Seed = seed });
            AppMain.Install(host, o);
            var scene = host.LoadScene(o.SceneIndex);
            new DrawList().Build(scene);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    });
}

/// <summary>Where the wait for the first frame goes: one log line of named steps and their milliseconds.</summary>
public sealed class StartupPhases
{
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly StringBuilder line = new();
    private double last;

    public TimeSpan Elapsed => clock.Elapsed;

    public void Mark(string phase)
    {
        double now = clock.Elapsed.TotalMilliseconds;
        if (line.Length > 0) line.Append(", ");
        line.Append(phase).Append(' ').Append((now - last).ToString("F0", System.Globalization.CultureInfo.InvariantCulture)).Append(" ms");
        last = now;
    }

    public override string ToString() => line.ToString();
}
