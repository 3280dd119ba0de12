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
    /// <summary>Buttons and sliders take keyboard and pad focus unless this is off (HUD controls reached by their shortcuts).</summary>
    public bool Focusable = true;
    /// <summary>Its panel opens with the focus here (else on the first control in reading order that is not a back button).</summary>
    public bool FocusFirst;
    /// <summary>The keyboard and pad focus is on it (drawn with a ring).</summary>
    [NotCopied] public bool Focused;

    /// <summary>The spot the game sets directly (a label "anchored" at a world x, y).</summary>
    public Vector2 AnchoredPosition { get => Offset; set => Offset = value; }

    public const float ReferenceWidth = 1280f, ReferenceHeight = 720f;

    /// <summary>Grows with the player's interface size (full-screen dims and the settings panel itself keep theirs).</summary>
    public bool ScalesWithUi = true;

    /// <summary>The interface size this screen widget is drawn at: the host's, about its anchor.</summary>
    public float UiScaleFactor => ScalesWithUi && Space == WidgetSpace.Screen && Object?.Scene is { } s ? s.Host.UiScale : 1f;

    /// <summary>Top-left corner and size in reference pixels (screen widgets only).</summary>
    public (Vector2 topLeft, Vector2 size) ReferenceRect()
    {
        float k = UiScaleFactor;
        var anchor = new Vector2(Anchor.X * ReferenceWidth, Anchor.Y * ReferenceHeight);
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
