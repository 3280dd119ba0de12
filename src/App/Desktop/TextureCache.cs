using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>Textures made once per picture from its pixels (pixel art: point filtering).</summary>
public sealed class TextureCache : IDisposable
{
    private readonly Dictionary<int, Texture2D> byPicture = new();
    private readonly Dictionary<int, byte[]>? prepared;

    /// <param name="prepared">Pictures' pixels already converted (by picture id), taken (and let go) instead of converting again.</param>
    public TextureCache(Dictionary<int, byte[]>? prepared = null) { this.prepared = prepared; }

    public int Count => byPicture.Count;

    public Texture2D Get(Picture pic)
    {
        if (byPicture.TryGetValue(pic.Id, out var t)) return t;
        t = Upload(prepared is not null && prepared.Remove(pic.Id, out var bytes) ? bytes : Pixels(pic), pic);
        byPicture[pic.Id] = t;
        return t;
    }

    public static Texture2D Make(Picture pic) => Upload(Pixels(pic), pic);

    /// <summary>The picture as 8-bit RGBA, as its texture holds it (needs no window: can be made on any thread).</summary>
    public static byte[] Pixels(Picture pic)
    {
        var bytes = new byte[pic.Width * pic.Height * 4];
        for (int i = 0; i < pic.Pixels.Length; i++)
        {
            var c = pic.Pixels[i];
            bytes[i * 4] = ToByte(c.R); bytes[i * 4 + 1] = ToByte(c.G); bytes[i * 4 + 2] = ToByte(c.B); bytes[i * 4 + 3] = ToByte(c.A);
        }
        return bytes;
    }

    private static unsafe Texture2D Upload(byte[] bytes, Picture pic)
    {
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
