namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// A second player joins at any moment of a game for one by pressing A (the action button) or
/// Start on a pad nobody holds, or the join key on the keyboard while the first plays on the pad
/// (<see cref="Seats.JoinPress"/>). The device the first player used is the one of the frame before,
/// as the press itself may change it. Never while the game stands still, nor with Start on the first
/// pad, which is the first player's pause; while a panel is up only where the content admits it (the
/// level's cards), and then never on the first pad, whose presses are the panel's.
/// </summary>
public sealed class SeatWatch : Component
{
    /// <summary>Builds the second hero beside the first (the content's); null leaves joining off.</summary>
    public Func<Player>? join;
    /// <summary>Whether the panel up now lets a second player in (the content's); null admits none.</summary>
    public Func<bool>? admitsOverPanel;

    [NotCopied] private InputDevice before = InputDevice.Gamepad;

    protected override void OnStart() => before = Input.LastDevice;

    protected override void OnFrame()
    {
        // A press a panel takes (the level's cards, the death screen, pause) is the panel's, not a join.
        bool overPanel = Input.PanelOpen;
        if (join is not null && Time.TimeScale > 0f && (!overPanel || admitsOverPanel?.Invoke() == true) && !Input.PanelTookInput &&
            !Heroes.Together(Scene) && FindComponent<Player>() is { Enabled: true } first && first.controlType == Player.ControlType.PC &&
            Seats.Of(Host).JoinPress(before, firstPadA: !overPanel, firstPadStart: false) is var (keeps, takes))
        {
            Seats.Of(Host).Seat(keeps, takes);
            var p = join();
            Logger.Write($"a second player joins at {p.Object.Position2} on {takes.ForLog}, the first keeps {keeps.ForLog}");
        }
        before = Input.LastDevice;
    }
}
