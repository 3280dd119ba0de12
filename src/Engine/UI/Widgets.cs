using System.Numerics;

namespace Undercroft.Engine;

public enum WidgetSpace { Screen, World }

/// <summary>
/// Base of the user-interface widgets. Screen widgets sit at an anchor (0..1 of the screen, origin
/// top-left) plus a pixel offset in a 1280×720 reference layout; world widgets sit at their
/// object's position with a size in world units.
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

    /// <summary>The spot the game sets directly (a label "anchored" at a world x, y).</summary>
    public Vector2 AnchoredPosition { get => Offset; set => Offset = value; }

    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    /// <summary>Top-left corner and size in reference pixels (screen widgets only).</summary>
    public (Vector2 topLeft, Vector2 size) ReferenceRect()
    {
        var anchor = new Vector2(Anchor.X * ReferenceWidth, Anchor.Y * ReferenceHeight) + Offset;
        return (anchor - Size * Pivot, Size);
    }

    public bool Contains(Vector2 referencePoint)
    {
        var (tl, sz) = ReferenceRect();
        return referencePoint.X >= tl.X && referencePoint.Y >= tl.Y && referencePoint.X <= tl.X + sz.X && referencePoint.Y <= tl.Y + sz.Y;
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
    public event Action? Clicked;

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

    protected internal override void OnCopying() { ValueChanged = null; }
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

    public float Horizontal => Value.X;
    public float Vertical => Value.Y;

    /// <summary>Values from a drag between two reference-pixel points (screen y grows downwards).</summary>
    public void Drag(Vector2 from, Vector2 to)
    {
        var d = (to - from) / Radius;
        d.Y = -d.Y;
        if (d.Length() > 1) d = Vector2.Normalize(d);
        Value = d.Length() < DeadZone ? Vector2.Zero : d;
        Dragging = true;
    }

    /// <summary>Values from a gamepad stick (y up).</summary>
    public void SetFromPad(Vector2 axes)
    {
        if (axes.Length() > 1) axes = Vector2.Normalize(axes);
        Value = axes.Length() < DeadZone ? Vector2.Zero : axes;
    }

    public void Release() { Value = Vector2.Zero; Dragging = false; }

    public Vector2 Center => ReferenceRect().topLeft + Size * 0.5f;
}
