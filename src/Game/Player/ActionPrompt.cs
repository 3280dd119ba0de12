namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// Keeps a HUD button's shortcut on its action's current key and pad button on its hero's device,
/// and its label's prompt on that device ("Взяти [F]" on the keyboard, "Взяти (X)" on a pad; in a
/// game of one the device the player used last).
/// </summary>
public sealed class ActionPrompt : Component
{
    public ButtonWidget? button;
    public string action = "";
    /// <summary>The label's text key, with {0} where the prompt goes.</summary>
    public string textKey = "";
    /// <summary>The hero whose button it is (none: the first player's): only that hero's device presses it.</summary>
    public Player? owner;
    [NotCopied] private (InputDevice device, Key key, PadButton pad, string? language) shown;

    /// <summary>Puts a prompt on a HUD button; such a button is reached by its action, not by panel focus (arrows aim in play).</summary>
    public static ActionPrompt Attach(SceneObject buttonObject, string action, string textKey, Player? owner = null)
    {
        var button = buttonObject.GetComponent<ButtonWidget>();
        if (button is not null) button.Focusable = false;
        return buttonObject.Add(new ActionPrompt { button = button, action = action, textKey = textKey, owner = owner });
    }

    protected override void OnFrame()
    {
        if (button is null || Input.Actions.Find(action) is not { } binding) return;
        var d = owner is not null ? owner.Device : Seats.Of(Host)[0];
        button.Shortcut = d.Keys ? binding.Key : Key.None;
        button.PadShortcut = d.HasPad ? binding.Pad : PadButton.None;
        button.ShortcutPad = Math.Max(0, d.Pad);
        // Formatted only when the device, the binding or the language changes.
        var now = (GameControls.PromptDevice(Input, d), binding.Key, binding.Pad, Texts.Language);
        if (now == shown) return;
        shown = now;
        button.Label = Texts.Format(textKey, GameControls.Prompt(Input, action, d)).Trim();
    }
}
