using System.Numerics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Draws a scene into the 1280×720 logical picture: world sprites and particles through the main
/// camera (sorting order, then lower on screen in front), world widgets, then screen widgets.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private readonly TextureCache textures;
    private readonly DrawList list = new();
    private readonly WidgetPainter painter;

    /// <param name="preparedPixels">Pictures' pixels converted ahead (see <see cref="TextureCache"/>).</param>
    public SceneRenderer(Font font, Dictionary<int, byte[]>? preparedPixels = null)
    {
        textures = new TextureCache(preparedPixels);
        painter = new WidgetPainter(font, textures);
    }

    public Font Font => painter.Font;
    public TextureCache Textures => textures;
    /// <summary>Sprites drawn in the last frame (for the benchmark and the log).</summary>
    public int LastSpriteCount => list.SpriteCount;
    public int LastParticleCount => list.ParticleCount;

    public void Draw(Scene scene)
    {
        list.Build(scene);
        painter.ShowFocus = FocusRing.Shown(scene.Host.Input);
        var cam = list.Camera;
        Raylib.ClearBackground(cam is null ? Color.Black : ToColor(cam.Background));

        if (cam is not null)
        {
            var c = cam.Object.Position;
            Raylib.BeginMode2D(new Camera2D(new Vector2(scene.Host.ScreenWidth / 2f, scene.Host.ScreenHeight / 2f), new Vector2(c.X, -c.Y), 0f, list.PixelsPerUnit));
            var items = list.Items;
            for (int i = 0; i < list.Count; i++)
            {
                ref var it = ref items[i];
                switch (it.Kind)
                {
                    case DrawKind.Sprite: DrawSprite((SpriteView)it.Source); break;
                    case DrawKind.Particles: DrawParticles((Particles)it.Source); break;
                    default: painter.Draw((Widget)it.Source, world: true); break;
                }
            }
            Raylib.EndMode2D();
        }

        for (int i = 0; i < list.ScreenCount; i++) painter.Draw(list.ScreenWidget(i), world: false);
        list.Clear();
    }

    /// <summary>Text in the logical picture's pixels (the ad card and other overlays drawn after the scene).</summary>
    public void DrawText(string text, Rectangle r, float size, TextAlign align, Color color, bool shadow, bool wrap) =>
        painter.DrawText(text, r, size, align, color, shadow, wrap);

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
        float flash = s.FlashAt(obj.Scene!.Host.Time.Elapsed);
        var shift = s.DrawOffset + s.Jolt * flash;
        var at = new Vector2(pos.X + shift.X, -pos.Y - shift.Y);
        var tex = textures.Get(pic);
        DrawPicture(tex, pic, at, w, h, degrees, s.FlipX, s.FlipY, ToColor(s.Color));
        if (flash <= 0) return;
        // The same picture added on top in white: the sprite's shape lights up, whatever its colours.
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawPicture(tex, pic, at, w, h, degrees, s.FlipX, s.FlipY, new Color(255, 255, 255, (int)(255 * flash * (s.Color.A))));
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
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

    public static Color ToColor(Rgba c) => WidgetPainter.ToColor(c);

    public void Dispose() => textures.Dispose();
}
