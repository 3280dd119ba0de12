using System.Buffers.Binary;
using System.Text;
using Undercroft.App;
using Undercroft.Engine;

namespace Undercroft.App.Tests;

/// <summary>
/// Damage of every kind a recording can suffer, each through the program's replay door: cut at every
/// length, single bits flipped across the file, lengths that overrun with a checksum made valid, wrong
/// checksums, foreign formats and builds. Every case must end in exit 2 with one line that gives the
/// reason, before a frame is played. The cases are a fixed number (a seeded draw), so the test's time
/// is bounded by its count of cases, each a parse of a file of a few kilobytes.
/// </summary>
public sealed class ReplayFuzzTests : IClassFixture<ReplayFuzzTests.Recorded>, IDisposable
{
    public sealed class Recorded : IDisposable
    {
        public readonly string Dir = Directory.CreateTempSubdirectory("undercroft-fuzz-").FullName;
        public readonly byte[] Bytes;
        public Recorded()
        {
            var file = Path.Combine(Dir, "run.rec");
            var o = new StringWriter(); var e = new StringWriter();
            int code = AppMain.Run(new[] { "--headless", "--scene", "dungeon", "--seed", "77", "--frames", "150", "--record", file, "--data-dir", Path.Combine(Dir, "data") }, o, e);
            Assert.True(code == 0, e.ToString());
            Bytes = File.ReadAllBytes(file);
        }
        public void Dispose() { try { Directory.Delete(Dir, true); } catch (IOException) { } }
    }

    private readonly byte[] whole;
    private readonly string dir = Directory.CreateTempSubdirectory("undercroft-fuzz-case-").FullName;
    private int n;

    public ReplayFuzzTests(Recorded r) => whole = r.Bytes;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private int HeaderEnd => Array.IndexOf(whole, (byte)'\n', Array.IndexOf(whole, (byte)'\n') + 1) + 1;

    /// <summary>The records as (start, kind, payload length).</summary>
    private List<(int at, byte kind, int length)> Records()
    {
        var list = new List<(int, byte, int)>();
        for (int pos = HeaderEnd; pos < whole.Length;)
        {
            int len = BinaryPrimitives.ReadInt32LittleEndian(whole.AsSpan(pos + 1));
            list.Add((pos, whole[pos], len));
            pos += 9 + len;
        }
        return list;
    }

    /// <summary>Replays the bytes; asserts exit 2, one line, and that no frame was played.</summary>
    private void Refused(byte[] bytes, string what)
    {
        var file = Path.Combine(dir, $"case-{n++}.rec");
        File.WriteAllBytes(file, bytes);
        var o = new StringWriter(); var e = new StringWriter();
        bool played = false;
        int code = ReplayMain.Run(new AppOptions { Replay = file, Headless = true }, o, e, (_, _, _, _) => { played = true; return 0; });
        var lines = e.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(code == AppMain.ExitUsage && !played && lines.Length == 1 && lines[0].StartsWith("Undercroft: cannot replay", StringComparison.Ordinal),
            $"{what}: exit {code}, played {played}, said: {e}{o}");
        File.Delete(file);
    }

    [Fact]
    public void The_undamaged_recording_is_accepted()
    {
        var rec = RunRecording.Parse(whole);
        Assert.Equal(150, rec.Frames.Count);
        Assert.False(rec.Truncated);
    }

    [Fact]
    public void A_file_cut_at_any_length_is_refused()
    {
        // Every length inside the header and the first records, then every 7th byte to the end.
        for (int cut = 0; cut < whole.Length; cut += cut < HeaderEnd + 400 ? 1 : 7)
            Refused(whole[..cut], $"cut to {cut} of {whole.Length} bytes");
        Refused(whole[..^1], "the last byte cut");
    }

    [Fact]
    public void A_single_flipped_bit_anywhere_is_refused()
    {
        var rng = new Random(2027); // a fixed draw: the same 600 cases every run
        var places = Enumerable.Range(0, HeaderEnd).Select(i => (i, rng.Next(8))) // the whole header, one bit per byte
            .Concat(Enumerable.Range(0, 600 - Math.Min(600, HeaderEnd)).Select(_ => (rng.Next(HeaderEnd, whole.Length), rng.Next(8))));
        foreach (var (at, bit) in places)
        {
            var b = (byte[])whole.Clone();
            b[at] ^= (byte)(1 << bit);
            Refused(b, $"bit {bit} of byte {at} flipped");
        }
    }

    [Fact]
    public void Every_record_with_a_wrong_checksum_is_refused()
    {
        foreach (var (at, kind, len) in Records())
        {
            var b = (byte[])whole.Clone();
            b[at + 5 + len] ^= 0xFF;
            Refused(b, $"the checksum of the kind-{kind} record at {at}");
        }
    }

