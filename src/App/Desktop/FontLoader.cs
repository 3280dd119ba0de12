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

    public static Font Load(GameLog log)
    {
        string? path = null;
        try
        {
            path = Find();
            if (path is null)
            {
                log.Warn("font: DejaVuSans.ttf not found (set UNDERCROFT_FONT); using the built-in font, Cyrillic will not show");
                return Raylib.GetFontDefault();
            }
            var cps = Codepoints();
            var font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
            if (font.Texture.Id == 0 || font.GlyphCount <= 0)
            {
                log.Warn($"font: could not load {path}; using the built-in font");
                return Raylib.GetFontDefault();
            }
            Raylib.GenTextureMipmaps(ref font.Texture);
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
