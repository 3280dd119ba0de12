using System.Buffers.Binary;
using System.IO.MemoryMappedFiles;
using System.Text;
using System.Text.Json;

namespace Undercroft.Engine;

/// <summary>What a recording was made with: a replay only runs under the same game and content.</summary>
public sealed record RecordingHeader(string GameVersion, string ContentHash, int Seed, IReadOnlyDictionary<string, string> Options)
{
    /// <summary>
    /// 2: the header carries a checksum of what the replay is built from, and a closed file ends in an
    /// end record, so a file cut short or flipped anywhere is refused. 3: a frame holds every pad in
    /// use with its buttons, and the device used last (<see cref="InputState.InputLayout"/>). Files of
    /// formats 1 and 2 are still read, their frames rewritten in the current layout (the first pad's
    /// presence and sticks, no buttons: all such a file holds).
    /// </summary>
    public const int FormatVersion = 3;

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
    internal const byte FrameKind = 1, DigestKind = 2, RepeatKind = 3, ChangeKind = 4, EndKind = 5;
    /// <summary>No record is this large; a length beyond it means damage, not a huge frame.</summary>
    private const int MaxPayload = 1 << 16;
    /// <summary>A day of play at 60 frames a second is about 130 MB; a file past this is no recording.</summary>
    public const int MaxFileBytes = 512 * 1024 * 1024;
    /// <summary>The header line holds the saves a run started from (each capped by the save reader).</summary>
    private const int MaxHeaderBytes = 16 * 1024 * 1024;
    /// <summary>A state digest is a line of a few hundred characters.</summary>
    private const int MaxDigestChars = 8 * 1024;

    public sealed class Writer : IDisposable
    {
        private readonly FileStream file;
        private MemoryMappedFile? map;
        private MemoryMappedViewAccessor? view;
        private long written, capacity, frameCount;
        private const long GrowStep = 1 << 20, LastSteps = 64 << 10;
        private readonly byte[] buffer = new byte[MaxPayload + 16];
        private readonly MemoryStream payload = new();
        private readonly BinaryWriter payloadWriter = null!;
        private readonly byte[] lastInput = new byte[MaxPayload];
        private int lastInputLength = -1;
        private readonly int[] partEnds = new int[InputState.RecordedParts], lastPartEnds = new int[InputState.RecordedParts];
        private readonly byte[] change = new byte[MaxPayload + 16];

        /// <summary>
        /// Starts the file as an exclusive temp beside <paramref name="path"/> and renames it into place once
        /// its header is written: a link at the name is replaced, never followed, and a FIFO never opened.
        /// </summary>
        public Writer(string path, RecordingHeader header)
        {
            var full = Path.GetFullPath(path);
            var tmp = AtomicFile.NewTempPath(full);
            file = new FileStream(tmp, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.Read);
            try
            {
                payloadWriter = new BinaryWriter(payload, Encoding.UTF8, leaveOpen: true);
                var options = new Dictionary<string, string>(header.Options);
                var head = JsonSerializer.Serialize(new HeaderJson
                {
                    format = RecordingHeader.FormatVersion, version = header.GameVersion, content = header.ContentHash,
                    seed = header.Seed, options = options, rules = header.PlayRules,
                    check = Check(RecordingHeader.FormatVersion, header.Seed, header.PlayRules, options),
                });
                var bytes = Encoding.UTF8.GetBytes(Magic + "\n" + head + "\n");
                file.Write(bytes);
                file.Flush();
                written = bytes.Length;
                Grow(written);
                File.Move(tmp, full, overwrite: true);
            }
            catch
            {
                view?.Dispose();
                map?.Dispose();
                file.Dispose();
                try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                throw;
            }
        }

