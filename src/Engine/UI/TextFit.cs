namespace Undercroft.Engine;

/// <summary>
/// Fits a text into its box: broken at spaces to the box's width when the widget wraps, then shrunk
/// in small steps until every line is inside the box, down to <see cref="MinShrink"/> of its size
/// (below that the text is too small to read, and the layout is at fault rather than the text).
/// The desktop program measures with its font; the layout checks measure with <see cref="Estimate"/>.
/// </summary>
public static class TextFit
{
    /// <summary>How far a text may shrink to fit and still read as designed.</summary>
    public const float MinShrink = 0.7f;
    /// <summary>Line pitch as a share of the text size.</summary>
    public const float LineSpacing = 1.15f;

    /// <summary>The spacing between letters at a text size (as drawn).</summary>
    public static float Spacing(float size) => size / 32f;

    /// <summary>Height a number of lines takes at a text size.</summary>
    public static float Height(int lines, float size) => lines <= 0 ? 0 : size + (lines - 1) * LineSpacing * size;

    /// <summary>The lines and size a text is drawn at in a box; Fits is false when even the smallest size runs out of it.</summary>
    public static (float Size, bool Fits) Fit(string text, float width, float height, float size, bool wrap,
        Func<string, float, float> measure, List<string> lines)
    {
        float s = size;
        while (true)
        {
            Split(text, wrap ? width : float.PositiveInfinity, s, measure, lines);
            float widest = 0;
            foreach (var line in lines) widest = MathF.Max(widest, measure(line, s));
            bool fits = widest <= width + 0.5f && Height(lines.Count, s) <= height + 0.5f;
            if (fits || s <= size * MinShrink) return (s, fits);
            s = MathF.Max(size * MinShrink, s * 0.94f);
        }
    }

    /// <summary>Breaks at newlines, and at spaces to <paramref name="maxWidth"/> (infinite: newlines only).</summary>
    public static void Split(string text, float maxWidth, float size, Func<string, float, float> measure, List<string> into)
    {
        into.Clear();
        foreach (var para in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth)) { into.Add(para); continue; }
            string cur = "";
            foreach (var word in para.Split(' '))
            {
                string next = cur.Length == 0 ? word : cur + " " + word;
                if (cur.Length > 0 && measure(next, size) > maxWidth) { into.Add(cur); cur = word; }
                else cur = next;
            }
            into.Add(cur);
        }
    }

    /// <summary>
    /// A line's width from the advance widths of a humanist sans (the game's font) by letter class,
    /// rounded up, plus the letter spacing: wide enough that a text it fits fits the font as drawn.
    /// </summary>
    public static float Estimate(string line, float size)
    {
        float em = 0;
        foreach (char c in line) em += Advance(c);
        return em * size + Math.Max(0, line.Length - 1) * Spacing(size);
    }

    private static float Advance(char c)
    {
        if (c == ' ') return 0.33f;
        if ("iljI!.,:;'|іїІЇ()[]".Contains(c)) return 0.36f;
        if ("mwMWжшщюыЖШЩЮЫФфМм%@—".Contains(c)) return 0.98f;
        if (char.IsUpper(c)) return 0.78f;
        if (char.IsDigit(c)) return 0.65f;
        return 0.64f;
    }
}
