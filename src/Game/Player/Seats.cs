namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// The devices one player plays on: the keyboard and mouse (<see cref="Keys"/>) and the pad of index
/// <see cref="Pad"/> (none when negative). A game of one plays on the keyboard, the mouse and the
/// first pad (<see cref="InputState.FirstPad"/>) together, as it always has; in a game of two each
/// player holds one device.
/// </summary>
public readonly record struct SeatDevice(bool Keys, int Pad)
{
    public static readonly SeatDevice Shared = new(true, 0);
    public static readonly SeatDevice KeyboardAndMouse = new(true, -1);
    public static readonly SeatDevice Nothing = new(false, -1);

    public static SeatDevice OnPad(int index) => new(false, index);

    /// <summary>A game of one's devices: the keyboard, the mouse and the first pad, wherever it sits.</summary>
    public static SeatDevice SharedWith(InputState input) => new(true, input.FirstPad);

    public bool HasPad => Pad >= 0;
    /// <summary>A pad alone, without the keyboard.</summary>
    public bool PadOnly => !Keys && HasPad;
    public bool IsNothing => !Keys && !HasPad;

    /// <summary>How the log names the device a player took ("pad 1", "the keyboard").</summary>
    public string ForLog => HasPad ? $"pad {Pad}" : "the keyboard";
}

/// <summary>
/// Who holds which device, for the whole run (a host's, so it outlives the scenes): the first
/// player's and the second's. A second player joins by pressing the action button or Start on a
/// pad nobody holds, or the join key on the keyboard; the first then keeps the one of its two it
/// used last, so the keyboard never drives both. When the second leaves, the first has them all again.
/// </summary>
public sealed class Seats
{
    private readonly SeatDevice[] devices = [SeatDevice.Shared, SeatDevice.Nothing];
    private readonly InputState input;

    private Seats(InputState input) { this.input = input; }

    public static Seats Of(Host host) => host.Extension(static h => new Seats(h.Input));

    /// <summary>
    /// A seat's device; a seat nobody holds (a bot's hero, a game of one's second) has nothing. The
    /// first player of a game of one holds the first pad wherever it sits.
    /// </summary>
    public SeatDevice this[int seat] => seat == 0 && !Taken ? SeatDevice.SharedWith(input) : (uint)seat < devices.Length ? devices[seat] : SeatDevice.Nothing;

    /// <summary>A second player holds a device.</summary>
    public bool Taken => !devices[1].IsNothing;

    /// <summary>The second player takes <paramref name="second"/>; the first keeps <paramref name="first"/>; the panels answer to both.</summary>
    public void Seat(SeatDevice first, SeatDevice second)
    {
        devices[0] = first;
        devices[1] = second;
        input.PanelPads = PanelPads();
        // Seated by index: the first pad moves no more until the second leaves.
        input.HoldFirstPad = Taken;
    }

    /// <summary>
    /// The second player leaves; the first has every device again. The device used last becomes the
    /// first player's own: the leaving press was the second's, and must not make the first player's
    /// device look free to a join, nor theirs look taken.
    /// </summary>
    public void Leave()
    {
        if (Taken) input.LastDevice = devices[0].HasPad ? InputDevice.Gamepad : InputDevice.Keyboard;
        Seat(SeatDevice.Shared, SeatDevice.Nothing);
    }

    /// <summary>A game asked for two from the start (not joined): the first player on the keyboard and mouse, the second on the first pad.</summary>
    public void SeatForTwo()
    {
        if (!Taken) Seat(SeatDevice.KeyboardAndMouse, SeatDevice.OnPad(input.FirstPad));
    }

    /// <summary>Whether an action went down on any seated player's device (pausing is everybody's).</summary>
    public bool AnyPressed(string action) => Any(action, held: false);

    /// <summary>Whether an action is held on any seated player's device (the camera is everybody's).</summary>
    public bool AnyHeld(string action) => Any(action, held: true);

    private bool Any(string action, bool held)
    {
        foreach (var d in devices)
            if (!d.IsNothing && (held ? input.GetAction(action, d.Keys, d.Pad) : input.GetActionDown(action, d.Keys, d.Pad))) return true;
        return false;
    }

    /// <summary>The pads the panels answer to: in a game of one the first (none set: wherever it is), in a game of two every pad a player holds.</summary>
    public int PanelPads()
    {
        if (!Taken) return 0;
        int mask = 0;
        foreach (var d in devices) if (d.HasPad) mask |= 1 << d.Pad;
        return mask;
    }

    /// <summary>
    /// A join press on a device nobody holds, or null: the action button (A) or Start on a pad, the
    /// join key (<see cref="GameControls.JoinKey"/>) on the keyboard. The first player holds the
    /// keyboard and the first pad until then, and of those the one it used last (<paramref name="firstUsed"/>, the frame before's, as the
    /// press itself changes it) is not free. <paramref name="firstPadStart"/> says whether Start on
    /// the first pad joins (in play it is the first player's pause); <paramref name="firstPadA"/> the
    /// same of A (in the menu it presses the focused button).
    /// </summary>
    public (SeatDevice first, SeatDevice second)? JoinPress(InputDevice firstUsed, bool firstPadA, bool firstPadStart)
    {
        if (Taken) return null;
        var pad = input.Actions.Find(GameControls.Action)?.Pad ?? PadButton.A;
        bool firstOnPad = firstUsed == InputDevice.Gamepad;
        int own = input.FirstPad;
        for (int k = 0; k < InputState.MaxPads; k++)
        {
            var p = input.Pad(k);
            bool a = p.Down(pad) && (k != own || firstPadA), start = p.Down(PadButton.Start) && (k != own || firstPadStart);
            if (!a && !start) continue;
            if (k == own && firstOnPad) continue;
            return (k == own || !firstOnPad ? SeatDevice.KeyboardAndMouse : SeatDevice.OnPad(own), SeatDevice.OnPad(k));
        }
        // The keyboard's own key, which no panel and no action uses: a player of one who puts the pad
        // down for the keys must not bring a second hero in with the first key they press.
        if (firstOnPad && input.GetKeyDown(GameControls.JoinKey) && input.Actions.UserOf(GameControls.JoinKey) is null)
            return (SeatDevice.OnPad(own), SeatDevice.KeyboardAndMouse);
        return null;
    }

    /// <summary>The device's name for the screen ("keyboard and mouse", "pad 2").</summary>
    public static string Name(TextCatalogue texts, SeatDevice d) =>
        d.Keys ? texts[d.HasPad ? "seat.shared" : "seat.keys"] : d.HasPad ? texts.Format("seat.pad", d.Pad + 1) : "";
}
