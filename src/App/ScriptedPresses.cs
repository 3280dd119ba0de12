using System.Globalization;
using Undercroft.Engine;

namespace Undercroft.App;

/// <summary>
/// Presses to make at given frames (--press 60:Escape,75:Down,90:pad.A,120:pad1.Start), so a window
/// run can stop on a panel for a screenshot the way a player would reach it. Each press lasts one
/// frame; "pad." is the first pad and "padN." the pad of index N, which stays connected from its
/// first press on (no pad is there under a virtual display, and one that went would pause a game).
/// </summary>
public sealed class ScriptedPresses
{
    private readonly List<(long frame, Key key, PadButton pad, int padIndex)> presses = new();

    public IReadOnlyList<(long frame, Key key, PadButton pad, int padIndex)> All => presses;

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
            if (PadPress(name) is var (index, pad))
                p.presses.Add((frame, Key.None, pad, index));
            else if (Enum.TryParse<Key>(name, true, out var key) && key != Key.None && !int.TryParse(name, out _))
                p.presses.Add((frame, key, PadButton.None, 0));
            else { error = $"--press item '{item}' names no key or pad button"; return null; }
        }
        return p;
    }

    /// <summary>"pad.A" (the first pad) or "pad2.A" (the pad of index 2) as a pad and a button, else null.</summary>
    private static (int index, PadButton pad)? PadPress(string name)
    {
        int dot = name.IndexOf('.');
        if (dot < 3 || !name.StartsWith("pad", StringComparison.OrdinalIgnoreCase)) return null;
        int index = 0;
        if (dot > 3 && (!int.TryParse(name[3..dot], NumberStyles.None, CultureInfo.InvariantCulture, out index) || index >= InputState.MaxPads)) return null;
        return Enum.TryParse<PadButton>(name[(dot + 1)..], true, out var pad) && pad != PadButton.None && !int.TryParse(name[(dot + 1)..], out _)
            ? (index, pad) : null;
    }

    /// <summary>Makes this frame's presses (after the real input was read, which lets them go the next frame).</summary>
    public void Apply(InputState input, long frame)
    {
        foreach (var (f, key, pad, index) in presses)
        {
            if (f > frame || pad == PadButton.None) continue;
            if (index > 0) input.Pad(index).Present = true;
        }
        foreach (var (f, key, pad, index) in presses)
        {
            if (f != frame) continue;
            if (key != Key.None) input.SetKey(key, true);
            else input.SetPadButton(index, pad, true);
        }
    }
}
