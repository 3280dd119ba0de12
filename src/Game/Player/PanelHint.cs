namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// A panel's line naming its keys (arrows, Enter, Escape) or pad buttons (d-pad, A, B), as the player
/// last used; in a game of two, those of both players' devices (a panel answers to either). A panel
/// opened over it (the settings over the pause menu) brings its own line, so this one goes quiet
/// meanwhile rather than show a second, dimmed copy under it.
/// </summary>
public sealed class PanelHint : Component
{
    public TextLabel? label;
    [NotCopied] private (bool keys, bool pad, bool buried)? shown;

    protected override void OnFrame()
    {
        if (label is null) return;
        var (keys, pad) = Devices();
        var now = (keys, pad, buried: label.SortingOrder < (Host.Widgets.Focus.PanelFloor ?? int.MinValue));
        if (now == shown) return;
        shown = now;
        label.Text = now.buried ? "" : (keys, pad) switch
        {
            (true, true) => Texts["hud.hint.keys"] + "   " + Texts["hud.hint.pad"],
            (false, true) => Texts["hud.hint.pad"],
            (true, false) => Texts["hud.hint.keys"],
            _ => "",
        };
    }

    private (bool keys, bool pad) Devices()
    {
        if (Seats.Of(Host) is { Taken: true } seats)
            return (seats[0].Keys || seats[1].Keys, seats[0].PadOnly || seats[1].PadOnly);
        return (Input.LastDevice == InputDevice.Keyboard, Input.LastDevice == InputDevice.Gamepad);
    }
}
