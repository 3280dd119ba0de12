/*
 * Turns a widget into raylib calls: Draw finds its rectangle in the current space, picks the
 * routine for its type and adds the focus ring on top. The space is y down in both cases, so world
 * rectangles are flipped first, and line widths come from a pixel unit that follows the widget's
 * height. Pictures come from the texture cache and text from layouts kept per owner, so repeated
 * frames reuse both. ShowFocus is read during Draw and has to be set before it.
 */
using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Paints widgets (labels, images and fills, buttons, sliders, sticks) in the current drawing space:
/// reference pixels for screen widgets, world units inside the camera for world widgets.
/// </summary>
public sealed class WidgetPainter
{
    private readonly TextureCache textures;
    private readonly TextLayouts layouts;

    public WidgetPainter(Font font, TextureCache textures)
    {
        Font = font;
        this.textures = textures;
        // Only the width of the measurement is kept; line heights come from TextFit instead. Font
        // is read when a line is measured, not when the lambda is made.
        layouts = new TextLayouts((text, size) => Raylib.MeasureTextEx(Font, text, size, TextFit.Spacing(size)).X);
    }

    public Font Font { get; }


    /// <summary>A widget's rectangle in the current drawing space (y down): reference pixels or world units.</summary>
    private static Rectangle RectOf(Widget w, bool world)
    {
        if (!world)
        {
            var (tl, sz) = w.ReferenceRect();
            return new Rectangle(tl.X, tl.Y, sz.X, sz.Y);
        }
        var (bl, wsz) = w.WorldRect();
        // World y points up, so the rectangle's top is its upper edge negated: a bottom at 2 with
        // height 1 gives a top at -3, reaching down to -2.
        return new Rectangle(bl.X, -(bl.Y + wsz.Y), wsz.X, wsz.Y);
    }

    public void Draw(Widget w, bool world)
    {
        var r = RectOf(w, world);
        // Thin lines and shadows are a couple of reference pixels; in world space scale them with the widget.
        float px = world ? MathF.Max(r.Height, 0.0001f) / 40f : 1f;
        // A widget of another type paints nothing here but can still get the focus ring below.
        switch (w)
        {
            case TextLabel t: DrawLabel(t, r, px); break;
            case ImageWidget i: DrawImage(i, r); break;
            case ButtonWidget b: DrawButton(b, r, px); break;
            case SliderWidget s: DrawSlider(s, r, px); break;
            case Stick st: DrawStick(st, r, world); break;
        }
        if (w.Focused && ShowFocus) FocusRing.Draw(r);
    }

    /// <summary>The focus ring is drawn while keys or a pad drive the panels.</summary>
    public bool ShowFocus { get; set; }

    private void DrawLabel(TextLabel t, Rectangle r, float px)
    {
        if (string.IsNullOrEmpty(t.Text)) return;
        // The label itself owns the layout, so its lines stay with it even when its text is
        // replaced.
        DrawText(t.Text, r, DrawList.TextSize(t) * t.UiScaleFactor, t.Align, ToColor(t.Color), t.Shadow, t.WordWrap, px, owner: t);
    }

