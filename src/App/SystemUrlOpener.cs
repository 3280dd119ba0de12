using System.ComponentModel;
using System.Diagnostics;
using Undercroft.Engine;

namespace Undercroft.App;

/// <summary>
/// Opens web links with the desktop's own opener. The URL goes to the opener as one argument and
/// never through a shell, and anything but http(s) is refused, so a crafted link can run nothing.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    private readonly GameLog log;

    public SystemUrlOpener(GameLog log) { this.log = log; }

    /// <summary>An absolute http or https URL without whitespace or control characters.</summary>
    public static bool IsWebUrl(string? url) => WebUrl.IsWebUrl(url);

    /// <summary>How the opener is started for a URL, or null when the URL is refused.</summary>
    public static ProcessStartInfo? StartInfoFor(string url)
    {
        if (!IsWebUrl(url)) return null;
        string opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
        return psi;
    }

    public void Open(string url)
    {
        var psi = StartInfoFor(url);
        if (psi is null) { log.Write($"url: refused to open '{url}' (only http and https links open)"); return; }
        try
        {
            using var p = Process.Start(psi);
            log.Write($"url: opened {psi.ArgumentList[0]}");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            log.Write($"url: could not start {psi.FileName}: {e.Message}");
        }
    }
}
