namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>A panel's line naming its keys (arrows, Enter, Escape) or pad buttons (d-pad, A, B), as the player last used.</summary>
public sealed class PanelHint : Component
{
    public TextLabel? label;
    [NotCopied] private InputDevice? shown;

    protected override void OnFrame()
    {
        if (label is null) return;
        var device = Input.LastDevice;
        if (device == shown) return;
        shown = device;
        label.Text = device switch
        {
            InputDevice.Gamepad => Texts["hud.hint.pad"],
            InputDevice.Keyboard => Texts["hud.hint.keys"],
            _ => "",
        };
    }
}
