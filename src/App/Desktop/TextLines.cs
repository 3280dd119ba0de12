namespace Undercroft.App.Desktop;

/// <summary>A text broken into lines (zero-terminated UTF-8, as raylib reads it) with each line's width.</summary>
public sealed class TextLines
{
    internal string Text = "";
    internal float MaxWidth, Size;
    public List<byte[]> Utf8 { get; } = new();
    public List<float> Widths { get; } = new();
    public int Count => Utf8.Count;
}
