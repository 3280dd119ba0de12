using System.Runtime.CompilerServices;
using System.Text;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Each drawn text's lines, kept for what draws it (a widget, or the string itself for overlays) and
/// fitted, split and measured again only when the text, its box or its size changes: a label's text
/// stays the same for many frames, and fitting it each frame cost allocations and font walks.
/// </summary>
public sealed class TextLayouts
{
    private readonly Func<string, float, float> measure;
    private readonly ConditionalWeakTable<object, TextLines> byOwner = new();
    private readonly List<string> split = new();

    /// <param name="measure">A line's width at a text size (letter spacing as <see cref="TextFit.Spacing"/>).</param>
    public TextLayouts(Func<string, float, float> measure) { this.measure = measure; }

    /// <summary>The lines of <paramref name="text"/> as <paramref name="owner"/> draws it in a box, wrapped at words when asked and shrunk to fit.</summary>
    public TextLines For(object owner, string text, float width, float height, float size, bool wrap)
    {
        var lines = byOwner.GetOrCreateValue(owner);
        if (lines.Count > 0 && lines.MaxWidth.Equals(width) && lines.BoxHeight.Equals(height) && lines.Size.Equals(size) && lines.Wrap == wrap
            && (ReferenceEquals(lines.Text, text) || lines.Text == text))
        {
            lines.Text = text;
            return lines;
        }
        var (fitted, _) = TextFit.Fit(text, width, height, size, wrap, measure, split);
        lines.Text = text; lines.MaxWidth = width; lines.BoxHeight = height; lines.Size = size; lines.Wrap = wrap; lines.FittedSize = fitted;
        lines.Utf8.Clear(); lines.Widths.Clear();
        foreach (var line in split)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, bytes);
            lines.Utf8.Add(bytes);
            lines.Widths.Add(measure(line, fitted));
        }
        return lines;
    }
}