        private void Grow(long need)
        {
            long grown = Math.Max(need + GrowStep, capacity * 2);
            // A full disk shows here, while the old mapping still holds every record written; a disk
            // nearly full takes the recording on in small steps to its last block.
            try { Posix.Reserve(file.SafeFileHandle, grown); }
            catch (IOException) when (need + LastSteps < grown)
            {
                grown = need + LastSteps;
                Posix.Reserve(file.SafeFileHandle, grown);
            }
            view?.Dispose();
            map?.Dispose();
            capacity = grown;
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
            // The end record's room is always kept, so a recording the disk stopped still closes whole.
            long need = written + 9 + n + (kind == EndKind ? 0 : 17);
            if (need > capacity) Grow(need);
            // The kind goes in last: until it is there the record reads as the end of the file.
            view!.WriteArray(written + 1, buffer, 1, 8 + n);
            Thread.MemoryBarrier();
            view.Write(written, kind);
            written += 9 + n;
            if (kind is FrameKind or RepeatKind or ChangeKind) frameCount++; // counted once written: the end record names what the file holds
        }

        private bool closed;

        /// <summary>Ends the file with its end record: a file without one was cut short (or is a killed run's, zero to its end).</summary>
        public void Dispose()
        {
            if (closed) return;
            closed = true;
            try
            {
                BinaryPrimitives.WriteInt64LittleEndian(change, frameCount);
                Emit(EndKind, change.AsSpan(0, 8));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException) { }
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
        // The guarded reader: a FIFO, a device, a folder or a link at the name, or a file past the cap,
        // is refused before anything is read (a plain read would block or fill the memory).
        var r = SafeFile.Read(path, MaxFileBytes);
        return r.Outcome switch
        {
            ReadOutcome.Ok => Parse(r.Bytes!, path),
            ReadOutcome.Missing => throw new RecordingException($"cannot read the recording {path}: there is no such file"),
            _ => throw new RecordingException($"cannot read the recording {path}: {r.Reason}"),
        };
    }

