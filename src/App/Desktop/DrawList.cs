using Undercroft.Engine;

namespace Undercroft.App.Desktop;

public enum DrawKind : byte { Sprite, Particles, Widget }

/// <summary>One thing to draw in the world pass, with the keys it is ordered by.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public int Order;
    public float Y;
    public int Seq;
    public Component Source;
}

/// <summary>
/// What one frame draws, in drawing order, and how the main camera maps world units to the
/// 1280×720 logical picture. Built without touching the drawing library, so it can be checked headless.
/// </summary>
public sealed class DrawList
{
    /// <summary>World widgets draw above every sprite of the world.</summary>
    public const int WorldWidgetOrder = 10000;

    private readonly List<SpriteView> sprites = new();
    private readonly List<Particles> particles = new();
    private readonly List<Widget> widgets = new();
    private readonly List<Widget> screenWidgets = new();
    private readonly List<(int Order, int Index)> screenOrder = new();
    private DrawItem[] items = new DrawItem[1024];
    private static readonly IComparer<DrawItem> ItemOrder = Comparer<DrawItem>.Create(CompareItems);

    public CameraView? Camera { get; private set; }
    /// <summary>Logical pixels per world unit through the main camera (0 without one).</summary>
    public float PixelsPerUnit { get; private set; }
    public int Count { get; private set; }
    public int SpriteCount { get; private set; }
    public int ParticleCount { get; private set; }
    /// <summary>The world pass in drawing order (valid up to <see cref="Count"/>).</summary>
    public DrawItem[] Items => items;
    public int ScreenCount => screenOrder.Count;

    /// <summary>The i-th screen widget in drawing order: sorting order, ties in scene order.</summary>
    public Widget ScreenWidget(int i) => screenWidgets[screenOrder[i].Index];

    /// <summary>
    /// The letter height a label is drawn at: reference pixels on screen; world units in the world,
    /// where a label's letters never outgrow its box (a size meant as pixels must not fill the view).
    /// </summary>
    public static float TextSize(TextLabel t) => TextSize(t.FontSize, t.Space, t.Size.Y);

    public static float TextSize(float fontSize, WidgetSpace space, float boxHeight) =>
        space == WidgetSpace.World ? MathF.Min(fontSize, MathF.Max(0f, boxHeight)) : fontSize;

    /// <summary>How tall a label's letters are in the logical picture.</summary>
    public float ScreenTextHeight(TextLabel t) => t.Space == WidgetSpace.World ? TextSize(t) * PixelsPerUnit : t.FontSize;

    public void Build(Scene scene)
    {
        Clear();
        Camera = CameraView.Main(scene);
        PixelsPerUnit = Camera is null ? 0f : scene.Host.ScreenHeight / (2f * MathF.Max(0.01f, Camera.OrthographicSize));

        sprites.Clear(); particles.Clear(); widgets.Clear(); screenWidgets.Clear();
        scene.FindComponents(sprites);
        scene.FindComponents(particles);
        scene.FindComponents(widgets);

        int seq = 0, spriteCount = 0, particleCount = 0;
        foreach (var s in sprites)
        {
            if (!s.Enabled || s.Picture is null || s.Color.A <= 0) continue;
            Add(DrawKind.Sprite, s.SortingOrder, s.Object.Position.Y, seq++, s);
            spriteCount++;
        }
        foreach (var p in particles)
        {
            if (!p.Enabled || p.ParticleCount == 0) continue;
            Add(DrawKind.Particles, p.SortingOrder, p.Object.Position.Y, seq++, p);
            particleCount += p.ParticleCount;
        }
        foreach (var w in widgets)
        {
            if (!w.Enabled) continue;
            if (w.Space == WidgetSpace.World) Add(DrawKind.Widget, w.SortingOrder + WorldWidgetOrder, w.Object.Position.Y, seq++, w);
            else screenWidgets.Add(w);
        }
        SpriteCount = spriteCount;
        ParticleCount = particleCount;
        Array.Sort(items, 0, Count, ItemOrder);

        screenOrder.Clear();
        for (int i = 0; i < screenWidgets.Count; i++) screenOrder.Add((screenWidgets[i].SortingOrder, i));
        screenOrder.Sort();
    }

    /// <summary>Drops the frame's references so nothing from a closed scene is kept alive.</summary>
    public void Clear()
    {
        for (int i = 0; i < Count; i++) items[i].Source = null!;
        Count = 0;
    }

    private void Add(DrawKind kind, int order, float y, int seq, Component src)
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[Count++] = new DrawItem { Kind = kind, Order = order, Y = y, Seq = seq, Source = src };
    }

    /// <summary>Lower sorting order first; within one order, higher on the map first (so nearer things cover farther ones).</summary>
    private static int CompareItems(DrawItem a, DrawItem b)
    {
        int c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Y.CompareTo(a.Y);
        return c != 0 ? c : a.Seq.CompareTo(b.Seq);
    }
}
