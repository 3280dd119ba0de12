using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;
using System.Text.Json;

namespace Undercroft.Engine;

/// <summary>What a recording was made with: a replay only runs under the same game and content.</summary>
public sealed record RecordingHeader(string GameVersion, string ContentHash, int Seed, IReadOnlyDictionary<string, string> Options)
{
    public const int FormatVersion = 1;

    /// <summary>
    /// The version of the game's play rules the run was recorded under (the game names it). Unlike the
    /// build's names it is never re-stamped, so a recording made before a change of play is refused
    /// rather than replayed into a silent divergence. Files written before it existed read as 1.
    /// </summary>
    public int PlayRules { get; init; } = 1;
}

/// <summary>One recorded frame: its unscaled frame time and the input the frame saw.</summary>
public readonly record struct RecordedFrame(float FrameTime, byte[] Input);

/// <summary>A check of the game state after a frame (the frame's number counts from 1).</summary>
public readonly record struct RecordedDigest(long Frame, string State);

/// <summary>
/// The recording file: a magic line, a JSON header line, then records of [kind][length][payload]
/// [crc32 of kind, length and payload]. Records are written into a mapping of the file, so each is
/// in the system's file cache the moment it is written, without a system call per frame (those cost
/// the frame more than the writing): a crash or a kill leaves every whole frame readable. The file
/// grows in steps ahead of the records and is cut to their end on closing; a killed run leaves the
/// rest zero, and a zero where a record starts (then at most one torn record) is read as the end.
/// </summary>
public static class RunRecording
{
    public const string Magic = "UNDERCROFT-RUN";
    /// <summary>
    /// A frame record holds the whole input; a repeat only a frame time (the frame saw the same input as
    /// the one before: most frames of a held key); a change record a frame time, a mask of the input's
    /// parts that changed and each changed part with its length (the rest as the frame before).
    /// </summary>
    internal const byte FrameKind = 1, DigestKind = 2, RepeatKind = 3, ChangeKind = 4;
    /// <summary>No record is this large; a length beyond it means damage, not a huge frame.</summary>
    private const int MaxPayload = 1 << 16;

    public sealed class Writer : IDisposable
    {
        private readonly FileStream file;
        private MemoryMappedFile? map;
        private MemoryMappedViewAccessor? view;
        private long written, capacity;
        private const long GrowStep = 1 << 20;
        private readonly byte[] buffer = new byte[MaxPayload + 16];
        private readonly MemoryStream payload = new();
        private readonly BinaryWriter payloadWriter;
        private readonly byte[] lastInput = new byte[MaxPayload];
        private int lastInputLength = -1;
        private readonly int[] partEnds = new int[InputState.RecordedParts], lastPartEnds = new int[InputState.RecordedParts];
        private readonly byte[] change = new byte[MaxPayload + 16];

