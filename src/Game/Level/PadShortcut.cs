using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>A gamepad button that clicks a screen button, as its keyboard shortcut does.</summary>
public sealed class PadShortcut : Component
{
    public ButtonWidget? button;
    public GamepadButton pad;

    protected override void OnFrame()
    {
        if (button is not null && pad != GamepadButton.None && Input.GetPadButtonDown(pad)) button.Click();
    }
}
