namespace Undercroft.Engine;

/// <summary>
/// A widget that takes presses (buttons, sliders, on-screen sticks): the ones <see cref="WidgetInput"/>
/// routes pointers and the pad to. Its own kind, so each step finds them without walking every
/// label and image of the HUD.
/// </summary>
public abstract class InteractiveWidget : Widget;
