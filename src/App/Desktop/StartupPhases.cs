using System.Diagnostics;
using System.Text;

namespace Undercroft.App.Desktop;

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
