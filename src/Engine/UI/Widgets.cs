using System.Numerics;

namespace Undercroft.Engine;

public enum WidgetSpace { Screen, World }

/// <summary>
/// Base of the user-interface widgets. Screen widgets sit at an anchor (0..1 of the screen, origin
/// top-left) plus a pixel offset in reference pixels (a 16:9 screen is 1280×720 of them; see
/// <see cref="ScreenShape"/> for other shapes); world widgets sit at their object's position with a
/// size in world units.
/// </summary>
public abstract class Widget : Component
{
    public WidgetSpace Space = WidgetSpace.Screen;
    public Vector2 Anchor = new(0.5f, 0.5f);
    public Vector2 Offset;
    public Vector2 Size = new(100, 30);
    /// <summary>Which point of the widget sits on the anchor (0..1 of its size).</summary>
    public Vector2 Pivot = new(0.5f, 0.5f);
    public int SortingOrder;
    /// <summary>Buttons and sliders take keyboard and pad focus unless this is off (HUD controls reached by their shortcuts).</summary>
    public bool Focusable = true;
    /// <summary>Its panel opens with the focus here (else on the first control in reading order that is not a back button).</summary>
    public bool FocusFirst;
    /// <summary>The keyboard and pad focus is on it (drawn with a ring).</summary>
    [NotCopied] public bool Focused;

    /// <summary>The spot the game sets directly (a label "anchored" at a world x, y).</summary>
    public Vector2 AnchoredPosition { get => Offset; set => Offset = value; }

    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    /// <summary>Covers the whole screen whatever its shape (dims behind panels); anchor, offset and size are ignored.</summary>
    public bool CoversScreen;

    /// <summary>Grows with the player's interface size (full-screen dims and the settings panel itself keep theirs).</summary>
    public bool ScalesWithUi = true;

    /// <summary>The most the interface size grows it (a wide bar between the corners' slots stays within them).</summary>
    public float MaxUiScale = float.MaxValue;

    /// <summary>
    /// How far its panel reaches from the shared anchor at size 1, left and up (<see cref="PanelReachLow"/>)
    /// and right and down (<see cref="PanelReachHigh"/>); zero: not part of a panel. The panel grows
    /// with the interface size only as far as the screen holds it, all its parts alike.
    /// </summary>
    public Vector2 PanelReachLow, PanelReachHigh;

    /// <summary>Room kept between a grown panel and the screen's edge.</summary>
    public const float PanelMargin = 8f;

    /// <summary>The interface size this screen widget is drawn at: the host's, about its anchor, within its limits.</summary>
    public float UiScaleFactor
    {
        get
        {
            if (!ScalesWithUi || Space != WidgetSpace.Screen || Object?.Scene is not { } s) return 1f;
            float k = MathF.Min(s.Host.UiScale, MaxUiScale);
            var screen = new Vector2(s.Host.ScreenWidth, s.Host.ScreenHeight);
            k = Fit(k, screen * Anchor, PanelReachLow);
            return Fit(k, screen * (Vector2.One - Anchor), PanelReachHigh);
        }
    }

    private static float Fit(float k, Vector2 room, Vector2 reach)
    {
        if (reach.X > 0) k = MathF.Min(k, (room.X - PanelMargin) / reach.X);
        if (reach.Y > 0) k = MathF.Min(k, (room.Y - PanelMargin) / reach.Y);
        return k;
    }

    /// <summary>The screen in reference pixels: the host's (the window's shape), else the 16:9 reference.</summary>
    public Vector2 ScreenSize => Object?.Scene is { } s ? new Vector2(s.Host.ScreenWidth, s.Host.ScreenHeight) : new Vector2(ReferenceWidth, ReferenceHeight);

    /// <summary>Top-left corner and size in reference pixels (screen widgets only).</summary>
    public (Vector2 topLeft, Vector2 size) ReferenceRect()
    {
        float k = UiScaleFactor;
        if (CoversScreen)
        {
            var screen = ScreenSize;
            return (new Vector2(-4, -4), screen + new Vector2(8, 8));
        }
        var anchor = Anchor * ScreenSize;
        return (anchor + (Offset - Size * Pivot) * k, Size * k);
    }

    public bool Contains(Vector2 referencePoint)
    {
        var (tl, sz) = ReferenceRect();
        return referencePoint.X >= tl.X && referencePoint.Y >= tl.Y && referencePoint.X <= tl.X + sz.X && referencePoint.Y <= tl.Y + sz.Y;
    }

    /// <summary>Bottom-left corner and size in world units (world widgets): the object's position plus the offset.</summary>
    public (Vector2 bottomLeft, Vector2 size) WorldRect()
    {
        var at = Object.Position2 + Offset;
        return (at - Size * new Vector2(Pivot.X, 1 - Pivot.Y), Size);
    }

