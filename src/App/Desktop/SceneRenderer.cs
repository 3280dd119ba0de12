using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>Textures made once per picture from its pixels (pixel art: point filtering).</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Texture2D> byPicture = new();

    public int Count => byPicture.Count;

    public Texture2D Get(Picture pic)
    {
        if (byPicture.TryGetValue(pic.Id, out var t)) return t;
        t = Make(pic);
        byPicture[pic.Id] = t;
        return t;
    }

    public static unsafe Texture2D Make(Picture pic)
    {
        var bytes = new byte[pic.Width * pic.Height * 4];
        for (int i = 0; i < pic.Pixels.Length; i++)
        {
            var c = pic.Pixels[i];
            bytes[i * 4] = ToByte(c.R); bytes[i * 4 + 1] = ToByte(c.G); bytes[i * 4 + 2] = ToByte(c.B); bytes[i * 4 + 3] = ToByte(c.A);
        }
        fixed (byte* p = bytes)
        {
            var img = new Image { Data = p, Width = pic.Width, Height = pic.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Point);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    public static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        foreach (var t in byPicture.Values) Raylib.UnloadTexture(t);
        byPicture.Clear();
    }
}

/// <summary>
/// Draws a scene into the 1280×720 logical picture: world sprites and particles through the main
/// camera (sorting order, then lower on screen in front), world widgets, then screen widgets.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private enum ItemKind : byte { Sprite, Particles, Widget }

    private struct Item
    {
        public ItemKind Kind;
        public int Order;
        public float Y;
        public int Seq;
        public Component Source;
    }

    private readonly TextureCache textures = new();
    private readonly List<SpriteView> sprites = new();
    private readonly List<Particles> particles = new();
    private readonly List<Widget> widgets = new();
    private readonly List<Widget> screenWidgets = new();
    private readonly List<(int Order, int Index)> screenOrder = new();
    private Item[] items = new Item[1024];
    private int itemCount;
    private static readonly IComparer<Item> ItemOrder = Comparer<Item>.Create(CompareItems);
    private readonly List<string> lines = new();

    public SceneRenderer(Font font) { Font = font; }

    /// <summary>The focus ring is drawn while keys or a pad drive the panels.</summary>
    private bool showFocus;

    public Font Font { get; }
    public TextureCache Textures => textures;
    /// <summary>Sprites drawn in the last frame (for the benchmark and the log).</summary>
    public int LastSpriteCount { get; private set; }
    public int LastParticleCount { get; private set; }

    public void Draw(Scene scene)
    {
        var cam = CameraView.Main(scene);
        showFocus = FocusRing.Shown(scene.Host.Input);
        Raylib.ClearBackground(cam is null ? Color.Black : ToColor(cam.Background));

        sprites.Clear(); particles.Clear(); widgets.Clear(); screenWidgets.Clear();
        scene.FindComponents(sprites);
        scene.FindComponents(particles);
        scene.FindComponents(widgets);

        itemCount = 0;
        int seq = 0, spriteCount = 0, particleCount = 0;
        foreach (var s in sprites)
        {
            if (!s.Enabled || s.Picture is null || s.Color.A <= 0) continue;
            Add(ItemKind.Sprite, s.SortingOrder, s.Object.Position.Y, seq++, s);
            spriteCount++;
        }
        foreach (var p in particles)
        {
            if (!p.Enabled || p.ParticleCount == 0) continue;
            Add(ItemKind.Particles, p.SortingOrder, p.Object.Position.Y, seq++, p);
            particleCount += p.ParticleCount;
        }
        foreach (var w in widgets)
        {
            if (!w.Enabled) continue;
            if (w.Space == WidgetSpace.World) Add(ItemKind.Widget, w.SortingOrder + 10000, w.Object.Position.Y, seq++, w);
            else screenWidgets.Add(w);
        }
        LastSpriteCount = spriteCount;
        LastParticleCount = particleCount;

        if (cam is not null)
        {
            var c = cam.Object.Position;
            float zoom = Letterbox.LogicalHeight / (2f * MathF.Max(0.01f, cam.OrthographicSize));
            Raylib.BeginMode2D(new Camera2D(new Vector2(Letterbox.LogicalWidth / 2f, Letterbox.LogicalHeight / 2f), new Vector2(c.X, -c.Y), 0f, zoom));
            Array.Sort(items, 0, itemCount, ItemOrder);
            for (int i = 0; i < itemCount; i++)
            {
                ref var it = ref items[i];
                switch (it.Kind)
                {
                    case ItemKind.Sprite: DrawSprite((SpriteView)it.Source); break;
                    case ItemKind.Particles: DrawParticles((Particles)it.Source); break;
                    default: DrawWidget((Widget)it.Source, world: true); break;
                }
            }
            Raylib.EndMode2D();
        }

        // Screen widgets: sorting order, ties in scene order (a stable sort).
        screenOrder.Clear();
        for (int i = 0; i < screenWidgets.Count; i++) screenOrder.Add((screenWidgets[i].SortingOrder, i));
        screenOrder.Sort();
        foreach (var (_, i) in screenOrder) DrawWidget(screenWidgets[i], world: false);
        for (int i = 0; i < itemCount; i++) items[i].Source = null!;
    }

    private void Add(ItemKind kind, int order, float y, int seq, Component src)
    {
        if (itemCount == items.Length) Array.Resize(ref items, items.Length * 2);
        items[itemCount++] = new Item { Kind = kind, Order = order, Y = y, Seq = seq, Source = src };
    }

    /// <summary>Lower sorting order first; within one order, higher on the map first (so nearer things cover farther ones).</summary>
    private static int CompareItems(Item a, Item b)
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Y.CompareTo(a.Y);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    }

    // ----- world -----

    private void DrawSprite(SpriteView s)
    {
        var pic = s.Picture!;
        var obj = s.Object;
        var pos = obj.Position;
        var scale = obj.LossyScale;
        float w = (s.Size.X != 0 ? s.Size.X : pic.WorldWidth) * scale.X;
        float h = (s.Size.Y != 0 ? s.Size.Y : pic.WorldHeight) * scale.Y;
        // A half turn about the vertical axis (an enemy facing +x) shows in the plane as a mirror, not a half turn.
        var rot = obj.Rotation;
        var ax = Vector3.Transform(Vector3.UnitX, rot);
        var ay = Vector3.Transform(Vector3.UnitY, rot);
        bool mirrored = ax.X * ay.Y - ax.Y * ay.X < 0;
        float degrees = mirrored ? MathF.Atan2(-ax.Y, -ax.X) * Angles.Rad2Deg : Angles.ZDegrees(rot);
        if (mirrored) w = -w;
        DrawPicture(textures.Get(pic), pic, new Vector2(pos.X, -pos.Y), w, h, degrees, s.FlipX, s.FlipY, ToColor(s.Color));
    }

    /// <summary>
    /// Draws a picture centred on its pivot at a y-down point; a negative width or height mirrors it
    /// about the pivot, and the rotation is counter-clockwise degrees as in the world.
    /// </summary>
    public static void DrawPicture(Texture2D tex, Picture pic, Vector2 at, float w, float h, float degrees, bool flipX, bool flipY, Color tint)
    {
        bool fx = (w < 0) ^ flipX, fy = (h < 0) ^ flipY;
        float aw = MathF.Abs(w), ah = MathF.Abs(h);
        var src = new Rectangle(0, 0, fx ? -pic.Width : pic.Width, fy ? -pic.Height : pic.Height);
        float ox = (fx ? 1 - pic.PivotX : pic.PivotX) * aw;
        float oy = (fy ? pic.PivotY : 1 - pic.PivotY) * ah;
        Raylib.DrawTexturePro(tex, src, new Rectangle(at.X, at.Y, aw, ah), new Vector2(ox, oy), -degrees, tint);
    }

    private static void DrawParticles(Particles p)
    {
        var live = p.Live;
        for (int i = 0; i < live.Count; i++)
        {
            var q = live[i];
            float sz = MathF.Max(0.01f, q.Size);
            Raylib.DrawRectangleV(new Vector2(q.Position.X - sz / 2, -q.Position.Y - sz / 2), new Vector2(sz, sz), ToColor(p.ColorAt(q)));
        }
    }

    // ----- widgets -----

    /// <summary>A widget's rectangle in the current drawing space (y down): reference pixels or world units.</summary>
    private static Rectangle RectOf(Widget w, bool world)
    {
        if (!world)
        {
            var (tl, sz) = w.ReferenceRect();
            return new Rectangle(tl.X, tl.Y, sz.X, sz.Y);
        }
        var (bl, wsz) = w.WorldRect();
        return new Rectangle(bl.X, -(bl.Y + wsz.Y), wsz.X, wsz.Y);
    }

    private void DrawWidget(Widget w, bool world)
    {
        var r = RectOf(w, world);
        // Thin lines and shadows are a couple of reference pixels; in world space scale them with the widget.
        float px = world ? MathF.Max(r.Height, 0.0001f) / 40f : 1f;
        switch (w)
        {
            case TextLabel t: DrawLabel(t, r, px); break;
            case ImageWidget i: DrawImage(i, r); break;
            case ButtonWidget b: DrawButton(b, r, px); break;
            case SliderWidget s: DrawSlider(s, r, px); break;
            case Stick st: DrawStick(st, r, world); break;
        }
        if (w.Focused && showFocus) FocusRing.Draw(r);
    }

    private void DrawLabel(TextLabel t, Rectangle r, float px)
    {
        if (string.IsNullOrEmpty(t.Text)) return;
        DrawText(t.Text, r, t.FontSize * t.UiScaleFactor, t.Align, ToColor(t.Color), t.Shadow, t.WordWrap, px);
    }

    public void DrawText(string text, Rectangle r, float size, TextAlign align, Color color, bool shadow, bool wrap, float px = 1f)
    {
        float spacing = size / 32f;
        SplitLines(text, wrap ? r.Width : float.PositiveInfinity, size, spacing);
        float lineH = size * 1.15f;
        float y = r.Y + (r.Height - lineH * lines.Count) / 2f + (lineH - size) / 2f;
        foreach (var line in lines)
        {
            var m = Raylib.MeasureTextEx(Font, line, size, spacing);
            float x = align switch
            {
                TextAlign.Left => r.X,
                TextAlign.Right => r.X + r.Width - m.X,
                _ => r.X + (r.Width - m.X) / 2f,
            };
            if (shadow) Raylib.DrawTextEx(Font, line, new Vector2(x + 2 * px, y + 2 * px), size, spacing, new Color(0, 0, 0, (int)(color.A * 0.6f)));
            Raylib.DrawTextEx(Font, line, new Vector2(x, y), size, spacing, color);
            y += lineH;
        }
    }

    private void SplitLines(string text, float maxWidth, float size, float spacing)
    {
        lines.Clear();
        foreach (var para in text.Split('\n'))
        {
            if (float.IsPositiveInfinity(maxWidth)) { lines.Add(para); continue; }
            var words = para.Split(' ');
            string cur = "";
            foreach (var word in words)
            {
                string next = cur.Length == 0 ? word : cur + " " + word;
                if (cur.Length > 0 && Raylib.MeasureTextEx(Font, next, size, spacing).X > maxWidth) { lines.Add(cur); cur = word; }
                else cur = next;
            }
            lines.Add(cur);
        }
    }

    private void DrawImage(ImageWidget i, Rectangle r)
    {
        var tint = ToColor(i.Color);
        if (tint.A == 0) return;
        float f = i.Filled ? i.FillAmount : 1f;
        if (f <= 0) return;
        Texture2D? tex = i.Picture is null ? null : textures.Get(i.Picture);
        int tw = i.Picture?.Width ?? 1, th = i.Picture?.Height ?? 1;
        if (!i.Filled || f >= 1f || i.FillDirection != FillDirection.Radial)
        {
            var src = new Rectangle(0, 0, tw, th);
            var dst = r;
            if (i.Filled && i.FillDirection == FillDirection.Horizontal) { src.Width = tw * f; dst.Width = r.Width * f; }
            else if (i.Filled && i.FillDirection == FillDirection.Vertical)
            {
                src.Y = th * (1 - f); src.Height = th * f;
                dst.Y = r.Y + r.Height * (1 - f); dst.Height = r.Height * f;
            }
            if (tex is { } t) Raylib.DrawTexturePro(t, src, dst, Vector2.Zero, 0, tint);
            else Raylib.DrawRectangleRec(dst, tint);
            return;
        }
        DrawRadial(tex, r, f, tint);
    }

    /// <summary>The fan's angles, kept between draws: a radial fill is drawn every frame it is shown.</summary>
    private static readonly List<float> fanAngles = new();

    private static void AddIfBefore(List<float> angles, float a, float end)
    {
        if (a < end) angles.Add(a);
    }

    /// <summary>A clockwise sweep from twelve o'clock covering the fraction, as a textured fan clipped to the rectangle.</summary>
    private static void DrawRadial(Texture2D? tex, Rectangle r, float fraction, Color tint)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float hw = r.Width / 2, hh = r.Height / 2;
        float end = fraction * MathF.Tau;
        var angles = fanAngles;
        angles.Clear();
        const int steps = 48;
        for (int k = 0; k <= steps; k++) angles.Add(end * k / steps);
        // Corners, so the fan hugs the rectangle instead of cutting them off.
        float ca = MathF.Atan2(hw, hh);
        AddIfBefore(angles, ca, end);
        AddIfBefore(angles, MathF.PI - ca, end);
        AddIfBefore(angles, MathF.PI + ca, end);
        AddIfBefore(angles, MathF.Tau - ca, end);
        angles.Sort();

        Vector2 Edge(float a)
        {
            var d = new Vector2(MathF.Sin(a), -MathF.Cos(a)); // 0 = up, clockwise on a y-down screen
            float tx = MathF.Abs(d.X) > 1e-6f ? hw / MathF.Abs(d.X) : float.MaxValue;
            float ty = MathF.Abs(d.Y) > 1e-6f ? hh / MathF.Abs(d.Y) : float.MaxValue;
            return c + d * MathF.Min(tx, ty);
        }

        Rlgl.CheckRenderBatchLimit(angles.Count * 3);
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
        Rlgl.TexCoord2f((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawButton(ButtonWidget b, Rectangle r, float px)
    {
        var baseColor = b.Color;
        if (!b.Usable) baseColor = Grey(baseColor);
        else if (b.Pressed) baseColor = Scale(baseColor, 0.75f);
        else if (b.Hovered) baseColor = Scale(baseColor, 1.3f);
        var rr = b.Pressed ? new Rectangle(r.X, r.Y + 2 * px, r.Width, r.Height) : r;
        if (!b.Pressed) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y + 4 * px, r.Width, r.Height), 0.3f, 8, new Color(0, 0, 0, 110));
        Raylib.DrawRectangleRounded(rr, 0.3f, 8, ToColor(baseColor));
        Raylib.DrawRectangleRoundedLinesEx(rr, 0.3f, 8, 2 * px, ToColor(b.Usable ? Scale(baseColor, 1.6f) : Scale(baseColor, 1.2f)));
        var textRect = rr;
        if (b.Icon is not null)
        {
            float s = rr.Height * 0.7f;
            var tex = textures.Get(b.Icon);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, b.Icon.Width, b.Icon.Height), new Rectangle(rr.X + rr.Height * 0.15f, rr.Y + rr.Height * 0.15f, s, s),
                Vector2.Zero, 0, b.Usable ? Color.White : new Color(150, 150, 150, 255));
            textRect = new Rectangle(rr.X + s, rr.Y, rr.Width - s, rr.Height);
        }
        var tc = b.Usable ? b.TextColor : new Rgba(0.62f, 0.62f, 0.66f, b.TextColor.A);
        if (!string.IsNullOrEmpty(b.Label)) DrawText(b.Label, textRect, b.FontSize * b.UiScaleFactor, TextAlign.Center, ToColor(tc), shadow: b.Usable, wrap: false, px);
    }

    private static void DrawSlider(SliderWidget s, Rectangle r, float px)
    {
        float f = Math.Clamp(s.Fraction, 0, 1);
        Raylib.DrawRectangleRounded(r, 1f, 8, new Color(20, 14, 30, 220));
        if (f > 0) Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, MathF.Max(r.Height, r.Width * f), r.Height), 1f, 8, ToColor(s.Color));
        var knob = new Vector2(r.X + r.Width * f, r.Y + r.Height / 2);
        float kr = r.Height * (s.Dragging ? 0.85f : 0.75f);
        Raylib.DrawCircleV(knob + new Vector2(0, 2 * px), kr, new Color(0, 0, 0, 120));
        Raylib.DrawCircleV(knob, kr, new Color(236, 230, 242, 255));
        Raylib.DrawCircleV(knob, kr * 0.55f, ToColor(s.Color));
    }

    private static void DrawStick(Stick s, Rectangle r, bool world)
    {
        var c = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        float baseR = MathF.Min(r.Width, r.Height) / 2;
        bool live = s.Dragging || s.DrivenBy is not null && s.Value != Vector2.Zero;
        Raylib.DrawCircleV(c, baseR, new Color(20, 14, 30, live ? 150 : 100));
        Raylib.DrawRing(c, baseR - MathF.Max(2, baseR * 0.04f), baseR, 0, 360, 48, new Color(200, 190, 230, live ? 200 : 120));
        float travel = world ? baseR * 0.6f : MathF.Min(s.Radius, baseR);
        var knob = c + new Vector2(s.Value.X, -s.Value.Y) * travel;
        Raylib.DrawCircleV(knob, baseR * 0.42f, new Color(143, 127, 214, live ? 235 : 170));
        Raylib.DrawCircleV(knob - new Vector2(baseR * 0.1f), baseR * 0.2f, new Color(200, 190, 240, live ? 200 : 120));
    }

    // ----- colours -----

    public static Color ToColor(Rgba c) => new(TextureCache.ToByte(c.R), TextureCache.ToByte(c.G), TextureCache.ToByte(c.B), TextureCache.ToByte(c.A));

    private static Rgba Scale(Rgba c, float k) => new(MathF.Min(1, c.R * k), MathF.Min(1, c.G * k), MathF.Min(1, c.B * k), c.A);

    private static Rgba Grey(Rgba c)
    {
        float l = 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
        float g = 0.22f + l * 0.4f;
        return new Rgba(g, g, g, c.A * 0.85f);
    }

    public void Dispose() => textures.Dispose();
}
