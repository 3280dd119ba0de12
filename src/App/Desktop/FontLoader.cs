using System.Diagnostics;
using Raylib_cs;
using Undercroft.Engine;

namespace Undercroft.App.Desktop;

/// <summary>
/// Finds and loads a TTF with Latin and Cyrillic glyphs (the game speaks Ukrainian). Any failure
/// falls back to raylib's built-in font with one log line.
/// </summary>
public static class FontLoader
{
    public const string EnvVar = "UNDERCROFT_FONT";
    public const int BaseSize = 64;

    /// <summary>Latin, Latin-1, Latin Extended-A, Cyrillic and the punctuation the text uses.</summary>
    public static int[] Codepoints()
    {
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        for (int c = 160; c <= 383; c++) cps.Add(c);
        for (int c = 0x400; c <= 0x4FF; c++) cps.Add(c);
        cps.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2116, 0x2190, 0x2191, 0x2192, 0x2193, 0x00D7, 0x2605, 0x2665 });
        return cps.Distinct().ToArray();
    }

    /// <summary>The font file to use: fc-match's DejaVu Sans, a search of /usr/share/fonts, then UNDERCROFT_FONT.</summary>
    public static string? Find(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        var fromFc = FcMatch();
        if (fromFc is not null) return fromFc;
        foreach (var root in new[] { "/usr/share/fonts", "/usr/local/share/fonts" })
        {
            if (!Directory.Exists(root)) continue;
            try
            {
                var hit = Directory.EnumerateFiles(root, "DejaVuSans.ttf", SearchOption.AllDirectories).FirstOrDefault();
                if (hit is not null) return hit;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        var set = env(EnvVar);
        return !string.IsNullOrWhiteSpace(set) && File.Exists(set) ? set : null;
    }

    private static string? FcMatch()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add("--format=%{file}");
            psi.ArgumentList.Add("DejaVu Sans:style=Book");
            using var p = Process.Start(psi);
            if (p is null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            // fc-match always answers with something; only take a DejaVu Sans file.
            return File.Exists(file) && Path.GetFileName(file).StartsWith("DejaVuSans", StringComparison.OrdinalIgnoreCase) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>
    /// Finds the font and draws its glyphs into an atlas on a worker thread, so that work overlaps
    /// the window opening; <see cref="Load"/> then only uploads the atlas. Nothing here needs the window.
    /// </summary>
    /// <param name="cacheDir">Where the atlas is kept between runs (null: built every time).</param>
    public static Task<PreparedFont> StartPreparing(string? cacheDir = null) => Task.Run(() => PreparedFont.Build(Find(), cacheDir));

    /// <summary>The font for the window (which must be open), from <paramref name="preparing"/> when given.</summary>
    public static Font Load(GameLog log, Task<PreparedFont>? preparing = null)
    {
        string? path = null;
        try
        {
            var prepared = preparing?.GetAwaiter().GetResult() ?? PreparedFont.Build(Find());
            path = prepared.Path;
            if (path is null)
            {
                log.Warn("font: DejaVuSans.ttf not found (set UNDERCROFT_FONT); using the built-in font, Cyrillic will not show");
                return Raylib.GetFontDefault();
            }
            var font = prepared.Upload();
            if (font.Texture.Id == 0 || font.GlyphCount <= 0)
            {
                log.Warn($"font: could not load {path}; using the built-in font");
                return Raylib.GetFontDefault();
            }
            if (font.Texture.Mipmaps <= 1) Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            log.Write($"font: {path} ({font.GlyphCount} glyphs)");
            return font;
        }
        catch (Exception e)
        {
            log.Warn($"font: loading {path ?? "a font"} failed ({e.GetType().Name}); using the built-in font");
            return Raylib.GetFontDefault();
        }
    }
}

/// <summary>
/// A font's glyphs rasterised and packed into one image, not yet a texture: the same steps and
/// padding raylib's own font loading takes, split so the part without the window can run early.
/// </summary>
public sealed unsafe class PreparedFont : IDisposable
{
    private const int Padding = 4; // raylib's default glyph padding for TTF fonts

    private GlyphInfo* glyphs;
    private Rectangle* recs;
    private Image atlas;
    private int count;

    private PreparedFont(string? path) { Path = path; }

    /// <summary>The font file; null when none was found.</summary>
    public string? Path { get; }

    /// <summary>Whether the atlas came from the cache rather than being drawn.</summary>
    public bool FromCache { get; private set; }
    public int GlyphCount => glyphs == null ? 0 : count;
    public int AtlasWidth => atlas.Width;
    public int AtlasHeight => atlas.Height;
    public int AtlasMipmaps => atlas.Mipmaps;

    /// <summary>The atlas from the cache when it was made from the same file and glyph set, else drawn anew (and cached).</summary>
    public static PreparedFont Build(string? path, string? cacheDir = null)
    {
        var p = new PreparedFont(path);
        if (path is null) return p;
        string? cache = cacheDir is null ? null : System.IO.Path.Combine(cacheDir, CacheName);
        string key = CacheKey(path);
        if (cache is null || !p.TryRead(cache, key))
        {
            p.Draw(path);
            if (cache is not null && p.glyphs != null) p.TryWrite(cache, key);
        }
        if (p.glyphs != null) p.atlas = WithMipmaps(p.atlas);
        return p;
    }

    /// <summary>
    /// The image with its whole mipmap chain (each level the 2×2 average of the one above), or the
    /// image itself when its format is not one byte per channel. Made here, on the worker, because
    /// generating them on a software GL took 100–150 ms of the first frame. The image's memory is
    /// replaced (raylib's allocator, as the texture upload frees it so).
    /// </summary>
    public static Image WithMipmaps(Image image)
    {
        int bpp = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => 1,
            PixelFormat.UncompressedGrayAlpha => 2,
            PixelFormat.UncompressedR8G8B8 => 3,
            PixelFormat.UncompressedR8G8B8A8 => 4,
            _ => 0,
        };
        if (bpp == 0 || image.Mipmaps != 1 || image.Width <= 0 || image.Height <= 0 || image.Data == null) return image;
        int levels = MipLevels(image.Width, image.Height);
        long total = 0;
        for (int i = 0, w = image.Width, h = image.Height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * bpp;
        var data = (byte*)Raylib.MemAlloc((uint)total);
        long top = (long)image.Width * image.Height * bpp;
        Buffer.MemoryCopy(image.Data, data, total, top);
        byte* src = data;
        int sw = image.Width, sh = image.Height;
        for (int level = 1; level < levels; level++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            byte* dst = src + (long)sw * sh * bpp;
            for (int y = 0; y < dh; y++)
            {
                byte* row0 = src + (long)Math.Min(2 * y, sh - 1) * sw * bpp;
                byte* row1 = src + (long)Math.Min(2 * y + 1, sh - 1) * sw * bpp;
                byte* o = dst + (long)y * dw * bpp;
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1) * bpp, x1 = Math.Min(2 * x + 1, sw - 1) * bpp;
                    for (int c = 0; c < bpp; c++)
                        o[x * bpp + c] = (byte)((Half(row0[x0 + c], row0[x1 + c]) + Half(row1[x0 + c], row1[x1 + c]) + 1) >> 1);
                }
            }
            src = dst; sw = dw; sh = dh;
        }
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = levels;
        return image;
    }

    // Rounded halves across, then down: what a software GL's generated levels hold, to the bit.
    private static int Half(int a, int b) => (a + b + 1) >> 1;

    /// <summary>Levels down to 1×1, as raylib counts them for a generated chain.</summary>
    public static int MipLevels(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    public const string CacheName = "font-atlas.bin";
    private const int MaxAtlasSide = 8192;
    private const string CacheMagic = "undercroft font atlas 1";

    private static string CacheKey(string path)
    {
        var info = new FileInfo(path);
        return $"{info.FullName}|{info.Length}|{info.LastWriteTimeUtc.Ticks}|{FontLoader.BaseSize}|{Padding}|{string.Join(',', FontLoader.Codepoints())}";
    }

    private void Draw(string path)
    {
        var data = File.ReadAllBytes(path);
        var cps = FontLoader.Codepoints();
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = Raylib.LoadFontData(d, data.Length, FontLoader.BaseSize, c, cps.Length, FontType.Default);
        if (glyphs == null) return;
        count = cps.Length;
        Rectangle* r = null;
        atlas = Raylib.GenImageFontAtlas(glyphs, &r, count, FontLoader.BaseSize, Padding, 0);
        recs = r;
        // Each glyph keeps its own image cut from the atlas, as a loaded font's glyphs do.
        for (int i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
        }
    }

    // The cache holds the atlas pixels and each glyph's metrics and place; the glyph images are cut
    // from the atlas again. Memory goes through raylib's allocator, since the font frees it so.
    private bool TryRead(string cache, string key)
    {
        try
        {
            // The guarded reader: a FIFO or a device at the name would block or flood the start.
            var read = Engine.SafeFile.Read(cache, MaxCacheBytes);
            if (read.Outcome != Engine.ReadOutcome.Ok) return false;
            using var r = new BinaryReader(new MemoryStream(read.Bytes!));
            if (r.ReadString() != CacheMagic || r.ReadString() != key) return false;
            int n = r.ReadInt32(), w = r.ReadInt32(), h = r.ReadInt32(), format = r.ReadInt32(), size = r.ReadInt32();
            // A damaged file must not make raylib allocate or read out of bounds: every size is checked.
            if (n != FontLoader.Codepoints().Length || w is <= 0 or > MaxAtlasSide || h is <= 0 or > MaxAtlasSide
                || format != (int)PixelFormat.UncompressedGrayAlpha || size != w * h * 2) return false;
            var pixels = r.ReadBytes(size);
            if (pixels.Length != size) return false;
            var metrics = new GlyphInfo[n];
            var places = new Rectangle[n];
            for (int i = 0; i < n; i++)
            {
                metrics[i] = new GlyphInfo { Value = r.ReadInt32(), OffsetX = r.ReadInt32(), OffsetY = r.ReadInt32(), AdvanceX = r.ReadInt32() };
                var q = places[i] = new Rectangle(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
                if (!(q.X >= 0 && q.Y >= 0 && q.Width >= 0 && q.Height >= 0 && q.X + q.Width <= w && q.Y + q.Height <= h)) return false;
            }
            if (r.BaseStream.Position != r.BaseStream.Length) return false;
            var g = (GlyphInfo*)Raylib.MemAlloc((uint)(n * sizeof(GlyphInfo)));
            var rc = (Rectangle*)Raylib.MemAlloc((uint)(n * sizeof(Rectangle)));
            var data = (byte*)Raylib.MemAlloc((uint)size);
            pixels.CopyTo(new Span<byte>(data, size));
            metrics.CopyTo(new Span<GlyphInfo>(g, n));
            places.CopyTo(new Span<Rectangle>(rc, n));
            atlas = new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = (PixelFormat)format };
            glyphs = g; recs = rc; count = n;
            for (int i = 0; i < n; i++) glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            FromCache = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException) { return false; }
    }

    /// <summary>The atlas at its largest, with its metrics: past this a file is no cache of ours.</summary>
    private const int MaxCacheBytes = MaxAtlasSide * MaxAtlasSide * 2 + (1 << 20);

    private void TryWrite(string cache, string key)
    {
        try
        {
            var buffer = new MemoryStream();
            using (var w = new BinaryWriter(buffer, System.Text.Encoding.UTF8, leaveOpen: true))
            {
                int size = Raylib.GetPixelDataSize(atlas.Width, atlas.Height, atlas.Format);
                w.Write(CacheMagic); w.Write(key);
                w.Write(count); w.Write(atlas.Width); w.Write(atlas.Height); w.Write((int)atlas.Format); w.Write(size);
                w.Write(new ReadOnlySpan<byte>(atlas.Data, size));
                for (int i = 0; i < count; i++)
                {
                    var g = glyphs[i]; var rc = recs[i];
                    w.Write(g.Value); w.Write(g.OffsetX); w.Write(g.OffsetY); w.Write(g.AdvanceX);
                    w.Write(rc.X); w.Write(rc.Y); w.Write(rc.Width); w.Write(rc.Height);
                }
            }
            // An exclusive temp renamed into place: a link planted at the name is replaced, never written through.
            Engine.AtomicFile.WriteAllBytes(cache, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Makes the atlas a texture (on the window's thread, once it is open); an empty font when nothing was built.</summary>
    public Font Upload()
    {
        if (glyphs == null) return default;
        var font = new Font
        {
            BaseSize = FontLoader.BaseSize, GlyphCount = count, GlyphPadding = Padding,
            Texture = Raylib.LoadTextureFromImage(atlas), Recs = recs, Glyphs = glyphs,
        };
        Raylib.UnloadImage(atlas);
        atlas = default;
        glyphs = null; recs = null; // the font owns them now
        return font;
    }

    /// <summary>Frees what was built and never uploaded.</summary>
    public void Dispose()
    {
        if (glyphs == null) return;
        Raylib.UnloadFontData(glyphs, count);
        Raylib.MemFree(recs);
        Raylib.UnloadImage(atlas);
        glyphs = null; recs = null; atlas = default;
    }
}
