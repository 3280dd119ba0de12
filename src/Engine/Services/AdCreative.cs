namespace Undercroft.Engine;

/// <summary>
/// What the full-screen card shows, given by the game: text keys of its title, its line and its
/// skip control (looked up in the host's texts when drawn), and a short loop of pictures. The card
/// never shows a placement's internal name.
/// </summary>
public sealed class AdCreative
{
    public string TitleKey { get; init; } = "";
    public string CaptionKey { get; init; } = "";
    public string SkipKey { get; init; } = "";
    /// <summary>Shown before the countdown's seconds ("{0}" is the number).</summary>
    public string CountdownKey { get; init; } = "";
    public IReadOnlyList<Picture> Frames { get; init; } = Array.Empty<Picture>();
    public float FrameSeconds { get; init; } = 0.25f;
}
