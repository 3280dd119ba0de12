namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// Keeps a HUD button's shortcut on its action's current key and pad button, and its label's prompt
/// on the device the player used last ("Взяти [F]" on the keyboard, "Взяти (X)" on a pad).
/// </summary>
public sealed class ActionPrompt : Component
{
    public ButtonWidget? button;
    public string action = "";
    /// <summary>The label's text key, with {0} where the prompt goes.</summary>
    public string textKey = "";
    /// <summary>The hero whose button it is: while a second player holds the pad, the pad's button is theirs.</summary>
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
        button.Shortcut = binding.Key;
        button.PadShortcut = owner is not null && owner.PadIsPartners() ? PadButton.None : binding.Pad;
        // Formatted only when the device, the binding or the language changes.
        var now = (Input.LastDevice, binding.Key, binding.Pad, Texts.Language);
        if (now == shown) return;
        shown = now;
        button.Label = Texts.Format(textKey, GameControls.Prompt(Input, action)).Trim();
    }
}