    /// <param name="owner">What draws the text (its lines are kept for it until the text or its box changes); null: the text itself.</param>
    public unsafe void DrawText(string text, Rectangle r, float size, TextAlign align, Color color, bool shadow, bool wrap, float px = 1f, object? owner = null)
    {
        var lines = layouts.For(owner ?? text, text, r.Width, r.Height, size, wrap);
        // The layout's fitted size replaces the requested one before spacing, line height and the
        // vertical centring are worked out, so all of them agree with the widths it measured.
        size = lines.FittedSize;
        float spacing = TextFit.Spacing(size);
        float lineH = size * TextFit.LineSpacing;
        float y = r.Y + (r.Height - TextFit.Height(lines.Count, size)) / 2f;
        for (int i = 0; i < lines.Count; i++)
        {
            float w = lines.Widths[i];
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - w,
                _ => r.X + (r.Width - w) / 2f,
            };
            // The managed bytes are pinned while native code reads them up to their zero
            // terminator.
            fixed (byte* line = lines.Utf8[i])
            {
                // Drawn before the text so that it lies underneath. Its alpha follows the text's,
                // 200 giving 120, so both fade together.
                if (shadow) Raylib.DrawTextEx(Font, (sbyte*)line, new Vector2(x + 2 * px, y + 2 * px), size, spacing, new Color(0, 0, 0, (int)(color.A * 0.6f)));
                Raylib.DrawTextEx(Font, (sbyte*)line, new Vector2(x, y), size, spacing, color);
            }
            y += lineH;
        }
    }

    private void DrawImage(ImageWidget i, Rectangle r)
    {
        var tint = ToColor(i.Color);
        if (tint.A == 0) return;
        float f = i.Filled ? i.FillAmount : 1f;
        if (f <= 0) return;
        Texture2D? tex = i.Picture is null ? null : textures.Get(i.Picture);
        // Without a picture the size of 1 only keeps the source rectangle computable; a plain
        // tinted rectangle is drawn instead.
        int tw = i.Picture?.Width ?? 1, th = i.Picture?.Height ?? 1;
        if (!i.Filled || f >= 1f || i.FillDirection != FillDirection.Radial)
        {
            var src = new Rectangle(0, 0, tw, th);
            var dst = r;
            // Source and target are cut by the same fraction, so the picture is uncovered rather
            // than squeezed: at 0.25 a picture 64 wide shows its left 16 columns in the left
            // quarter.
            if (i.Filled && i.FillDirection == FillDirection.Horizontal) { src.Width = tw * f; dst.Width = r.Width * f; }
            else if (i.Filled && i.FillDirection == FillDirection.Vertical)
            {
                // Fills from the bottom up: at 0.25 a picture 64 high gives its rows from 48 on,
                // drawn in the lowest quarter of the rectangle.
                src.Y = th * (1 - f); src.Height = th * f;
                dst.Y = r.Y + r.Height * (1 - f); dst.Height = r.Height * f;
            }
            if (tex is { } t) Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0, tint);
            else Raylib.DrawRectangleRec(dst, tint);
            return;
        }
        // Only a radial fill strictly between 0 and 1 gets here; a full one took the plain
        // rectangle above.
        DrawRadial(tex, r, f, tint);
    }

    /// <summary>The fan's angles, kept between draws: a radial fill is drawn every frame it is shown.</summary>
    private static readonly List<float> fanAngles = new();

    private static void AddIfBefore(List<float> angles, float a, float end)
    {
        // A corner past the end of the sweep would widen the fan, and one exactly at the end is
        // already in the list.
        if (a < end) angles.Add(a);
    }

    /// <summary>A clockwise sweep from twelve o'clock covering the fraction, as a textured fan clipped to the rectangle.</summary>
    private static void DrawRadial(Texture2D? tex, Rectangle r, float fraction, Color tint)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float hw = r.Width / 2, hh = r.Height / 2;
        float end = fraction * MathF.Tau;
        var angles = fanAngles;
        // The list is static and so shared by every painter; each fan must clear it first and
        // finish with it before another starts.
        angles.Clear();
        const int steps = 48;
        for (int k = 0; k <= steps; k++) angles.Add(end * k / steps);
        // Corners, so the fan hugs the rectangle instead of cutting them off.
        float ca = MathF.Atan2(hw, hh);
        // The angle from twelve o'clock to the top right corner is 45 degrees for a square, and
        // the other corners mirror it. A half sweep of a square takes in the corners at 45 and 135
        // degrees, giving 51 angles with the 49 even ones.
        AddIfBefore(angles, ca, end);
        AddIfBefore(angles, MathF.PI - ca, end);
        AddIfBefore(angles, MathF.PI + ca, end);
        AddIfBefore(angles, MathF.Tau - ca, end);
        // The corners were appended at the end, and the triangles below join neighbouring angles,
        // so the order must be restored.
        angles.Sort();

        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a)); // 0 = up, clockwise on a y-down screen
            // A ray almost parallel to a pair of sides never meets them, so its distance is made
            // huge and the other pair decides: angle 0 lands on the middle of the top edge.
            float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(tx, ty);
        }

        // Room for the whole fan is asked for before Begin, so that the batch is not flushed
        // halfway through it. The fan has one triangle fewer than angles, so this is slightly more
        // than it uses.
        Rlgl.CheckRenderBatchLimit(angles.Count * 3);
        // Raylib's default texture is white, so a fill without a picture shows the bare tint.
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        for (int k = 0; k + 1 < angles.Count; k++)
        {
            var p0 = Edge(angles[k]); var p1 = Edge(angles[k + 1]);
            // Counter-clockwise on screen: centre, next, previous.
            Vertex(c, r); Vertex(p1, r); Vertex(p0, r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector2 p, Rectangle r)
    {
        // The coordinate follows the point's place in the rectangle, so the picture stays still
        // while the sweep uncovers it; the centre is always (0.5, 0.5). It is set first because
        // rlgl attaches the current coordinate to the next vertex.
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawButton(ButtonWidget b, Rectangle r, float px)
    {
        var baseColor = b.Color;
        // The order decides which state shows: unusable wins over pressed, and pressed over
        // hovered.
        if (!b.Usable) baseColor = Grey(baseColor);
        else if (b.Pressed) baseColor = Scale(baseColor, 0.75f);
        else if (b.Hovered) baseColor = Scale(baseColor, 1.3f);
        // A pressed button sinks by 2 px and loses its shadow; icon and label are placed from this
        // moved rectangle and sink with it.
        var rr = b.Pressed ? new Rectangle(r.X, r.Y + 2 * px, r.Width, r.Height) : r;
        if (!b.Pressed) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 4 * px, r.Width, r.Height), 0.3f, 8, new Color(0, 0, 0, 110));
        Raylib.DrawRectangleRounded(rr, 0.3f, 8, ToColor(baseColor));
        Raylib.DrawRectangleRoundedLinesEx(rr, 0.3f, 8, 2 * px, ToColor(b.Usable ? Scale(baseColor, 1.6f) : Scale(baseColor, 1.2f)));
        var textRect = rr;
        if (b.Icon is not null)
        {
            // On a button 40 high the icon is a square of 28, set in by 6 from the left and top.
            float s = rr.Height * 0.7f;
            var tex = textures.Get(b.Icon);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, b.Icon.Width, b.Icon.Height), new Rectangle(rr.X + rr.Height * 0.15f, rr.Y + rr.Height * 0.15f, s, s),
                Vector2.Zero, 0, b.Usable ? Color.White : new Color(150, 150, 150, 255));
            textRect = new Rectangle(rr.X + s, rr.Y, rr.Width - s, rr.Height);
        }
        var tc = b.Usable ? b.TextColor : new Rgba(0.62f, 0.62f, 0.66f, b.TextColor.A);
        if (!string.IsNullOrEmpty(b.Label)) DrawText(b.Label, textRect, DrawList.TextSize(b.FontSize, b.Space, textRect.Height) * b.UiScaleFactor, TextAlign.Center, ToColor(tc), shadow: b.Usable, wrap: false, px, owner: b);
    }

    private static void DrawSlider(SliderWidget s, Rectangle r, float px)
    {
        // Keeps the knob's centre on the track when the fraction is out of range.
        float f = Math.Clamp(s.Fraction, 0, 1);
        Raylib.DrawRectangleRounded(r, 1f, 8, new Color(20, 14, 30, 220));
        // The rim keeps the track in sight on a panel as dark as itself (an empty slider is then more than its knob).
        Raylib.DrawRectangleRoundedLinesEx(r, 1f, 8, MathF.Max(1f, px), new Color(143, 127, 214, 140));
        // The bar is never narrower than it is high, which leaves room for its round ends: at 0.01
        // on a 200 by 20 track it is 20 wide, not 2.
        if (f > 0) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, MathF.Max(r.Height, r.Width * f), r.Height), 1f, 8, ToColor(s.Color));
        var knob = new Vector2(r.X + r.Width * f, r.Y + r.Height / 2);
        // This is a radius, so the knob stands out beyond the track: 15 on a track 20 high, 17
        // while dragged.
        float kr = r.Height * (s.Dragging ? 0.85f : 0.75f);
        Raylib.DrawCircleV(knob + new Vector2(0, 2 * px), kr, new Color(0, 0, 0, 120));
        Raylib.DrawCircleV(knob, kr, new Color(236, 230, 242, 255));
        Raylib.DrawCircleV(knob, kr * 0.55f, ToColor(s.Color));
    }

    private static void DrawStick(Stick s, Rectangle r, bool world)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float baseR = MathF.Min(r.Width, r.Height) / 2;
        // Lit while dragged, or while something else drives it away from the centre.
        bool live = s.Dragging || s.DrivenBy is not null && s.Value != Vector2.Zero;
        Raylib.DrawCircleV(c, baseR, new Color(20, 14, 30, live ? 150 : 100));
        Raylib.DrawRing(c, baseR - MathF.Max(2, baseR * 0.04f), baseR, 0, 360, 48, new Color(200, 190, 230, live ? 200 : 120));
        // How far the knob moves at a value of length 1. On screen it never exceeds the base's
        // radius.
        float travel = world ? baseR * 0.6f : MathF.Min(s.Radius, baseR);
        // The stick's value is y up, the drawing space y down.
        var knob = c + new Vector2(s.Value.X, -s.Value.Y) * travel;
        Raylib.DrawCircleV(knob, baseR * 0.42f, new Color(143, 127, 214, live ? 235 : 170));
        Raylib.DrawCircleV(knob - new Vector2(baseR * 0.1f), baseR * 0.2f, new Color(200, 190, 240, live ? 200 : 120));
    }

    // ----- colours -----

    public static Color ToColor(Rgba c) => new(TextureCache.ToByte(c.R), TextureCache.ToByte(c.G), TextureCache.ToByte(c.B), TextureCache.ToByte(c.A));

    /// <summary>
    /// Channels stop at 1 when brightened, so 0.7 times 1.6 gives 1; alpha is left alone.
    /// </summary>
    private static Rgba Scale(Rgba c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    private static Rgba Grey(Rgba c)
    {
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        // Squeezes brightness into 0.22 to 0.62, so black still shows as dark grey and white turns
        // dull.
        float g = 0.22f + l * 0.4f;
        return new Rgba(g, g, g, c.A * 0.85f);
    }
}
