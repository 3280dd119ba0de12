using System.Runtime.InteropServices;

namespace Undercroft.App.Desktop;

/// <summary>
/// Loads the GL libraries on a worker as the window is asked for: opening the window spends its
/// first 50 ms or so connecting to the display and reading its input tables, and only then loads the
/// GL driver (with its compiler, the largest library it maps and relocates). Loaded here meanwhile,
/// the window finds them in place: 25–35 ms less under Xvfb. Nothing is called in them; a library
/// that is not here is loaded (or missed) by the window as before.
/// </summary>
public static class NativePreload
{
    private static readonly string[] Libraries =
    {
        "libGLX.so.0", "libGLX_mesa.so.0",
    };

    private static readonly string[] DriverFolders =
    {
        "/usr/lib/x86_64-linux-gnu/dri", "/usr/lib64/dri", "/usr/lib/dri",
    };

    public static Task Start() => Task.Factory.StartNew(() =>
    {
        if (!OperatingSystem.IsLinux()) return;
        foreach (var name in Libraries) NativeLibrary.TryLoad(name, out _);
        // Mesa's drivers are one file under many names: loading any one maps the one the window will use.
        foreach (var folder in DriverFolders)
        {
            var driver = Path.Combine(folder, "swrast_dri.so");
            if (File.Exists(driver) && NativeLibrary.TryLoad(driver, out _)) return;
        }
    }, TaskCreationOptions.LongRunning);
}
