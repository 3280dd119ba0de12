using System.Globalization;
using Undercroft.Engine;

namespace Undercroft.App;

/// <summary>
/// Presses to make at given frames (--press 60:Escape,75:Down,90:pad.A), so a window run can stop on
/// a panel for a screenshot the way a player would reach it. Each press lasts one frame.
/// </summary>
public sealed class ScriptedPresses
{
    private readonly List<(long frame, Key key, PadButton pad)> presses = new();

    public IReadOnlyList<(long frame, Key key, PadButton pad)> All => presses;

    /// <summary>Parses "frame:Key" items split by commas; null with a message on a bad item.</summary>
    public static ScriptedPresses? Parse(string text, out string? error)
    {
        var p = new ScriptedPresses();
        error = null;
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(':', 2);
            if (parts.Length != 2 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame))
            { error = $"--press item '{item}' is not FRAME:KEY"; return null; }
            var name = parts[1];
            if (name.StartsWith("pad.", StringComparison.OrdinalIgnoreCase) && Enum.TryParse<PadButton>(name[4..], true, out var pad) && pad != PadButton.None)
                p.presses.Add((frame, Key.None, pad));
            else if (Enum.TryParse<Key>(name, true, out var key) && key != Key.None && !int.TryParse(name, out _))
                p.presses.Add((frame, key, PadButton.None));
            else { error = $"--press item '{item}' names no key or pad button"; return null; }
        }
        return p;
    }

    /// <summary>Makes this frame's presses (after the real input was read, which lets them go the next frame).</summary>
    public void Apply(InputState input, long frame)
    {
        foreach (var (f, key, pad) in presses)
        {
            if (f != frame) continue;
            if (key != Key.None) input.SetKey(key, true);
            else input.SetPadButton(pad, true);
        }
    }
}