    public bool ContainsWorld(Vector2 worldPoint)
    {
        var (bl, sz) = WorldRect();
        return worldPoint.X >= bl.X && worldPoint.Y >= bl.Y && worldPoint.X <= bl.X + sz.X && worldPoint.Y <= bl.Y + sz.Y;
    }
}

public enum TextAlign { Left, Center, Right }

public sealed class TextLabel : Widget
{
    public string Text = "";
    public Rgba Color = Rgba.White;
    public float FontSize = 24;
    public TextAlign Align = TextAlign.Center;
    public bool Shadow = true;
    /// <summary>Break lines at spaces to fit the widget's width.</summary>
    public bool WordWrap;
}

public enum FillDirection { Horizontal, Vertical, Radial }

public sealed class ImageWidget : Widget
{
    private float fill = 1f;
    public Picture? Picture;
    public Rgba Color = Rgba.White;
    public bool Filled;
    public FillDirection FillDirection = FillDirection.Horizontal;

    /// <summary>Fill fraction, always kept in [0, 1].</summary>
    public float FillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public sealed class ButtonWidget : Widget
{
    public string Label = "";
    public bool Usable = true;
    public Rgba Color = Rgba.Hex(0x3a2f5b);
    public Rgba TextColor = Rgba.White;
    public float FontSize = 22;
    public Picture? Icon;
    /// <summary>Keyboard shortcut that also clicks it (desktop convenience).</summary>
    public Key Shortcut = Key.None;
    /// <summary>Pad button that also clicks it.</summary>
    public PadButton PadShortcut = PadButton.None;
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

public sealed class SliderWidget : Widget
{
    private float value;
    public float Min = 0, Max = 1;
    public Rgba Color = Rgba.Hex(0x8f7fd6);
    public event Action<float>? ValueChanged;
    [NotCopied] public bool Dragging;

    public float Value
    {
        get => value;
        set
        {
            float v = Math.Clamp(value, Min, Max);
            if (v == this.value) return;
            this.value = v;
            ValueChanged?.Invoke(v);
        }
    }

    /// <summary>Sets without raising the event (initial values).</summary>
    public void SetWithoutNotify(float v) => value = Math.Clamp(v, Min, Max);

    /// <summary>Normalised position of the value between Min and Max.</summary>
    public float Fraction => Max > Min ? (value - Min) / (Max - Min) : 0f;

    /// <summary>Sets the value from a reference-pixel x along the slider's width (a drag).</summary>
    public void DragTo(float referenceX)
    {
        var (tl, sz) = ReferenceRect();
        float t = sz.X > 0 ? Math.Clamp((referenceX - tl.X) / sz.X, 0f, 1f) : 0f;
        Value = Min + (Max - Min) * t;
    }

    protected internal override void OnCopying() { ValueChanged = null; }
}

/// <summary>Which gamepad stick drives an on-screen stick when a pad is present.</summary>
public enum PadStick
{
    /// <summary>The first such stick in the scene takes the left pad stick, the second the right.</summary>
    Auto,
    Left,
    Right,
    None,
}

/// <summary>
/// An on-screen stick: a drag from its centre gives horizontal and vertical values in [-1, 1].
/// Driven by touch or mouse drag, or by a gamepad stick.
/// </summary>
public sealed class Stick : Widget
{
    /// <summary>Drag radius in reference pixels for full deflection.</summary>
    public float Radius = 80f;
    public float DeadZone = 0.1f;
    [NotCopied] public Vector2 Value;
    [NotCopied] public bool Dragging;
    /// <summary>Movement on the left pad stick, aim and fire on the right.</summary>
    public PadStick PadStick = PadStick.Auto;
    /// <summary>The pad stick that drives it (null when no pad is present or none is free).</summary>
    [NotCopied] public PadStick? DrivenBy;

    public float Horizontal => Value.X;
    public float Vertical => Value.Y;

    /// <summary>Values from a drag between two reference-pixel points (screen y grows downwards).</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        var d = Radius > 0 ? (to - from) / Radius : Vector2.Zero;
        d.Y = -d.Y;
        if (d.Length() > 1) d = Vector2.Normalize(d);
        Value = d.Length() < DeadZone ? Vector2.Zero : d;
        Dragging = true;
    }

    /// <summary>Values from a gamepad stick (y up).</summary>
    public void SetFromPad(Vector2 axes)
    {
        if (float.IsNaN(axes.X) || float.IsNaN(axes.Y)) axes = Vector2.Zero;
        if (axes.Length() > 1) axes = Vector2.Normalize(axes);
        Value = axes.Length() < DeadZone ? Vector2.Zero : axes;
    }

    public void Release() { Value = Vector2.Zero; Dragging = false; }

    public Vector2 Center => ReferenceRect().topLeft + Size * 0.5f;
}
