/*
 * Tests three separate pieces of preparation: a font atlas with its disk cache, a trial build of a
 * scene, and the layout of text. The font tests pass small native images to
 * PreparedFont.WithMipmaps, and call Build repeatedly on one folder, where FromCache tells whether
 * the cache file was used. The scene test awaits the warm-up and then looks for a data folder left
 * behind. The layout tests use a fake measuring function that counts its calls, which tells a
 * reused layout from a new one.
 */
using Raylib_cs;
using Undercroft.App.Desktop;
using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Weapons;

namespace Undercroft.App.Tests;

/// <summary>The font atlas made off the window's thread: its mipmap chain and its cache in the data folder.</summary>
public sealed unsafe class FontAtlasTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "undercroft-font-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The constructor only names the folder, so in the mipmap tests it does not exist here. Delete
    /// then throws DirectoryNotFoundException, which is an IOException and is swallowed.
    /// </summary>
    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    private static Image GrayAlpha(int w, int h, byte[] pixels)
    {
        // The pixels must lie in memory from Raylib's allocator, because UnloadImage frees them
        // with its counterpart. Grey and alpha take two bytes a pixel, so a 4×2 image needs 16
        // bytes.
        var data = (byte*)Raylib.MemAlloc((uint)pixels.Length);
        pixels.CopyTo(new Span<byte>(data, pixels.Length));
        return new Image { Data = data, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
    }

    [Fact]
    public void Mipmaps_halve_down_to_one_pixel_averaging_across_then_down_with_rounding()
    {
        // 4×2, grey and alpha per pixel.
        var img = PreparedFont.WithMipmaps(GrayAlpha(4, 2, new byte[]
        {
            255, 0,   255, 1,   255, 10,  255, 20,
            255, 2,   255, 4,   255, 30,  255, 255,
        }));
        try
        {
            Assert.Equal(3, img.Mipmaps); // 4×2, 2×1, 1×1
            // The levels lie one after another: 8, 2 and 1 pixels of two bytes each, so they start
            // at bytes 0, 16 and 20. Halves round up; cutting them off would give alphas 1 and 78
            // in the second level instead of 2 and 79.
            var all = new ReadOnlySpan<byte>(img.Data, (4 * 2 + 2 * 1 + 1) * 2).ToArray();
            // (0,1)→1, (2,4)→3, then 1,3→2; (10,20)→15, (30,255)→143, then 15,143→79; then 2,79→41.
            Assert.Equal(new byte[] { 255, 2, 255, 79 }, all[16..20]);
            Assert.Equal(new byte[] { 255, 41 }, all[20..22]);
            Assert.Equal(255, all[0]);
        }
        finally { Raylib.UnloadImage(img); }
    }

    [Fact]
    public void An_image_that_already_has_levels_or_another_format_is_left_as_it_is()
    {
        var img = GrayAlpha(2, 2, new byte[8]);
        // Only the fields change, while the buffer stays at 8 bytes with one level. WithMipmaps
        // has to go by the fields and hand the same image back, which is why a single UnloadImage
        // at the end is enough.
        img.Mipmaps = 2;
        Assert.Equal(2, PreparedFont.WithMipmaps(img).Mipmaps);
        img.Mipmaps = 1;
        img.Format = PixelFormat.UncompressedR32;
        Assert.Equal(1, PreparedFont.WithMipmaps(img).Mipmaps);
        Raylib.UnloadImage(img);
    }

    public static TheoryData<string> Damage => new() { "empty", "truncated", "garbage", "glyph count", "atlas size", "glyph outside", "trailing" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_cache_is_ignored_and_written_anew(string damage)
    {
        var font = FontLoader.Find();
        if (font is null) return; // no DejaVu Sans here: nothing to rasterise
        using (var first = PreparedFont.Build(font, temp))
        {
            Assert.False(first.FromCache);
            Assert.True(first.GlyphCount > 0);
            Assert.True(first.AtlasMipmaps > 1);
        }
        string cache = Path.Combine(temp, PreparedFont.CacheName);
        var good = File.ReadAllBytes(cache);
        // Shows that the undamaged file is accepted; without this, a rebuild after the damage
        // would prove nothing about the damage.
        using (var again = PreparedFont.Build(font, temp)) Assert.True(again.FromCache);

        File.WriteAllBytes(cache, Damaged(good, damage));
        using (var rebuilt = PreparedFont.Build(font, temp))
        {
            Assert.False(rebuilt.FromCache);
            Assert.True(rebuilt.GlyphCount > 0);
        }
        // Byte equality also requires Build to write the same file each time for the same font, so
        // nothing that varies between runs may go into the cache.
        Assert.Equal(good, File.ReadAllBytes(cache));
        using var read = PreparedFont.Build(font, temp);
        Assert.True(read.FromCache);
    }

    private static byte[] Damaged(byte[] good, string how)
    {
        // The header: two strings, then glyph count, width, height, format and pixel bytes as ints.
        using var r = new BinaryReader(new MemoryStream(good));
        // Read only to move past them: the strings carry their own lengths, so the place of the
        // glyph count is known only after both. Width follows 4 bytes later.
        r.ReadString(); r.ReadString();
        int counts = (int)r.BaseStream.Position;
        var bad = (byte[])good.Clone();
        switch (how)
        {
            case "empty": return Array.Empty<byte>();
            case "truncated": return good[..(good.Length / 2)];
            case "garbage": new Random(7).NextBytes(bad); return bad;
            case "glyph count": BitConverter.GetBytes(int.MaxValue).CopyTo(bad, counts); return bad;
            case "atlas size": BitConverter.GetBytes(1 << 20).CopyTo(bad, counts + 4); return bad;
            // The file's length and its header numbers stay as they were, so checks of size and
            // counts would not notice this one.
            case "glyph outside": BitConverter.GetBytes(1e6f).CopyTo(bad, bad.Length - 16); return bad;
            default: return good.Concat(new byte[] { 1, 2, 3 }).ToArray();
        }
    }
}

/// <summary>The throw-away build of the opening scene that runs while the window opens.</summary>
public sealed class SceneWarmUpTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "undercroft-warm-" + Guid.NewGuid().ToString("N"));

    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    /// <summary>
    /// Taken from the command line's own table, so a scene added there is tested here without a
    /// change.
    /// </summary>
    public static TheoryData<string> SceneNames => new(CommandLine.Scenes.Keys);

    [Theory]
    [MemberData(nameof(SceneNames))]
    public async Task It_builds_the_scene_and_keeps_nothing_in_the_data_folder(string scene)
    {
        var o = new AppOptions { DataDir = temp, SceneIndex = CommandLine.Scenes[scene], Autoplay = true };
        bool built = (await SceneWarmUp.Start(o, seed: 4)).Built;
        // Other scenes may report that they were not built, and for them the folder check is what
        // counts.
        if (scene is "menu" or "dungeon") Assert.True(built);
        Assert.False(Directory.Exists(temp));
    }
}

