using System.Globalization;
using Undercroft.Engine;

namespace Undercroft.App;

/// <summary>
/// Presses to make at given frames (--press 60:Escape,75:Down,90:pad.A,120:pad1.Start), so a window
/// run can stop on a panel for a screenshot the way a player would reach it. Each press lasts one
/// frame, or from F to G for "F-G:KEY" (a walk, held fire; the program reads the real device up
/// each frame, so a held item goes down again each frame, as a key's repeat does); "pad." is the
/// first pad and "padN." the pad of index N, which stays connected from its first press on (no pad
/// is there under a virtual display, and one that went would pause a game).
/// </summary>
public sealed class ScriptedPresses
{
    private readonly List<(long frame, Key key, PadButton pad, int padIndex)> presses = new();

    /// <summary>The last frame each press of <see cref="All"/> is held (its own frame for a tap).</summary>
    private readonly List<long> until = new();

    public IReadOnlyList<(long frame, Key key, PadButton pad, int padIndex)> All => presses;

    /// <summary>The frames a press is held down, first and last.</summary>
    public IEnumerable<(long from, long to)> Spans => presses.Select((p, i) => (p.frame, until[i]));

    /// <summary>Parses "frame:Key" and "from-to:Key" items split by commas; null with a message on a bad item.</summary>
    public static ScriptedPresses? Parse(string text, out string? error)
    {
        var p = new ScriptedPresses();
        error = null;
        foreach (var item in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = item.Split(':', 2);
            var span = parts[0].Split('-', 2);
            long last = 0;
            if (parts.Length != 2 || !long.TryParse(span[0], NumberStyles.None, CultureInfo.InvariantCulture, out long frame) ||
                (span.Length == 2 && (!long.TryParse(span[1], NumberStyles.None, CultureInfo.InvariantCulture, out last) || last < frame)))
            { error = $"--press item '{item}' is not FRAME:KEY or FROM-TO:KEY"; return null; }
            p.until.Add(span.Length == 2 ? last : frame);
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
        for (int i = 0; i < presses.Count; i++)
        {
            var (f, key, pad, index) = presses[i];
            if (frame < f) continue;
            if (index > 0 && pad != PadButton.None) input.Pad(index).Present = true;
            if (frame > until[i]) continue;
            if (key != Key.None) input.SetKey(key, true);
            else input.SetPadButton(index, pad, true);
        }
    }
}
