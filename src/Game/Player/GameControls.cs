namespace Undercroft.Game.Player;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.World;

/// <summary>
/// The game's actions and their default keys, mouse button and pad buttons. Movement is WASD or the
/// left stick and d-pad; aiming is the mouse, the arrow keys or the right stick, and the arrows and
/// the stick fire as they aim, so the whole game plays on the keyboard alone or on a pad alone.
/// </summary>
public static class GameControls
{
    public const string MoveUp = "move_up", MoveDown = "move_down", MoveLeft = "move_left", MoveRight = "move_right",
        AimUp = "aim_up", AimDown = "aim_down", AimLeft = "aim_left", AimRight = "aim_right",
        Fire = "fire", Action = "action", Swap = "swap", Ultimate = "ultimate", Card1 = "card1", Card2 = "card2",
        Pause = "pause", Zoom = "zoom", Map = "map";

    /// <summary>Every action with its default key, second key, pad button and mouse button, in the order the settings list them.</summary>
    public static readonly (string action, Key key, Key alt, PadButton pad, int mouse)[] Defaults =
    {
        (MoveUp, Key.W, Key.None, PadButton.DpadUp, -1),
        (MoveDown, Key.S, Key.None, PadButton.DpadDown, -1),
        (MoveLeft, Key.A, Key.None, PadButton.DpadLeft, -1),
        (MoveRight, Key.D, Key.None, PadButton.DpadRight, -1),
        (AimUp, Key.Up, Key.None, PadButton.None, -1),
        (AimDown, Key.Down, Key.None, PadButton.None, -1),
        (AimLeft, Key.Left, Key.None, PadButton.None, -1),
        (AimRight, Key.Right, Key.None, PadButton.None, -1),
        (Fire, Key.None, Key.None, PadButton.RightTrigger, 0),
        (Action, Key.E, Key.None, PadButton.A, -1),
        (Swap, Key.F, Key.None, PadButton.X, -1),
        (Ultimate, Key.Space, Key.Q, PadButton.Y, -1),
        (Card1, Key.One, Key.None, PadButton.LeftBumper, -1),
        (Card2, Key.Two, Key.None, PadButton.RightBumper, -1),
        (Pause, Key.Escape, Key.P, PadButton.Start, -1),
        (Zoom, Key.Z, Key.None, PadButton.LeftTrigger, -1),
        (Map, Key.Tab, Key.M, PadButton.Back, -1),
    };

    /// <summary>The key a second player presses to join on the keyboard (no action nor panel uses it).</summary>
    public const Key JoinKey = Key.J;

    /// <summary>Actions whose key the player may not move (the panels' own keys).</summary>
    public static bool Fixed(string action) => action == Pause;

    /// <summary>
    /// Actions whose pad control stays put: pause, and moving and aiming, which are the d-pad and the
    /// sticks (the movement axes read the d-pad itself).
    /// </summary>
    public static bool PadFixed(string action) =>
        Fixed(action) || Array.Find(Defaults, d => d.action == action).pad is PadButton.None or >= PadButton.DpadUp;

    /// <summary>The aiming actions, which a pad does with its right stick.</summary>
    public static bool AimsWithStick(string action) => action is AimUp or AimDown or AimLeft or AimRight;

    /// <summary>Pad buttons no action may take: back, which every panel and the capture itself answer to, and the d-pad.</summary>
    public static bool PadReserved(PadButton b) => b is PadButton.None or PadButton.B or >= PadButton.DpadUp;

    /// <summary>Puts the default bindings into a map (the settings then lay the player's own over them).</summary>
    public static void Install(ActionMap map)
    {
        foreach (var (action, key, alt, pad, mouse) in Defaults) map.Define(action, key, alt, pad, mouse);
        map.DefineAxis("Horizontal", MoveLeft, MoveRight);
        map.DefineAxis("Vertical", MoveDown, MoveUp);
    }

    /// <summary>An action held; a host without the game's map (a bare test rig) answers to the default key.</summary>
    public static bool Held(InputState input, string action, Key fallback) =>
        input.Actions.Find(action) is null ? input.GetKey(fallback) : input.GetAction(action);

    public static bool Pressed(InputState input, string action, Key fallback) =>
        input.Actions.Find(action) is null ? input.GetKeyDown(fallback) : input.GetActionDown(action);