/// <summary>Drawn texts are split and measured when they change, not every frame.</summary>
public sealed class TextLayoutsTests
{
    private int measured;

    // Half the size a character (ten units at size 20).
    private TextLayouts Layouts() => new((text, size) => { measured++; return text.Length * size / 2f; });

    /// <summary>
    /// Drops the zero byte that ends each line, which would otherwise show up in the compared
    /// strings.
    /// </summary>
    private static string[] Lines(TextLines l) => l.Utf8.Select(b => System.Text.Encoding.UTF8.GetString(b, 0, b.Length - 1)).ToArray();

    [Fact]
    public void Lines_break_at_newlines_and_at_words_past_the_width_with_each_line_measured()
    {
        // At ten units a character, "один два" is 80 wide and passes 75, so the line breaks after
        // "один"; "два три" is 70 and fits.
        var l = Layouts().For(new object(), "один два три\nчотири", 75, 1000, 20, wrap: true);
        Assert.Equal(new[] { "один", "два три", "чотири" }, Lines(l));
        Assert.Equal(new[] { 40f, 70f, 60f }, l.Widths);
        Assert.All(l.Utf8, b => Assert.Equal(0, b[^1]));
        Assert.Equal(new[] { "a b", "c" }, Lines(Layouts().For(new object(), "a b\nc", 1000, 1000, 20, wrap: false)));
    }

    [Fact]
    public void The_same_text_in_the_same_box_is_not_split_again_and_any_change_is_seen()
    {
        var layouts = Layouts();
        var label = new object();
        var first = layouts.For(label, "Нова гра", 1000, 1000, 24, wrap: true);
        int after = measured;
        Assert.Same(first, layouts.For(label, "Нова гра", 1000, 1000, 24, wrap: true));
        Assert.Same(first, layouts.For(label, new string("Нова гра".ToCharArray()), 1000, 1000, 24, wrap: true)); // equal text, another string
        Assert.Equal(after, measured);

        Assert.Equal(new[] { "Продовжити" }, Lines(layouts.For(label, "Продовжити", 1000, 1000, 24, wrap: true)));
        // At size 24 a character is 12 wide: "a b" needs 36 and must break, while each letter
        // alone fits in 15.
        Assert.Equal(new[] { "a", "b" }, Lines(layouts.For(label, "a b", 15, 1000, 24, wrap: true)));        // narrower box
        Assert.Equal(new[] { "a b" }, Lines(layouts.For(label, "a b", 1000, 1000, 24, wrap: true)));         // wider again
        // Counted after the last change of width, so any growth comes from the new size alone.
        int before = measured;
        layouts.For(label, "a b", 1000, 1000, 30, wrap: true);                                                 // another size
        Assert.True(measured > before);
        // Another owner with the same text keeps lines of its own.
        Assert.NotSame(layouts.For(new object(), "a b", 1000, 1000, 30, wrap: true), layouts.For(label, "a b", 1000, 1000, 30, wrap: true));
    }

    [Fact]
    public void A_line_too_wide_or_lines_too_tall_shrink_to_fit_their_box_but_no_further_than_readable()
    {
        var wide = Layouts().For(new object(), "abcdefghij", 80, 40, 20, wrap: false); // 100 wide at 20
        // Fitting 100 units into 80 takes a size of 20 × 80 / 100 = 16 at most. The widths are
        // those at the fitted size, not at the size asked for.
        Assert.InRange(wide.FittedSize, 20 * TextFit.MinShrink, 16f);
        Assert.True(wide.Widths[0] <= 80);
        var tall = Layouts().For(new object(), "ab ab ab", 50, 36, 20, wrap: true); // two lines at 20 need 43
        Assert.True(TextFit.Height(tall.Count, tall.FittedSize) <= 36 && tall.FittedSize < 20);
        // 26 letters are 260 wide, so fitting would need a size of about 6; the shrinking stops at
        // its floor and the line stays wider than its box.
        Assert.Equal(20 * TextFit.MinShrink, Layouts().For(new object(), "abcdefghijklmnopqrstuvwxyz", 80, 40, 20, wrap: false).FittedSize, 3);
        Assert.Equal(20f, Layouts().For(new object(), "abc", 80, 40, 20, wrap: false).FittedSize);
    }
}
