using System.Buffers.Binary;
using System.IO.Compression;
using Undercroft.Engine;
using Undercroft.Game.Content;

namespace Undercroft.Icons;

/// <summary>
/// Writes the program's icon for the release archives: a PNG for Linux desktop entries, an ICO for the
/// Windows executable and an ICNS for the macOS bundle, every size drawn from the one pixel map.
/// Usage: Undercroft.Icons OUTDIR
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1) { Console.Error.WriteLine("usage: Undercroft.Icons OUTDIR"); return 2; }
        Directory.CreateDirectory(args[0]);
        File.WriteAllBytes(Path.Combine(args[0], "undercroft.png"), Png(IconArt.Scaled(16)));
        // Windows picks the nearest size for each place it shows the icon.
        File.WriteAllBytes(Path.Combine(args[0], "undercroft.ico"), Ico(new[] { 1, 2, 3, 16 }));
        File.WriteAllBytes(Path.Combine(args[0], "undercroft.icns"), Icns());
        return 0;
    }

    /// <summary>An 8-bit RGBA PNG of the picture (rows top down, no filtering).</summary>
    public static byte[] Png(Picture pic)
    {
        var raw = new byte[pic.Height * (pic.Width * 4 + 1)];
        int o = 0;
        for (int y = 0; y < pic.Height; y++)
        {
            raw[o++] = 0;
            for (int x = 0; x < pic.Width; x++)
            {
                var c = pic.Pixels[y * pic.Width + x];
                raw[o++] = Byte(c.R); raw[o++] = Byte(c.G); raw[o++] = Byte(c.B); raw[o++] = Byte(c.A);
            }
        }
        using var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true)) zs.Write(raw);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, pic.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), pic.Height);
        header[8] = 8; header[9] = 6; // 8 bits per channel, RGBA
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string kind, byte[] data)
    {
        Span<byte> n = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(n, data.Length);
        s.Write(n);
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)kind[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(n, Crc32(typed));
        s.Write(n);
    }

    private static uint Crc32(byte[] data)
    {
        uint crc = 0xffffffff;
        foreach (var b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xedb88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>An ICO holding one PNG per scale of the 16-pixel icon (PNG entries are read since Windows Vista).</summary>
    public static byte[] Ico(int[] scales)
    {
        var images = scales.Select(s => (Size: 16 * s, Data: Png(IconArt.Scaled(s)))).ToArray();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)images.Length);
        int offset = 6 + 16 * images.Length;
        foreach (var (size, data) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)0); w.Write((byte)0);
            w.Write((ushort)1); w.Write((ushort)32);
            w.Write(data.Length); w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in images) w.Write(data);
        return ms.ToArray();
    }

    /// <summary>An ICNS of PNG entries: 32 (icp5), 64 (icp6), 128 (ic07), 256 (ic08) and 512 (ic09) pixels.</summary>
    public static byte[] Icns()
    {
        var entries = new (string Kind, int Scale)[] { ("icp5", 2), ("icp6", 4), ("ic07", 8), ("ic08", 16), ("ic09", 32) };
        using var body = new MemoryStream();
        Span<byte> n = stackalloc byte[4];
        foreach (var (kind, scale) in entries)
        {
            var data = Png(IconArt.Scaled(scale));
            body.Write(System.Text.Encoding.ASCII.GetBytes(kind));
            BinaryPrimitives.WriteInt32BigEndian(n, data.Length + 8);
            body.Write(n);
            body.Write(data);
        }
        using var file = new MemoryStream();
        file.Write("icns"u8);
        BinaryPrimitives.WriteInt32BigEndian(n, (int)body.Length + 8);
        file.Write(n);
        body.WriteTo(file);
        return file.ToArray();
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
