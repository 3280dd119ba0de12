/*
 * Tests run recordings from the writer, through the bytes on disk, to the parser and the replayer
 * that feeds the frames back into a host. A test sets an InputState, calls WriteFrame and then
 * EndFrame, which drops that frame's press and release edges, so the order decides which edges a
 * frame holds. On the way back, BeginFrame loads a recorded frame into the host and EndFrame
 * compares the state with a recorded check, if that frame has one. Other tests build or damage the
 * bytes by hand, relying on a layout of two header lines followed by records, each with a kind, a
 * length, a body and a checksum.
 */
using System.Numerics;
using System.Text;

namespace Undercroft.Engine.Tests;

public class RecordingTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("uc-rec-").FullName;
    public void Dispose() { try { Directory.Delete(dir, true); } catch (IOException) { } }

    private static readonly RecordingHeader Header = new("1.2.3", "abc", 42, new Dictionary<string, string> { ["scene"] = "dungeon" });

    /// <summary>Three frames with changing input and a check after the second.</summary>
    private string Record()
    {
        var path = Path.Combine(dir, "run.rec");
        var input = new InputState();
        // The using declaration closes the writer as the method returns, so callers get a finished
        // file that has its end record.
        using var w = new RunRecording.Writer(path, Header);
        input.SetKey(Key.W, true);
        input.SetMouseButton(0, true);
        input.PointerPosition = new Vector2(640.5f, 360.25f);
        input.Touches.Add(new TouchPoint(3, new Vector2(10, 20)));
        w.WriteFrame(1 / 60f, input);
        // Clears the press edges of W and the mouse button. The next frame then holds W's release
        // alone, which the replay test looks for.
        input.EndFrame();
        input.SetKey(Key.W, false);
        input.GamepadPresent = true;
        input.RightStick = new Vector2(0.5f, -1);
        w.WriteFrame(1 / 30f, input);
        // The check names frame 2, counting from 1, and follows that frame's record. Frames 1 and
        // 3 have no check.
        w.WriteDigest(2, "player=(1,2)");
        input.EndFrame();
        w.WriteFrame(1 / 60f, input);
        return path;
    }

    [Fact]
    public void A_recording_reads_back_frame_for_frame_and_a_replay_sees_the_recorded_input()
    {
        var rec = RunRecording.Read(Record());
        Assert.Equal(Header.Seed, rec.Header.Seed);
        Assert.Equal("dungeon", rec.Header.Options["scene"]);
        Assert.Equal(new[] { 1 / 60f, 1 / 30f, 1 / 60f }, rec.Frames.Select(f => f.FrameTime));
        Assert.False(rec.Truncated);

        var host = new Host();
        // The function supplies the state to compare at a check. Here it returns the recorded
        // text, so no mismatch can arise.
        var replay = new RunReplayer(rec, _ => "player=(1,2)");
        // BeginFrame puts the recorded input into the host and returns the recorded frame time, so
        // the replay runs at the pace of the recording and not of the clock.
        Assert.Equal(1 / 60f, replay.BeginFrame(host));
        Assert.True(host.Input.GetKeyDown(Key.W) && host.Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(640.5f, 360.25f), host.Input.PointerPosition);
        Assert.Equal(3, Assert.Single(host.Input.Touches).Id);
        Assert.True(replay.EndFrame(host));
        replay.BeginFrame(host);
        Assert.True(host.Input.GetKeyUp(Key.W) && !host.Input.GetKey(Key.W) && host.Input.GamepadPresent);
        Assert.Equal(new Vector2(0.5f, -1), host.Input.RightStick);
    }

    [Fact]
    public void Every_pads_buttons_with_their_edges_its_sticks_and_the_device_used_last_replay_as_recorded()
    {
        var path = Path.Combine(dir, "pads.rec");
        var input = new InputState();
        using (var w = new RunRecording.Writer(path, Header))
        {
            input.GamepadPresent = true;
            // The calls without an index act on pad 0, while pad 2 is addressed by number and pad
            // 1 is left absent, so a mix-up of indexes would show.
            input.SetPadButton(PadButton.A, true);
            input.Pad(2).Present = true;
            input.SetPadButton(2, PadButton.Start, true);
            input.SetPadButton(2, PadButton.Start, false); // pressed and let go inside the frame
            input.SetPadSticks(2, new Vector2(0.75f, -0.5f), new Vector2(0, 1));
            w.WriteFrame(1 / 60f, input);
            input.EndFrame();
            input.SetPadButton(PadButton.A, false);
            input.SetPadButton(2, PadButton.RightTrigger, true);
            // Set after the trigger press, so the frame ends with the mouse as the last device.
            // The first frame sets no device and is expected to read Gamepad, which its pad input
            // must have brought about.
            input.LastDevice = InputDevice.Mouse;
            w.WriteFrame(1 / 60f, input);
        }
        var host = new Host();
        var replay = new RunReplayer(RunRecording.Read(path), _ => "");
        replay.BeginFrame(host);
        // The two pads are fetched once and read again after the second BeginFrame, so a replay
        // has to update these same objects and not replace them.
        var (first, third) = (host.Input.Pad(0), host.Input.Pad(2));
        Assert.True(first.Present && first.Down(PadButton.A) && first.Held(PadButton.A));
        // Start went down and up within one frame. Both edges must replay though the button is not
        // held at the end, so held states alone would not be enough to store.
        Assert.True(third.Present && third.Down(PadButton.Start) && third.Up(PadButton.Start) && !third.Held(PadButton.Start));
        Assert.Equal((new Vector2(0.75f, -0.5f), new Vector2(0, 1)), (third.LeftStick, third.RightStick));
        Assert.False(host.Input.Pad(1).Present);
        Assert.Equal(InputDevice.Gamepad, host.Input.LastDevice);
        replay.BeginFrame(host);
        Assert.True(first.Up(PadButton.A) && !first.Held(PadButton.A) && !third.Down(PadButton.Start));
        Assert.True(third.Down(PadButton.RightTrigger) && third.Held(PadButton.RightTrigger));
        Assert.Equal(InputDevice.Mouse, host.Input.LastDevice);
    }

    /// <summary>A file as the game wrote it before pads kept their buttons: format 2, the first pad's presence and sticks only.</summary>
    private string RecordOlder(params (bool pad, Vector2 left)[] frames)
    {
        var options = new Dictionary<string, string> { ["scene"] = "dungeon" };
        // The check value is computed from the same format, seed, rules and options as the header
        // carries. Change one of them here and the call to Check must change with it.
        var head = System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["format"] = 2, ["version"] = "1.2.3", ["content"] = "abc", ["seed"] = 42, ["options"] = options, ["rules"] = 1,
            ["check"] = RunRecording.Check(2, 42, 1, options),
        });
        var file = new MemoryStream();
        file.Write(Encoding.UTF8.GetBytes(RunRecording.Magic + "\n" + head + "\n"));
        void Emit(byte kind, byte[] body)
        {
            // A record is 1 byte of kind, 4 of length, the body and 4 of checksum, so 9 bytes go
            // around the body. The checksum covers the kind and length as well as the body.
            var rec = new byte[9 + body.Length];
            rec[0] = kind;
            BitConverter.GetBytes(body.Length).CopyTo(rec, 1);
            body.CopyTo(rec, 5);
            BitConverter.GetBytes(Crc.Of(rec.AsSpan(0, 5 + body.Length))).CopyTo(rec, 5 + body.Length);
            file.Write(rec);
        }
        foreach (var (pad, left) in frames)
        {
            var m = new MemoryStream();
            using (var w = new BinaryWriter(m))
            {
                // The body has no field names, so the order and width of these writes are the
                // format. With one held key and no fingers it comes to 38 bytes: 4 for the time, 5
                // for keys, 11 for mouse, pointer and fingers, 18 for the pad.
                w.Write(1 / 60f);
                w.Write((byte)1); w.Write((ushort)Key.W); w.Write((byte)0); w.Write((byte)0); // held W, no edges
                w.Write((ushort)0); w.Write(5f); w.Write(6f); w.Write((byte)0); // mouse, pointer, fingers
                w.Write(pad); w.Write(true); w.Write(left.X); w.Write(left.Y); w.Write(0f); w.Write(0f);
            }
            Emit(RunRecording.FrameKind, m.ToArray());
        }
        // The end record's body is the frame count as a long, 8 bytes, which makes the record 17
        // bytes long.
        Emit(RunRecording.EndKind, BitConverter.GetBytes((long)frames.Length));
        var path = Path.Combine(dir, "older.rec");
        File.WriteAllBytes(path, file.ToArray());
        return path;
    }

    [Fact]
    public void A_recording_of_the_older_format_still_replays_its_first_pads_presence_and_sticks()
    {
        var rec = RunRecording.Read(RecordOlder((true, new Vector2(0, 1)), (false, new Vector2(-1, 0))));
        var host = new Host();
        host.Input.LastDevice = InputDevice.Touch; // the older frames kept no device: the game's own stays
        var replay = new RunReplayer(rec, _ => "");
        replay.BeginFrame(host);
        Assert.True(host.Input.GamepadPresent && host.Input.GetKey(Key.W));
        Assert.Equal((new Vector2(0, 1), new Vector2(5, 6)), (host.Input.LeftStick, host.Input.PointerPosition));
        Assert.Equal(InputDevice.Touch, host.Input.LastDevice);
        replay.BeginFrame(host);
        // The second frame says the pad is gone yet still carries a stick position, and the two
        // must be restored independently.
        Assert.False(host.Input.GamepadPresent);
        Assert.Equal(new Vector2(-1, 0), host.Input.LeftStick);
    }

    [Fact]
    public void A_differing_state_is_reported_at_the_checked_frame_with_both_states()
    {
        var host = new Host();
        var replay = new RunReplayer(RunRecording.Read(Record()), _ => "player=(1,3)");
        replay.BeginFrame(host);
        // Passes although the states differ, because frame 1 has no check. The difference shows at
        // frame 2.
        Assert.True(replay.EndFrame(host));
        replay.BeginFrame(host);
        Assert.False(replay.EndFrame(host));
        // The mismatch holds the frame number, then the recorded state, then the state the replay
        // reached.
        Assert.Equal(new ReplayMismatch(2, "player=(1,2)", "player=(1,3)"), replay.Mismatch);
    }

    [Fact]
    public void A_file_cut_short_is_refused_and_a_killed_runs_zero_tail_keeps_every_whole_frame()
    {
        var bytes = File.ReadAllBytes(Record());
        // The end record is 17 bytes, so the cuts of 1 to 39 below go through it, remove it
        // exactly and reach into the records before it. A cut of 17 ends on a clean record
        // boundary and must still be refused. The killed case drops the same 17 bytes but adds
        // zeros, and that tail is what makes it acceptable.
        var whole = RunRecording.Parse(bytes);
        // A closed file ends in its end record; one cut anywhere after its header was cut by something else.
        for (int cut = 1; cut < 40; cut++)
            Assert.Contains("cut short", Assert.Throws<RecordingException>(() => RunRecording.Parse(bytes[..^cut])).Message);
        // What a kill leaves: the records written so far, then the grown file's zeros.
        var killed = RunRecording.Parse(bytes[..^17].Concat(new byte[4096]).ToArray());
        Assert.True(killed.Truncated);
        Assert.Equal(whole.Frames.Count, killed.Frames.Count);
    }

    [Fact]
    public void Unchanged_input_is_stored_as_repeats_and_reads_back_frame_for_frame()
    {
        var path = Path.Combine(dir, "held.rec");
        var input = new InputState();
        // Will hold the length written after the first frame, header included, so subtracting it
        // leaves the 101 later frames and the end record.
        int wholeFrame;
        using (var w = new RunRecording.Writer(path, Header))
        {
            input.SetKey(Key.D, true);
            input.PointerPosition = new Vector2(3, 4);
            input.RightStick = new Vector2(0.25f, 0); // a stick without a pad is kept too
            w.WriteFrame(1 / 60f, input);
            // Removes the press edge of D, so the next frame differs from the first and can't be
            // stored as a repeat. The 99 after it can.
            input.EndFrame();
            wholeFrame = WrittenSoFar(path);
            // The frame time alternates while the input stays the same. A repeat carries its own
            // time, so these still count as repeats, and the limit below is 99 * 13 + 2 * 60 =
            // 1407 bytes, end record included.
            for (int i = 0; i < 100; i++) w.WriteFrame(i % 2 == 0 ? 1 / 60f : 1 / 144f, input);
            input.PointerPosition = new Vector2(3, 5);
            w.WriteFrame(1 / 60f, input);
        }
        var rec = RunRecording.Read(path);
        Assert.Equal(102, rec.Frames.Count);
        Assert.Equal(1 / 144f, rec.Frames[2].FrameTime);
        // A repeat is a frame time and its framing, 13 bytes (a whole frame here is about 45): the first
        // frame after the press and the last one are whole.
        Assert.True(new FileInfo(path).Length - wholeFrame < 99 * 13 + 2 * 60, $"{new FileInfo(path).Length - wholeFrame} bytes for 101 frames");

        var host = new Host();
        var replay = new RunReplayer(rec, _ => "");
        replay.BeginFrame(host);
        Assert.True(host.Input.GetKeyDown(Key.D));
        for (int i = 0; i < 100; i++)
        {
            replay.BeginFrame(host);
            // Held but not newly pressed: a repeat must not bring back the edge of the first
            // frame.
            Assert.True(host.Input.GetKey(Key.D) && !host.Input.GetKeyDown(Key.D));
            Assert.Equal((new Vector2(3, 4), new Vector2(0.25f, 0)), (host.Input.PointerPosition, host.Input.RightStick));
        }
        replay.BeginFrame(host);
        Assert.Equal(new Vector2(3, 5), host.Input.PointerPosition);
    }

    [Fact]
    public void Frames_stored_as_their_changed_parts_read_back_as_the_whole_input_they_saw()
    {
        var path = Path.Combine(dir, "changes.rec");
        var input = new InputState();
        // The fixed seed gives the same sequence of changes on each run, so a failing frame number
        // can be reproduced.
        var rng = new Random(17);
        var whole = new List<byte[]>();
        var keys = Enum.GetValues<Key>();
        using (var w = new RunRecording.Writer(path, Header))
        {
            for (int f = 0; f < 400; f++)
            {
                // Each frame changes a random few of the parts (or none).
                if (rng.Next(4) == 0) input.SetKey(keys[rng.Next(1, keys.Length)], rng.Next(2) == 0);
                if (rng.Next(6) == 0) input.SetMouseButton(rng.Next(3), rng.Next(2) == 0);
                if (rng.Next(2) == 0) input.PointerPosition = new Vector2(rng.Next(1280), rng.NextSingle() * 720);
                if (rng.Next(10) == 0) { input.Touches.Clear(); for (int t = rng.Next(3); t > 0; t--) input.Touches.Add(new TouchPoint(t, new Vector2(t, rng.Next(99)))); }
                if (rng.Next(8) == 0) input.GamepadPresent = !input.GamepadPresent;
                if (rng.Next(3) == 0) input.LeftStick = new Vector2(rng.NextSingle(), -rng.NextSingle());
                if (rng.Next(4) == 0) input.SetPadButton(rng.Next(InputState.MaxPads), (PadButton)rng.Next(1, (int)PadButton.DpadRight + 1), rng.Next(2) == 0);
                if (rng.Next(9) == 0) input.Pad(rng.Next(1, InputState.MaxPads)).RightStick = new Vector2(rng.NextSingle(), 0);
                var ms = new MemoryStream();
                // Takes the full input before WriteFrame and EndFrame, so the expected bytes
                // include this frame's edges.
                using (var bw = new BinaryWriter(ms)) input.WriteTo(bw);
                whole.Add(ms.ToArray());
                w.WriteFrame(1 / 60f, input);
                input.EndFrame();
            }
        }
        var rec = RunRecording.Read(path);
        Assert.Equal(whole.Count, rec.Frames.Count);
        // Compares whole serialized inputs, so reading must rebuild the full state of a frame from
        // its changed parts and the frames before it.
        for (int f = 0; f < whole.Count; f++) Assert.True(whole[f].AsSpan().SequenceEqual(rec.Frames[f].Input), $"frame {f + 1} reads back otherwise");
    }

    [Fact]
    public void A_frame_that_only_moves_the_pointer_costs_its_pointer_and_framing()
    {
        var path = Path.Combine(dir, "pointer.rec");
        var input = new InputState();
        input.SetKey(Key.W, true);
        input.GamepadPresent = true;
        input.LeftStick = new Vector2(0.5f, 0.5f);
        long before;
        using (var w = new RunRecording.Writer(path, Header))
        {
            w.WriteFrame(1 / 60f, input);
            input.EndFrame();
            // This second frame absorbs the loss of the press edge. Measuring after it leaves
            // nothing but pointer moves and the end record: 100 * 24 + 17 = 2417 bytes.
            w.WriteFrame(1 / 60f, input);
            before = WrittenSoFar(path);
            for (int i = 1; i <= 100; i++)
            {
                input.PointerPosition = new Vector2(i, 2 * i);
                w.WriteFrame(1 / 60f, input);
            }
        }
        // Framing 9, frame time 4, part mask 1, the pointer's length 2 and its 8 bytes.
        // And the end record: framing 9 and the frame count's 8.
        Assert.Equal(100 * 24 + 17, new FileInfo(path).Length - before);
    }

    [Fact]
    public void A_repeat_with_no_frame_before_it_is_damage()
    {
        var path = Path.Combine(dir, "repeat-first.rec");
        var input = new InputState();
        using (var w = new RunRecording.Writer(path, Header))
        {
            w.WriteFrame(1 / 60f, input);
            // No EndFrame comes between the two writes, so the input is identical, edges included,
            // and the second frame is stored as a repeat.
            w.WriteFrame(1 / 60f, input);
        }
        var bytes = File.ReadAllBytes(path);
        int first = HeaderEnd(bytes);
        // The length field sits one byte after the kind. Adding the 9 bytes of framing gives the
        // whole record.
        int firstLength = 9 + BitConverter.ToInt32(bytes, first + 1);
        // Drop the whole first frame: the file now starts with the repeat.
        var cut = bytes[..first].Concat(bytes[(first + firstLength)..]).ToArray();
        // The repeat's own bytes and checksum are untouched, so the refusal comes from having no
        // earlier frame to repeat.
        Assert.Contains("damaged after frame 0", Assert.Throws<RecordingException>(() => RunRecording.Parse(cut)).Message);
    }

    /// <summary>
    /// Each row has a label, a function that damages a good recording, and text the error must
    /// contain. The flipped byte at ^20 lies just before the 17-byte end record, in the checksum of
    /// the last frame. Setting the top byte of the first record's length to 0x7f claims over two
    /// billion bytes, which must be refused as damage.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "empty", _ => Array.Empty<byte>(), "not an Undercroft recording" },
        { "another file", _ => Encoding.UTF8.GetBytes("PNG\nhello\n"), "not an Undercroft recording" },
        { "header not JSON", b => Replace(b, "{\"format\"", "{[format\""), "damaged header" },
        { "newer format", b => Replace(b, "\"format\":3", "\"format\":9"), "format 9" },
        { "a flipped byte in a frame", b => { var c = (byte[])b.Clone(); c[^20] ^= 0x40; return c; }, "damaged after frame" },
        { "a record length beyond reason", b => { var c = (byte[])b.Clone(); int at = HeaderEnd(c); c[at + 4] = 0x7f; return c; }, "damaged after frame 0" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_foreign_file_is_refused_with_its_reason(string what, Func<byte[], byte[]> damage, string reason)
    {
        var bytes = damage(File.ReadAllBytes(Record()));
        var e = Assert.Throws<RecordingException>(() => RunRecording.Parse(bytes, what));
        Assert.Contains(reason, e.Message);
    }

    /// <summary>The bytes a recording holds so far (the file itself grows ahead of them).</summary>
    private static int WrittenSoFar(string path)
    {
        // The index of the last non-zero byte plus one. A file of nothing but zeros gives -1 + 1 =
        // 0.
        var b = File.ReadAllBytes(path);
        return b.AsSpan().LastIndexOfAnyExcept((byte)0) + 1;
    }

    [Fact]
    public void A_run_killed_while_it_records_reads_back_every_frame_it_wrote()
    {
        var path = Path.Combine(dir, "killed.rec");
        var input = new InputState();
        // Has no using, because the file must be read while the writer is still open. It is closed
        // by hand further down.
        var w = new RunRecording.Writer(path, Header);
        for (int i = 1; i <= 50; i++)
        {
            input.PointerPosition = new Vector2(i, 0);
            w.WriteFrame(1 / 60f, input);
        }
        w.WriteDigest(50, "fifty");
        // Read while the writer still holds the file, as a killed run leaves it (its records are in the
        // file cache, the rest of the grown file still zero).
        var bytes = File.ReadAllBytes(path);
        // The file is longer than its records, so the parser has to find their end by content and
        // not by file length.
        Assert.True(bytes.Length > WrittenSoFar(path));
        var live = RunRecording.Parse(bytes);
        Assert.Equal((50, "fifty", true), (live.Frames.Count, live.Digests.Single().State, live.Truncated));

        // A record torn half-way (its kind not yet written) is the end too; a zero in the middle of records is damage.
        var torn = (byte[])bytes.Clone();
        int end = WrittenSoFar(path);
        // Sets one byte of the length and one of the body after the last record, but leaves the
        // kind at end as zero. A zero kind with no whole record behind it ends the recording, so
        // the 50 frames stand.
        torn[end + 1] = 7; torn[end + 5] = 1;
        Assert.Equal(50, RunRecording.Parse(torn).Frames.Count);
        w.Dispose();
        var closed = File.ReadAllBytes(path);
        // Closing cuts off the unused space, leaving the records and the 17 bytes of the end
        // record.
        Assert.Equal(end + 17, closed.Length); // its end record
        Assert.False(RunRecording.Parse(closed).Truncated);
        // Here the zero kind is followed by real records, so it can't be the unused tail and must
        // count as damage.
        closed[HeaderEnd(closed)] = 0;
        Assert.Contains("damaged after frame 0", Assert.Throws<RecordingException>(() => RunRecording.Parse(closed)).Message);
    }

    private static byte[] Replace(byte[] b, string from, string to)
    {
        // Latin-1 maps each byte to one character and back, so the binary records pass through
        // unchanged; UTF-8 would spoil them.
        var s = Encoding.Latin1.GetString(b);
        // Stops the test if the text isn't there, since the replacement would otherwise leave the
        // file undamaged.
        Assert.Contains(from, s);
        return Encoding.Latin1.GetBytes(s.Replace(from, to));
    }

    /// <summary>
    /// The header is two lines, the magic text and the JSON, so the first record begins just after
    /// the second newline. This holds as long as the JSON is written on one line.
    /// </summary>
    private static int HeaderEnd(byte[] b) => Array.IndexOf(b, (byte)'\n', Array.IndexOf(b, (byte)'\n') + 1) + 1;
}
