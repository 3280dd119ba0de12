namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// A second player joins at any moment of a game for one by pressing A (the action button) or
/// Start on a pad nobody holds, or the join key on the keyboard while the first plays on the pad
/// (<see cref="Seats.JoinPress"/>). The device the first player used is the one of the frame before,
/// as the press itself may change it. Never while a panel is up or the game stands still: the press
/// is the panel's then; nor with Start on the first pad, which is the first player's pause.
/// </summary>
public sealed class SeatWatch : Component
{
    /// <summary>Builds the second hero beside the first (the content's); null leaves joining off.</summary>
    public Func<Player>? join;

    [NotCopied] private InputDevice before = InputDevice.Gamepad;

    protected override void OnStart() => before = Input.LastDevice;

    protected override void OnFrame()
    {
        // A press a panel takes (the level's cards, the death screen, pause) is the panel's, not a join.
        if (join is not null && Time.TimeScale > 0f && !Input.PanelOpen && !Input.PanelTookInput &&
            !Heroes.Together(Scene) && FindComponent<Player>() is { Enabled: true } first && first.controlType == Player.ControlType.PC &&
            Seats.Of(Host).JoinPress(Input, before, firstPadA: true, firstPadStart: false) is var (keeps, takes))
        {
            Seats.Of(Host).Seat(Input, keeps, takes);
            var p = join();
            Logger.Write($"a second player joins at {p.Object.Position2} on {Describe(takes)}, the first keeps {Describe(keeps)}");
        }
        before = Input.LastDevice;
    }

    private static string Describe(SeatDevice d) => d.HasPad ? $"pad {d.Pad}" : "the keyboard";
}
