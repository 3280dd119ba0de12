namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// A second player joins at any moment of a game for one by pressing A on the pad while the first
/// plays on the keyboard and mouse (the pad is then nobody's). The device the first player used is
/// the one of the frame before, as the press itself makes the pad the last device used. Never while
/// a panel is up or the game stands still: the press is the panel's then.
/// </summary>
public sealed class SeatWatch : Component
{
    /// <summary>Builds the second hero beside the first (the content's); null leaves joining off.</summary>
    public Func<Player>? join;
    public PadButton joinButton = PadButton.A;

    [NotCopied] private InputDevice before = InputDevice.Gamepad;

    protected override void OnStart() => before = Input.LastDevice;

    protected override void OnFrame()
    {
        // A press a panel takes (the level's cards, the death screen, pause) is the panel's, not a join.
        if (join is not null && Input.GetPadButtonDown(joinButton) && before is InputDevice.Keyboard or InputDevice.Mouse &&
            Time.TimeScale > 0f && !Input.PanelOpen && !Input.PanelTookInput &&
            !Heroes.Together(Scene) && FindComponent<Player>() is { Enabled: true } first && first.controlType == Player.ControlType.PC)
        {
            var p = join();
            Logger.Write($"a second player joins at {p.Object.Position2}");
        }
        before = Input.LastDevice;
    }
}
