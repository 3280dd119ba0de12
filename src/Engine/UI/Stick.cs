using System.Numerics;

namespace Undercroft.Engine;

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
public sealed class Stick : InteractiveWidget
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