    /// <summary>A record replaced by one with the given payload, its checksum made valid.</summary>
    private byte[] WithRecord(int at, int oldLength, byte kind, byte[] payload)
    {
        var rec = new byte[9 + payload.Length];
        rec[0] = kind;
        BinaryPrimitives.WriteInt32LittleEndian(rec.AsSpan(1), payload.Length);
        payload.CopyTo(rec, 5);
        BinaryPrimitives.WriteUInt32LittleEndian(rec.AsSpan(5 + payload.Length), Crc32(rec.AsSpan(0, 5 + payload.Length)));
        return whole[..at].Concat(rec).Concat(whole[(at + 9 + oldLength)..]).ToArray();
    }

    [Fact]
    public void Lengths_that_overrun_are_refused_even_with_a_valid_checksum()
    {
        var records = Records();
        var (dAt, _, dLen) = records.First(r => r.kind == 2); // a state digest: frame, then its text with a 7-bit length
        var digest = whole.AsSpan(dAt + 5, dLen).ToArray();
        var text = digest[9..]; // one length byte: a digest is under 128 characters here... or two
        int prefix = (digest[8] & 0x80) == 0 ? 1 : 2;
        var body = digest[(8 + prefix)..];
        byte[] Digest(params byte[] lengthBytes) => digest[..8].Concat(lengthBytes).Concat(body).ToArray();
        Refused(WithRecord(dAt, dLen, 2, Digest(0xFF, 0xFF, 0xFF, 0xFF, 0x07)), "a digest text 2 GB long");
        Refused(WithRecord(dAt, dLen, 2, Digest(0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01)), "a digest length of six bytes");
        Refused(WithRecord(dAt, dLen, 2, Digest((byte)(body.Length + 1 | 0x80), (byte)((body.Length + 1) >> 7))), "a digest text one byte past its record");
        Refused(WithRecord(dAt, dLen, 2, digest[..8]), "a digest with no text at all");
        var frameNumberNonsense = (byte[])digest.Clone();
        BinaryPrimitives.WriteInt64LittleEndian(frameNumberNonsense, -5);
        Refused(WithRecord(dAt, dLen, 2, frameNumberNonsense), "a digest of frame -5");

        var (cAt, _, cLen) = records.First(r => r.kind == 4); // a change record: time, mask, then each part with its length
        var change = whole.AsSpan(cAt + 5, cLen).ToArray();
        var overrun = (byte[])change.Clone();
        BinaryPrimitives.WriteUInt16LittleEndian(overrun.AsSpan(5), 0xFFFF);
        Refused(WithRecord(cAt, cLen, 4, overrun), "a changed part 65535 bytes long");
        var keyCount = (byte[])change.Clone();
        keyCount[7] = 0xFF; // the first part's count of held keys
        Refused(WithRecord(cAt, cLen, 4, keyCount), "255 held keys in a part of a few bytes");

        var huge = (byte[])whole.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(huge.AsSpan(cAt + 1), int.MaxValue);
        Refused(huge, "a record 2 GB long");
        BinaryPrimitives.WriteInt32LittleEndian(huge.AsSpan(cAt + 1), -1);
        Refused(huge, "a record of length -1");
        var header = Encoding.ASCII.GetBytes(RunRecording.Magic + "\n{\"format\":2,\"version\":\"").Concat(new byte[17 * 1024 * 1024].Select(_ => (byte)'a')).ToArray();
        Refused(header, "a header line 17 MB long with no end");
    }

    [Fact]
    public void Foreign_formats_and_builds_are_refused()
    {
        var text = Encoding.Latin1.GetString(whole);
        foreach (var format in new[] { "0", "4", "99", "-1", "\"3\"", "2.5" })
            Refused(Encoding.Latin1.GetBytes(text.Replace("\"format\":3", "\"format\":" + format)), $"format {format}");
        var rec = RunRecording.Parse(whole);
        foreach (var header in new[]
        {
            rec.Header with { GameVersion = "0.0.1-old" },
            rec.Header with { ContentHash = "0123456789abcdef" },
            rec.Header with { PlayRules = rec.Header.PlayRules + 1 },
        })
        {
            var file = Path.Combine(dir, "foreign.rec");
            using (var w = new RunRecording.Writer(file, header))
                foreach (var f in rec.Frames) w.WriteFrame(f.FrameTime, new InputState());
            Refused(File.ReadAllBytes(file), $"made by {header.GameVersion} {header.ContentHash} rules {header.PlayRules}");
        }
        Refused(Encoding.UTF8.GetBytes("hello\nworld\n"), "another kind of file");
        Refused(Array.Empty<byte>(), "an empty file");
    }

    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xFFFFFFFFu;
    }
}