    /// <summary>The aim the arrow keys or the right stick give this frame on a player's devices (they fire too), or null.</summary>
    public static Vector2? KeyOrStickAim(InputState input, SeatDevice d)
    {
        if (input.PanelOpen) return null; // the arrows belong to the panel then
        bool Held(string a) => input.GetAction(a, d.Keys, d.Pad);
        var keys = new Vector2((Held(AimRight) ? 1 : 0) - (Held(AimLeft) ? 1 : 0), (Held(AimUp) ? 1 : 0) - (Held(AimDown) ? 1 : 0));
        if (keys != Vector2.Zero) return keys;
        if (d.HasPad && input.Pad(d.Pad).RightStick is var stick && stick.Length() > InputState.StickActive) return stick;
        return null;
    }

    /// <summary>The held fire action (mouse button or trigger) on a player's devices; a bare rig fires with the left mouse button.</summary>
    public static bool FireHeld(InputState input, SeatDevice d) =>
        input.Actions.Find(Fire) is null ? d.Keys && input.GetMouseButton(0) : input.GetAction(Fire, d.Keys, d.Pad);

    /// <summary>
    /// Where a player walks: the raw axes on the keyboard (with the first pad in a game of one); on a
    /// pad alone the left stick as it leans, else the d-pad.
    /// </summary>
    public static Vector2 Walk(InputState input, SeatDevice d)
    {
        if (d.PadOnly && input.Pad(d.Pad).LeftStick is var stick && stick.Length() > InputState.StickActive) return stick;
        return new Vector2(input.GetAxisRaw("Horizontal", d.Keys, d.Pad), input.GetAxisRaw("Vertical", d.Keys, d.Pad));
    }

    /// <summary>What a prompt shows for an action on the device used last: "[F]" on keys, "(X)" on a pad, nothing on touch.</summary>
    public static string Prompt(InputState input, string action) => Prompt(input, action, SeatDevice.SharedWith(input));

    /// <summary>What a prompt shows for an action on a player's device; on the shared devices of a game of one, the one used last.</summary>
    public static string Prompt(InputState input, string action, SeatDevice d)
    {
        var b = input.Actions.Find(action);
        // A bot's hero has no device, so nothing to name.
        if (b is null || d.IsNothing) return "";
        var shown = PromptDevice(input, d);
        return shown switch
        {
            InputDevice.Gamepad => b.Pad == PadButton.None ? "" : PadPrompt(b.Pad),
            InputDevice.Touch => "",
            _ => b.Key == Key.None ? (b.MouseButton == 0 ? "[LMB]" : "") : KeyPrompt(b.Key),
        };
    }

    /// <summary>How a prompt names a pad button ("(X)") and a key ("[F]").</summary>
    public static string PadPrompt(PadButton b) => $"({PadName(b)})";

    public static string KeyPrompt(Key k) => $"[{KeyName(k)}]";

    /// <summary>The device whose controls a player's prompts name.</summary>
    public static InputDevice PromptDevice(InputState input, SeatDevice d) =>
        d.PadOnly ? InputDevice.Gamepad : d.Keys && !d.HasPad ? InputDevice.Keyboard : input.LastDevice;

    public static string KeyName(Key k) => k switch
    {
        Key.One => "1",
        Key.Two => "2",
        Key.Three => "3",
        Key.Four => "4",
        Key.Five => "5",
        Key.Six => "6",
        Key.Seven => "7",
        Key.Eight => "8",
        Key.Nine => "9",
        Key.Zero => "0",
        Key.Escape => "Esc",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift => "Shift",
        Key.RightShift => "RShift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "RCtrl",
        Key.LeftAlt => "Alt",
        Key.Backspace => "Bksp",
        Key.None => "—",
        _ => k.ToString(),
    };

    public static string PadName(PadButton b) => b switch
    {
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStickPress => "L3",
        PadButton.RightStickPress => "R3",
        PadButton.DpadUp => "D↑",
        PadButton.DpadDown => "D↓",
        PadButton.DpadLeft => "D←",
        PadButton.DpadRight => "D→",
        PadButton.None => "—",
        _ => b.ToString(),
    };
}
