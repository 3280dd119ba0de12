namespace Undercroft.Game.Frontend;

using Undercroft.Engine;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>
/// The menu's line for a second player: how to join (Start on a pad nobody holds, or the join key
/// on the keyboard while the first player is on the pad), then who plays on what and how the second
/// leaves again (Back on their pad, Backspace on the keyboard). A run started from the menu is then
/// for two. The first pad's A is the menu's own, so it never joins here.
/// </summary>
public sealed class JoinLine : Component
{
    public TextLabel? label;
    /// <summary>What shows a second player is in (the content's: the second hero beside the first).</summary>
    public SceneObject? partner;
    public Rgba waiting = Rgba.White, joined = Rgba.White;

    [NotCopied] private InputDevice before = InputDevice.Keyboard;
    [NotCopied] private (InputDevice, bool, SeatDevice, string?) shown;

    protected override void OnStart()
    {
        before = Input.LastDevice;
        // A game asked for two from the start shows its seats as the run will take them.
        if (GameOptions.Of(Host).Players > 1) Seats.Of(Host).SeatForTwo();
    }

    protected override void OnFrame()
    {
        var seats = Seats.Of(Host);
        if (!Input.KeyCapture && !Input.PanelTookInput)
        {
            if (seats.JoinPress(before, firstPadA: false, firstPadStart: true) is var (keeps, takes))
            {
                seats.Seat(keeps, takes);
                GameOptions.Of(Host).Players = 2;
                Logger.Write($"a second player joins from the menu on {takes.ForLog}");
            }
            else if (seats.Taken && LeavePressed(seats[1]))
            {
                seats.Leave();
                GameOptions.Of(Host).Players = 1;
                Logger.Write("the second player leaves from the menu");
            }
        }
        before = Input.LastDevice;
        Show(seats);
    }

    private bool LeavePressed(SeatDevice d) =>
        d.HasPad ? Input.Pad(d.Pad).Down(PadButton.Back) : d.Keys && Input.GetKeyDown(Key.Backspace);

    private void Show(Seats seats)
    {
        if (label is null) return;
        var now = (Input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.Keyboard, seats.Taken, seats[1], Texts.Language);
        if (now == shown) return;
        shown = now;
        partner?.SetActive(seats.Taken);
        label.Color = seats.Taken ? joined : waiting;
        label.Text = !seats.Taken
            ? now.Item1 == InputDevice.Gamepad ? Texts.Format("menu.join_any", GameControls.KeyName(GameControls.JoinKey)) : Texts["menu.join_pads"]
            : Texts.Format("menu.joined", Seats.Name(Texts, seats[0]), Seats.Name(Texts, seats[1]),
                seats[1].HasPad ? GameControls.PadName(PadButton.Back) : GameControls.KeyName(Key.Backspace));
    }
}
