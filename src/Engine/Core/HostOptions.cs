namespace Undercroft.Engine;

public sealed class HostOptions
{
    public int Seed { get; init; } = 1;
    /// <summary>Per-user data folder; null keeps preferences in memory only.</summary>
    public string? DataDir { get; init; }
    public Action<string>? LogSink { get; init; }
    public int ScreenWidth { get; init; } = 1280;
    public int ScreenHeight { get; init; } = 720;
}
