using System.Numerics;

namespace Undercroft.Engine;

/// <summary>The orthographic camera: its object's position is the view centre.</summary>
public sealed class CameraView : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize = 9f;
    public Rgba Background = Rgba.Hex(0x14101c);
    public bool IsMain = true;

    /// <summary>Screen pixel (origin top-left) to world point, for a screen of the given size.</summary>
    public Vector2 ScreenToWorld(Vector2 screen, int screenWidth, int screenHeight)
    {
        float unitsPerPixel = 2f * OrthographicSize / screenHeight;
        var c = Object.Position;
        return new Vector2(c.X + (screen.X - screenWidth / 2f) * unitsPerPixel,
                           c.Y - (screen.Y - screenHeight / 2f) * unitsPerPixel);
    }

    public Vector2 ScreenToWorld(Vector2 screen) => ScreenToWorld(screen, Host.ScreenWidth, Host.ScreenHeight);

    public Vector2 WorldToScreen(Vector2 world, int screenWidth, int screenHeight)
    {
        float pixelsPerUnit = screenHeight / (2f * OrthographicSize);
        var c = Object.Position;
        return new Vector2(screenWidth / 2f + (world.X - c.X) * pixelsPerUnit,
                           screenHeight / 2f - (world.Y - c.Y) * pixelsPerUnit);
    }

    /// <summary>The main camera of a scene: the first active camera marked main.</summary>
    public static CameraView? Main(Scene scene)
    {
        // Asked every frame by aiming and drawing, so the search reuses one buffer.
        var list = buffer ??= new List<CameraView>();
        list.Clear();
        scene.FindComponents(list);
        CameraView? found = null;
        foreach (var c in list) if (c.IsMain) { found = c; break; }
        found ??= list.Count > 0 ? list[0] : null;
        list.Clear();
        return found;
    }

    [ThreadStatic] private static List<CameraView>? buffer;
}
