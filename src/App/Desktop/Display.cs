using System.Runtime.InteropServices;

namespace Undercroft.App.Desktop;

/// <summary>Whether a window can open at all, checked before the windowing library is started (which crashes without one).</summary>
public static class Display
{
    /// <summary>
    /// Why there is no display (one line that says what to do instead), or null when there may be one.
    /// Only Linux and the BSDs say it through the environment; elsewhere the window decides. A named X
    /// display is tried with <paramref name="canOpenX"/> (by default a real connection through libX11).
    /// </summary>
    public static string? Missing(Func<string, string?> env, bool? unixDesktop = null, Func<string, bool?>? canOpenX = null)
    {
        bool unix = unixDesktop ?? (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
        if (!unix) return null;
        var x = env("DISPLAY");
        bool hasX = !string.IsNullOrWhiteSpace(x), hasWayland = !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"));
        if (!hasX && !hasWayland)
            return "no display (neither DISPLAY nor WAYLAND_DISPLAY is set): run with --headless, or under xvfb-run for a window";
        if (hasX && !hasWayland && (canOpenX ?? TryOpenX)(x!) == false)
            return $"cannot open the display {x}: run with --headless, or under xvfb-run for a window";
        return null;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Connects to the X display and lets go again; null when libX11 is not there to ask.</summary>
    private static bool? TryOpenX(string name)
    {
        try
        {
            var d = XOpenDisplay(name);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
