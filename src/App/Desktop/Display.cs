namespace Undercroft.App.Desktop;

/// <summary>Whether a window can open at all, checked before the windowing library is started.</summary>
public static class Display
{
    /// <summary>
    /// Why there is no display (one line that says what to do instead), or null when there may be one.
    /// Only Linux and the BSDs say it through the environment; elsewhere the window decides.
    /// </summary>
    public static string? Missing(Func<string, string?> env, bool? unixDesktop = null)
    {
        bool unix = unixDesktop ?? (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
        if (!unix) return null;
        if (!string.IsNullOrWhiteSpace(env("DISPLAY")) || !string.IsNullOrWhiteSpace(env("WAYLAND_DISPLAY"))) return null;
        return "no display (neither DISPLAY nor WAYLAND_DISPLAY is set): run with --headless, or under xvfb-run for a window";
    }
}
