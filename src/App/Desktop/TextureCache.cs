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