    public static Loaded Parse(byte[] data, string name = "recording")
    {
        int pos = 0;
        string magic = Line(data, ref pos, name, 64);
        if (magic != Magic) throw new RecordingException($"{name} is not an Undercroft recording");
        string headLine = Line(data, ref pos, name, MaxHeaderBytes);
        HeaderJson? h;
        try { h = JsonSerializer.Deserialize<HeaderJson>(headLine, new JsonSerializerOptions { MaxDepth = 8 }); }
        catch (JsonException) { h = null; }
        if (h is null || h.version is null || h.content is null)
            throw new RecordingException($"{name} has a damaged header");
        if (h.format is not (1 or 2 or RecordingHeader.FormatVersion))
            throw new RecordingException($"{name} is in recording format {h.format}; this game reads format {RecordingHeader.FormatVersion}");
        var options = h.options ?? new Dictionary<string, string>();
        // Format 1 had no check; from format 2 on, a header that does not add up is damage (a flipped seed
        // would replay another run), and so is one that lacks a field a default would stand in for.
        if (h.format >= 2 && (h.seed is null || h.rules is null || h.options is null || h.check is null))
            throw new RecordingException($"{name} has a damaged header (a field is missing)");
        if ((h.format >= 2 || h.check is not null) && h.check != Check(h.format, h.seed ?? 0, h.rules ?? 1, options))
            throw new RecordingException($"{name} has a damaged header (its checksum does not match)");
        var header = new RecordingHeader(h.version, h.content, h.seed ?? 0, options) { PlayRules = h.rules ?? 1 };
        bool marksEnd = h.format >= 2;
        int layout = h.format >= 3 ? InputState.InputLayout : 2, partCount = InputState.PartsOf(layout);

        var frames = new List<RecordedFrame>();
        var digests = new List<RecordedDigest>();
        bool truncated = false, ended = false;
        var scratch = new InputState();
        byte[][]? parts = null; // the last frame's input by part, for the change records
        string Damaged() => $"{name} is damaged after frame {frames.Count}";
        string Nonsense() => $"{name} holds an input that makes no sense at frame {frames.Count + 1}";
        while (pos < data.Length)
        {
            if (ended) throw new RecordingException($"{name} holds records after its end");
            if (data.Length - pos < 9)
            {
                if (!data.AsSpan(pos).ContainsAnyExcept((byte)0)) { truncated = true; break; }
                if (marksEnd) throw new RecordingException($"{name} is cut short after frame {frames.Count}");
                truncated = true;
                break;
            }
            byte kind = data[pos];
            if (kind == 0)
            {
                if (UnwrittenFrom(data, pos)) { truncated = true; break; }
                throw new RecordingException(Damaged());
            }
            int n = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 1));
            if (n < 0 || n > MaxPayload) throw new RecordingException(Damaged());
            if (data.Length - pos < 9 + n)
            {
                // The writer's records are whole or zero; one that runs past the end was cut off the file.
                if (marksEnd) throw new RecordingException($"{name} is cut short inside a record after frame {frames.Count}");
                truncated = true;
                break;
            }
            uint crc = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(pos + 5 + n));
            if (Crc.Of(data.AsSpan(pos, 5 + n)) != crc)
                throw new RecordingException(Damaged());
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
                        if (!Sane(body[4..], scratch, layout)) throw new RecordingException(Nonsense());
                        frames.Add(new RecordedFrame(dt, Current(body[4..], scratch, layout)));
                        parts = null;
                        break;
                    case ChangeKind:
                        float at = r.ReadSingle();
                        if (!float.IsFinite(at) || at < 0 || at > 1) throw new RecordingException($"{name} has a bad frame time at frame {frames.Count + 1}");
                        parts = Changed(body, parts, partCount) ?? throw new RecordingException(Damaged());
                        var input = Concat(parts);
                        if (!Sane(input, scratch, layout)) throw new RecordingException(Nonsense());
                        frames.Add(new RecordedFrame(at, Current(input, scratch, layout)));
                        break;
                    case RepeatKind:
                        float same = r.ReadSingle();
                        if (frames.Count == 0 || body.Length != 4) throw new RecordingException(Damaged());
                        if (!float.IsFinite(same) || same < 0 || same > 1) throw new RecordingException($"{name} has a bad frame time at frame {frames.Count + 1}");
                        frames.Add(new RecordedFrame(same, frames[^1].Input));
                        break;
                    case DigestKind:
                        long checkedFrame = r.ReadInt64();
                        // A check belongs to a frame already read, in order.
                        if (checkedFrame < 1 || checkedFrame > frames.Count || (digests.Count > 0 && checkedFrame < digests[^1].Frame))
                            throw new RecordingException(Damaged());
                        digests.Add(new RecordedDigest(checkedFrame, DigestText(body, 8) ?? throw new RecordingException(Damaged())));
                        break;
                    case EndKind when marksEnd:
                        if (body.Length != 8 || BinaryPrimitives.ReadInt64LittleEndian(body) != frames.Count) throw new RecordingException(Damaged());
                        ended = true;
                        break;
                    default:
                        throw new RecordingException($"{name} has an unknown record after frame {frames.Count}");
                }
            }
            catch (EndOfStreamException) { throw new RecordingException(Damaged()); }
        }
        if (marksEnd && !ended && !truncated) throw new RecordingException($"{name} is cut short after frame {frames.Count} (it has no end)");
        return new Loaded { Header = header, Frames = frames, Digests = digests, Truncated = truncated };
    }

    /// <summary>The checksum of what a replay is built from (the build's names are checked against the game itself).</summary>
    internal static string Check(int format, int seed, int rules, IReadOnlyDictionary<string, string> options)
    {
        var sb = new StringBuilder().Append(format).Append('\n').Append(seed).Append('\n').Append(rules).Append('\n');
        foreach (var (k, v) in options.OrderBy(kv => kv.Key, StringComparer.Ordinal))
            sb.Append(k.Length).Append(':').Append(k).Append(v.Length).Append(':').Append(v);
        return Crc.Of(Encoding.UTF8.GetBytes(sb.ToString())).ToString("x8", System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>The digest's text after its frame number: a length (7 bits a byte, at most 5 bytes) that fills the record exactly, then UTF-8.</summary>
    private static string? DigestText(byte[] body, int at)
    {
        int length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (at >= body.Length || shift > 28) return null;
            byte b = body[at++];
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        if (length < 0 || length > MaxDigestChars * 4 || length != body.Length - at) return null;
        try { return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(body, at, length); }
        catch (DecoderFallbackException) { return null; }
    }

    /// <summary>Whether a recorded input reads as one (known keys, whole parts, finite positions).</summary>
    private static bool Sane(byte[] input, InputState scratch, int layout)
    {
        try
        {
            using var r = new BinaryReader(new MemoryStream(input));
            scratch.ReadFrom(r, layout);
            if (r.BaseStream.Position != input.Length) return false;
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException) { return false; }
        static bool Ok(System.Numerics.Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);
        if (!Ok(scratch.PointerPosition)) return false;
        for (int i = 0; i < InputState.MaxPads; i++)
            if (!Ok(scratch.Pad(i).LeftStick) || !Ok(scratch.Pad(i).RightStick)) return false;
        foreach (var t in scratch.Touches) if (!Ok(t.Position)) return false;
        return true;
    }

    /// <summary>A frame in the current layout: as it is, or (from an older file) the input just read into the scratch, written again.</summary>
    private static byte[] Current(byte[] input, InputState scratch, int layout)
    {
        if (layout == InputState.InputLayout) return input;
        using var m = new MemoryStream();
        using (var w = new BinaryWriter(m, Encoding.UTF8, leaveOpen: true)) scratch.WriteAsOlder(w);
        return m.ToArray();
    }

    /// <summary>The rest of a killed run's file: zero but for the one record being written (its kind goes in last).</summary>
    private static bool UnwrittenFrom(byte[] data, int pos)
    {
        int n = data.Length - pos >= 5 ? BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 1)) : 0;
        // A length torn as it was written: nothing after it can have been written yet.
        long rest = n >= 0 && n <= MaxPayload ? pos + 9L + n : pos + 5L;
        // A killed run's file runs on in zeros to its grown length; a whole record with only its kind
        // zeroed at the very end of the file is a flipped bit, not a kill.
        if (rest >= data.Length) return !data.AsSpan(pos).ContainsAnyExcept((byte)0);
        return !data.AsSpan((int)rest).ContainsAnyExcept((byte)0);
    }

    /// <summary>The input's parts after a change record (null when the record does not add up).</summary>
    private static byte[][]? Changed(byte[] body, byte[][]? last, int partCount)
    {
        if (body.Length < 5) return null;
        int mask = body[4];
        if (mask >> partCount != 0) return null;
        var parts = new byte[partCount][];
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

    private static string Line(byte[] data, ref int pos, string name, int max)
    {
        int end = Array.IndexOf(data, (byte)'\n', pos, Math.Min(data.Length - pos, max + 1));
        if (end < 0) throw new RecordingException(pos == 0 ? $"{name} is not an Undercroft recording" : $"{name} has a damaged header (it has no end)");
        string s;
        try { s = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(data, pos, end - pos); }
        catch (DecoderFallbackException) { throw new RecordingException(pos == 0 ? $"{name} is not an Undercroft recording" : $"{name} has a damaged header"); }
        pos = end + 1;
        return s;
    }

    private sealed class HeaderJson
    {
        public int format { get; set; }
        public string? version { get; set; }
        public string? content { get; set; }
        public int? seed { get; set; }
        public Dictionary<string, string>? options { get; set; }
        public int? rules { get; set; }
        public string? check { get; set; }
    }
}
