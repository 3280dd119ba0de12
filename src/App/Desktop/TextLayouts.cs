using System.Runtime.CompilerServices;
using System.Text;

namespace Undercroft.App.Desktop;

/// <summary>
/// Each drawn text's lines, kept for what draws it (a widget, or the string itself for overlays) and
/// split and measured again only when the text, the width it wraps in or its size changes: a
/// label's text stays the same for many frames, and splitting and measuring it each frame cost
/// allocations and font walks every frame.
/// </summary>
public sealed class TextLayouts
{
    private readonly Func<string, float, float, float> measure;
    private readonly ConditionalWeakTable<object, TextLines> byOwner = new();
    private readonly List<string> split = new();

    /// <param name="measure">A line's width for a text size and letter spacing.</param>
    public TextLayouts(Func<string, float, float, float> measure) { this.measure = measure; }

    /// <summary>The lines of <paramref name="text"/> as <paramref name="owner"/> draws it; wrapped at words to <paramref name="maxWidth"/> (infinite: only at newlines).</summary>
    public TextLines For(object owner, string text, float maxWidth, float size, float spacing)
    {
        var lines = byOwner.GetOrCreateValue(owner);
        if (lines.Count > 0 && lines.MaxWidth.Equals(maxWidth) && lines.Size.Equals(size) && (ReferenceEquals(lines.Text, text) || lines.Text == text))
        {
            lines.Text = text;
            return lines;
        }
        Split(text, maxWidth, size, spacing);
        lines.Text = text; lines.MaxWidth = maxWidth; lines.Size = size;
        lines.Utf8.Clear(); lines.Widths.Clear();
        foreach (var line in split)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(line) + 1];
            Encoding.UTF8.GetBytes(line, bytes);
            lines.Utf8.Add(bytes);
            lines.Widths.Add(measure(line, size, spacing));
        }
        return lines;
    }

    private void Split(string text, float maxWidth, float size, float spacing)
    {
        split.Clear();
        foreach (var para in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth)) { split.Add(para); continue; }
            var words = para.Split(' ');
            string cur = "";
            foreach (var word in words)
            {
                string next = cur.Length == 0 ? word : cur + " " + word;
                if (cur.Length > 0 && measure(next, size, spacing) > maxWidth) { split.Add(cur); cur = word; }
                else cur = next;
            }
            split.Add(cur);
        }
    }
}
