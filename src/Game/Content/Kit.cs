/*
 * Builds scene objects and attaches configured components, so template code can state a sprite,
 * collider or widget in one call. Sprite, Box, Circle and WorldImage put their component on the
 * object they are given, while Label, Image and Button first create a named child under the parent
 * and put the widget there. These builders return the component, not its object, so the caller can
 * go on adjusting it. The class keeps no state of its own.
 */
namespace Undercroft.Game.Content;

using System.Numerics;
using Undercroft.Engine;

/// <summary>Small builders shared by the template families.</summary>
public static class Kit
{
    public static SceneObject Obj(string name, SceneObject? parent = null, float x = 0, float y = 0, string tag = "Untagged", int layer = 0)
    {
        var o = parent is null ? new SceneObject(name) : parent.AddChild(name, x, y);
        // A child gets its position through AddChild; a root has no such call, so x and y are
        // applied here, with z at 0.
        if (parent is null) o.LocalPosition = new Vector3(x, y, 0);
        o.Tag = tag;
        o.Layer = layer;
        return o;
    }

    /// <summary>
    /// A null colour means white, because Rgba.White is no compile-time constant and so cannot be
    /// the parameter's default.
    /// </summary>
    public static SpriteView Sprite(SceneObject o, Picture p, int order, Rgba? colour = null) =>
        o.Add(new SpriteView { Picture = p, SortingOrder = order, Color = colour ?? Rgba.White });

    public static BoxCollider Box(SceneObject o, float w, float h, bool trigger = false, float ox = 0, float oy = 0) =>
        o.Add(new BoxCollider { Size = new Vector2(w, h), IsTrigger = trigger, Offset = new Vector2(ox, oy) });

    public static CircleCollider Circle(SceneObject o, float r, bool trigger = false, float ox = 0, float oy = 0) =>
        o.Add(new CircleCollider { Radius = r, IsTrigger = trigger, Offset = new Vector2(ox, oy) });

    public static T Hide<T>(T o) where T : class
    {
        // Only a SceneObject is switched off; an argument of another type, such as a component,
        // comes back unchanged and its object stays active.
        if (o is SceneObject so) so.SetActive(false);
        return o;
    }

    /// <summary>A screen label; anchor is 0..1 of the screen, offset in reference pixels.</summary>
    public static TextLabel Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 offset, Vector2 size,
        float fontSize = 24, TextAlign align = TextAlign.Center, Rgba? colour = null, int order = 10)
    {
        var o = parent.AddChild(name);
        return o.Add(new TextLabel
        {
            Text = text, Anchor = anchor, Offset = offset, Size = size, FontSize = fontSize, Align = align,
            Color = colour ?? Rgba.White, SortingOrder = order,
        });
    }

    public static ImageWidget Image(SceneObject parent, string name, Picture? picture, Vector2 anchor, Vector2 offset, Vector2 size,
        Rgba? colour = null, int order = 0, bool filled = false, FillDirection fill = FillDirection.Horizontal)
    {
        var o = parent.AddChild(name);
        return o.Add(new ImageWidget
        {
            Picture = picture, Anchor = anchor, Offset = offset, Size = size, Color = colour ?? Rgba.White,
            SortingOrder = order, Filled = filled, FillDirection = fill,
        });
    }

    /// <summary>
    /// The default orders rise from Image (0) through Label (10) to Button (20), so a panel built
    /// without explicit orders keeps its buttons topmost.
    /// </summary>
    public static ButtonWidget Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 offset, Vector2 size,
        Action onClick, Key shortcut = Key.None, Picture? icon = null, float fontSize = 22, int order = 20, Rgba? colour = null)
    {
        var o = parent.AddChild(name);
        var b = o.Add(new ButtonWidget
        {
            Label = label, Anchor = anchor, Offset = offset, Size = size, Shortcut = shortcut, Icon = icon,
            FontSize = fontSize, SortingOrder = order, Color = colour ?? Rgba.Hex(0x3a2f5b),
        });
        b.Clicked += onClick;
        return b;
    }

    /// <summary>A full-screen dim panel (anchored at the centre, covering the reference layout).</summary>
    public static ImageWidget Backdrop(SceneObject parent, string name, Rgba colour, int order)
    {
        // Centred and 8 units larger than the reference layout, so it reaches 4 past each edge.
        // The plain white picture leaves the look to the colour argument.
        var dim = Image(parent, name, Art.Solid(Rgba.White), new Vector2(0.5f, 0.5f), Vector2.Zero,
            new Vector2(Widget.ReferenceWidth + 8, Widget.ReferenceHeight + 8), colour, order);
        // Keeps the size tied to the reference layout rather than to the UI scale.
        dim.ScalesWithUi = false;
        return dim;
    }

    /// <summary>A world-space image (health bars over heads, reload indicators).</summary>
    public static ImageWidget WorldImage(SceneObject o, Picture picture, float w, float h, Rgba colour, int order, bool filled, float fill = 1f)
    {
        var img = o.Add(new ImageWidget
        {
            Space = WidgetSpace.World, Picture = picture, Size = new Vector2(w, h), Color = colour,
            SortingOrder = order, Filled = filled, FillDirection = FillDirection.Horizontal,
        });
        img.FillAmount = fill;
        return img;
    }

    /// <summary>
    /// Frames are a params tail, so a caller listing them by position must give loop first, as in
    /// Clip("buzz", 0.12f, true, a, b).
    /// </summary>
    public static AnimationClip Clip(string name, float duration, bool loop = true, params Picture[] frames) =>
        new AnimationClip(name, duration, loop).WithFrames(frames);
}
