namespace Undercroft.Engine;

public sealed class ButtonWidget : InteractiveWidget
{
    public string Label = "";
    public bool Usable = true;
    public Rgba Color = Rgba.Hex(0x3a2f5b);
    public Rgba TextColor = Rgba.White;
    public float FontSize = 22;
    public Picture? Icon;
    /// <summary>Keyboard shortcut that also clicks it (desktop convenience).</summary>
    public Key Shortcut = Key.None;
    /// <summary>Pad button that also clicks it, on the pad of index <see cref="ShortcutPad"/>.</summary>
    public PadButton PadShortcut = PadButton.None;
    public int ShortcutPad;
    /// <summary>The panel's back or close control: Escape and the pad's back button click it.</summary>
    public bool IsBack;
    public event Action? Clicked;
    /// <summary>A pointer went down on it and is still held (drawn pressed).</summary>
    [NotCopied] public bool Pressed;
    [NotCopied] public bool Hovered;

    /// <summary>Clicks when usable and shown; returns whether it did.</summary>
    public bool Click()
    {
        if (!Usable || !IsActiveAndEnabled) return false;
        Clicked?.Invoke();
        return true;
    }

    protected internal override void OnCopying() { Clicked = null; }
}
