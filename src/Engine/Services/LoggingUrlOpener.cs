namespace Undercroft.Engine;

/// <summary>Headless stand-in: records the URL instead of opening it.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();
    public void Open(string url) => Opened.Add(url);
}
