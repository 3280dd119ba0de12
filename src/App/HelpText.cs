/*
 * Builds the text for --help and --version. Full starts from the command line's usage text, then
 * walks GameControls.Defaults and prints one row per action, so a changed default shows up here
 * without an edit. The closing lines are fixed prose, apart from the join key's name, and have to
 * be kept in step with the controls by hand. Version and VersionNumber both read
 * RunTapes.GameVersion.
 */
using System.Text;
using Undercroft.Game.Player;
using Undercroft.Game.World;

namespace Undercroft.App;

/// <summary>What --help and --version print: the options, then every action's default key and pad button.</summary>
public static class HelpText
{
    /// <summary>The version alone, as the window's title shows it ("0.5.0").</summary>
    public static string VersionNumber()
    {
        var v = RunTapes.GameVersion;
        int plus = v.IndexOf('+');
        // Cuts build metadata: "0.5.0+abc" gives "0.5.0". Without a plus IndexOf returns -1 and
        // the whole string is kept; a leading plus is not cut either, so the result is not
        // emptied.
        return plus > 0 ? v[..plus] : v;
    }

    /// <summary>What --version prints: the version and the content hash a recording or crash report names.</summary>
    public static string Version() => $"Undercroft {VersionNumber()} (content {RunTapes.ContentHash})";

    public static string Full()
    {
        var sb = new StringBuilder(CommandLine.Usage.TrimEnd()).AppendLine().AppendLine();
        sb.AppendLine("controls (keyboard / gamepad; rebind keys and pad buttons in the settings):");
        foreach (var (action, key, alt, pad, mouse) in GameControls.Defaults)
        {
            var keys = key == Engine.Key.None ? "" : GameControls.KeyName(key);
            if (alt != Engine.Key.None) keys += " or " + GameControls.KeyName(alt);
            // Mouse button 0 is the left one; the "or" is added only when a key already stands
            // before it.
            if (mouse == 0) keys += keys.Length > 0 ? " or left mouse button" : "left mouse button";
            // An aim action without a pad button of its own is shown as the right stick.
            var padText = pad != Engine.PadButton.None ? GameControls.PadName(pad) : action.StartsWith("aim_", StringComparison.Ordinal) ? "right stick" : "";
            if (action.StartsWith("move_", StringComparison.Ordinal)) padText += " or left stick";
            if (action == GameControls.Fire) padText += " or right stick";
            // Negative widths left-align the columns; longer text is not cut but pushes the rest
            // of its row right.
            sb.AppendLine($"  {action,-12} {keys,-26} {padText}");
        }
        sb.AppendLine("  move with the left stick or d-pad; aim and fire with the mouse, the arrow keys or the right stick");
        sb.AppendLine("  panels: arrows/Tab or d-pad/stick choose, Enter/Space or A press, Escape or B go back");
        sb.AppendLine($"  a second player joins (menu or play) with Start or A on a pad nobody holds, or {GameControls.KeyName(GameControls.JoinKey)} on the keyboard");
        sb.AppendLine("    while the first plays on the pad; each then plays on their own device; leave from the pause menu");
        sb.AppendLine("  F11 fullscreen, F12 screenshot into the data directory's screenshots folder");
        return sb.ToString();
    }
}