        public Writer(string path, RecordingHeader header)
        {
            file = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read);
            payloadWriter = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true);
            var head = JsonSerializer.Serialize(new HeaderJson
            {
                format = RecordingHeader.FormatVersion, version = header.GameVersion, content = header.ContentHash,
                seed = header.Seed, options = new Dictionary<string, string>(header.Options), rules = header.PlayRules,
            });
            var bytes = Encoding.UTF8.GetBytes(Magic + "\n" + head + "\n");
            file.Write(bytes);
            file.Flush();
            written = bytes.Length;
            Grow(written + GrowStep);
        }

        private void Grow(long need)
        {
            view?.Dispose();
            map?.Dispose();
            capacity = Math.Max(need, capacity * 2);
            map = MemoryMappedFile.CreateFromFile(file, null, capacity, MemoryMappedFileAccess.ReadWrite, HandleInheritability.None, leaveOpen: true);
            view = map.CreateViewAccessor(0, capacity);
        }

        /// <summary>Records one frame's time and input (written before the frame runs).</summary>
        public void WriteFrame(float frameTime, InputState input)
        {
            payload.SetLength(0);
            payloadWriter.Write(frameTime);
            input.WriteTo(payloadWriter, partEnds);
            payloadWriter.Flush();
            var bytes = payload.GetBuffer().AsSpan(4, (int)payload.Length - 4);
            if (bytes.Length > MaxPayload - 16) throw new InvalidOperationException("recorded frame too large");
            if (bytes.Length == lastInputLength && bytes.SequenceEqual(lastInput.AsSpan(0, lastInputLength)))
            {
                payload.SetLength(4);
                Emit(RepeatKind, payload.GetBuffer().AsSpan(0, 4));
                return;
            }
            // The change record: the parts that differ from the last frame's (all of them at first).
            BinaryPrimitives.WriteSingleLittleEndian(change, frameTime);
            int n = 5, mask = 0;
            for (int k = 0, start = 0, lastStart = 0; k < partEnds.Length; k++)
            {
                int end = partEnds[k] - 4, lastEnd = lastPartEnds[k];
                var part = bytes[start..end];
                if (lastInputLength < 0 || !part.SequenceEqual(lastInput.AsSpan(lastStart, lastEnd - lastStart)))
                {
                    mask |= 1 << k;
                    BinaryPrimitives.WriteUInt16LittleEndian(change.AsSpan(n), (ushort)part.Length);
                    part.CopyTo(change.AsSpan(n + 2));
                    n += 2 + part.Length;
                }
                start = end; lastStart = lastEnd;
            }
            change[4] = (byte)mask;
            bytes.CopyTo(lastInput);
            lastInputLength = bytes.Length;
            for (int k = 0; k < partEnds.Length; k++) lastPartEnds[k] = partEnds[k] - 4;
            Emit(ChangeKind, change.AsSpan(0, n));
        }

        public void WriteDigest(long frame, string state)
        {
            payload.SetLength(0);
            payloadWriter.Write(frame);
            payloadWriter.Write(state);
            payloadWriter.Flush();
            Emit(DigestKind, payload.GetBuffer().AsSpan(0, (int)payload.Length));
        }

        private void Emit(byte kind, ReadOnlySpan<byte> body)
        {
            int n = body.Length;
            if (n > MaxPayload) throw new InvalidOperationException("recorded frame too large");
            buffer[0] = kind;
            BinaryPrimitives.WriteInt32LittleEndian(buffer.AsSpan(1), n);
            body.CopyTo(buffer.AsSpan(5));
            uint crc = Crc.Of(buffer.AsSpan(0, 5 + n));
            BinaryPrimitives.WriteUInt32LittleEndian(buffer.AsSpan(5 + n), crc);
            if (written + 9 + n > capacity) Grow(written + 9 + n + GrowStep);
            // The kind goes in last: until it is there the record reads as the end of the file.
            view!.WriteArray(written + 1, buffer, 1, 8 + n);
            Thread.MemoryBarrier();
            view.Write(written, kind);
            written += 9 + n;
        }

        public void Dispose()
        {
            payloadWriter.Dispose();
            view?.Dispose();
            map?.Dispose();
            try { file.SetLength(written); }
            finally { file.Dispose(); }
        }
    }

    /// <summary>A whole recording read back.</summary>
    public sealed class Loaded
    {
        public required RecordingHeader Header { get; init; }
        public required List<RecordedFrame> Frames { get; init; }
        public required List<RecordedDigest> Digests { get; init; }
        /// <summary>The file ended inside a record (a crash while it was written); that record is dropped.</summary>
        public bool Truncated { get; init; }
    }

    /// <summary>Reads a recording; a damaged or foreign file throws <see cref="RecordingException"/> with a plain reason.</summary>
    public static Loaded Read(string path)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new RecordingException($"cannot read the recording {path}: {e.Message}");
        }
        return Parse(data, path);
    }

    public static Loaded Parse(byte[] data, string name = "recording")
    {
        int pos = 0;
        string magic = Line(data, ref pos, name);
        if (magic != Magic) throw new RecordingException($"{name} is not an Undercroft recording");
        string headLine = Line(data, ref pos, name);
        HeaderJson? h;
        try { h = JsonSerializer.Deserialize<HeaderJson>(headLine); }
        catch (JsonException) { h = null; }
        if (h is null || h.version is null || h.content is null)
            throw new RecordingException($"{name} has a damaged header");
        if (h.format != RecordingHeader.FormatVersion)
            throw new RecordingException($"{name} is in recording format {h.format}; this game reads format {RecordingHeader.FormatVersion}");
        var header = new RecordingHeader(h.version, h.content, h.seed, h.options ?? new Dictionary<string, string>()) { PlayRules = h.rules ?? 1 };

        var frames = new List<RecordedFrame>();
        var digests = new List<RecordedDigest>();
        bool truncated = false;
        byte[][]? parts = null; // the last frame's input by part, for the change records
        while (pos < data.Length)
        {
            if (data.Length - pos < 9) { truncated = true; break; }
            byte kind = data[pos];
            if (kind == 0)
            {
                if (UnwrittenFrom(data, pos)) { truncated = true; break; }
                throw new RecordingException($"{name} is damaged after frame {frames.Count}");
            }
            int n = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 1));
            if (n < 0 || n > MaxPayload) throw new RecordingException($"{name} is damaged after frame {frames.Count}");
            if (data.Length - pos < 9 + n) { truncated = true; break; }
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 5 + n));
            if (Crc.Of(data.AsSpan(pos, 5 + n)) != crc)
                throw new RecordingException($"{name} is damaged after frame {frames.Count}");
            var body = data.AsSpan(pos + 5, n).ToArray();
            pos += 9 + n;
            try
            {
                using var r = new BinaryReader(new MemoryStream(body), Encoding.UTF8);
                switch (kind)
                {
                    case FrameKind:
                        float dt = r.ReadSingle();
                        if (!float.IsFinite(dt) || dt < 0 || dt > 1) throw new RecordingException($"{name} has a bad frame time at frame {frames.Count + 1}");
                        frames.Add(new RecordedFrame(dt, body[4..]));
                        parts = null;
                        break;
                    case ChangeKind:
                        float at = r.ReadSingle();
                        if (!float.IsFinite(at) || at < 0 || at > 1) throw new RecordingException($"{name} has a bad frame time at frame {frames.Count + 1}");
                        parts = Changed(body, parts) ?? throw new RecordingException($"{name} is damaged after frame {frames.Count}");
                        frames.Add(new RecordedFrame(at, Concat(parts)));
                        break;
                    case RepeatKind:
                        float same = r.ReadSingle();
                        if (frames.Count == 0 || body.Length != 4) throw new RecordingException($"{name} is damaged after frame {frames.Count}");
                        if (!float.IsFinite(same) || same < 0 || same > 1) throw new RecordingException($"{name} has a bad frame time at frame {frames.Count + 1}");
                        frames.Add(new RecordedFrame(same, frames[^1].Input));
                        break;
                    case DigestKind:
                        digests.Add(new RecordedDigest(r.ReadInt64(), r.ReadString()));
                        break;
                    default:
                        throw new RecordingException($"{name} has an unknown record after frame {frames.Count}");
                }
            }
            catch (EndOfStreamException) { throw new RecordingException($"{name} is damaged after frame {frames.Count}"); }
        }
        return new Loaded { Header = header, Frames = frames, Digests = digests, Truncated = truncated };
    }

    /// <summary>The rest of a killed run's file: zero but for the one record being written (its kind goes in last).</summary>
    private static bool UnwrittenFrom(byte[] data, int pos)
    {
        int n = data.Length - pos >= 5 ? BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 1)) : 0;
        // A length torn as it was written: nothing after it can have been written yet.
        long rest = n >= 0 && n <= MaxPayload ? pos + 9L + n : pos + 5L;
        return rest >= data.Length || !data.AsSpan((int)rest).ContainsAnyExcept((byte)0);
    }

    /// <summary>The input's parts after a change record (null when the record does not add up).</summary>
    private static byte[][]? Changed(byte[] body, byte[][]? last)
    {
        if (body.Length < 5) return null;
        int mask = body[4];
        if (mask >> InputState.RecordedParts != 0) return null;
        var parts = new byte[InputState.RecordedParts][];
        int pos = 5;
        for (int k = 0; k < parts.Length; k++)
        {
            if ((mask & 1 << k) == 0)
            {
                if (last is null) return null;
                parts[k] = last[k];
                continue;
            }
            if (body.Length - pos < 2) return null;
            int len = BinaryPrimitives.ReadUInt16LittleEndian(body.AsSpan(pos));
            if (body.Length - pos - 2 < len) return null;
            parts[k] = body.AsSpan(pos + 2, len).ToArray();
            pos += 2 + len;
        }
        return pos == body.Length ? parts : null;
    }

    private static byte[] Concat(byte[][] parts)
    {
        int n = 0;
        foreach (var p in parts) n += p.Length;
        var all = new byte[n];
        n = 0;
        foreach (var p in parts) { p.CopyTo(all, n); n += p.Length; }
        return all;
    }

    private static string Line(byte[] data, ref int pos, string name)
    {
        int end = Array.IndexOf(data, (byte)'\n', pos);
        if (end < 0 || end - pos > 1 << 20) throw new RecordingException($"{name} is not an Undercroft recording");
        var s = Encoding.UTF8.GetString(data, pos, end - pos);
        pos = end + 1;
        return s;
    }

    private sealed class HeaderJson
    {
        public int format { get; set; }
        public string? version { get; set; }
        public string? content { get; set; }
        public int seed { get; set; }
        public Dictionary<string, string>? options { get; set; }
        public int? rules { get; set; }
    }
}
