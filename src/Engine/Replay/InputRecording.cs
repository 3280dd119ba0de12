using System.Numerics;

namespace Undercroft.Engine;

// The input of one frame as a recording holds it: every held key and button, this frame's edges,
// the pointer, the fingers, the pads and the device used last, so a replayed frame sees exactly what
// the recorded one saw.
public sealed partial class InputState
{
    /// <summary>
    /// The recorded input comes in parts (keys, mouse buttons, pointer, fingers, pads, the device used
    /// last), each written whole, so a recording stores only the parts that changed since the frame
    /// before. A new field goes at the end of a part, or in a new part (at most 8).
    /// </summary>
    public const int RecordedParts = 6;

    /// <summary>
    /// The layout of a recorded frame. 2: the first pad's presence and sticks only, in five parts
    /// (its buttons were lost, so a run played on a pad replayed without its presses). 3: every pad
    /// that is connected or in use, with its buttons, their edges and its sticks, and the device used
    /// last.
    /// </summary>
    public const int InputLayout = 3;

    /// <summary>The parts a frame of a layout has.</summary>
    public static int PartsOf(int layout) => layout >= 3 ? RecordedParts : 5;

    /// <summary>Stands for the device used last in a frame read from an older layout, which kept none: the game's own is left as it is.</summary>
    private const byte DeviceNotKept = 0xFF;

    public void WriteTo(BinaryWriter w) => WriteTo(w, null);

    /// <summary>Writes the input; <paramref name="partEnds"/> (when given) receives the stream position after each part.</summary>
    public void WriteTo(BinaryWriter w, int[]? partEnds) => Write(w, partEnds, (byte)LastDevice);

    /// <summary>Writes a frame read from an older layout in the current one; it kept no device used last.</summary>
    internal void WriteAsOlder(BinaryWriter w) => Write(w, null, DeviceNotKept);

    private void Write(BinaryWriter w, int[]? partEnds, byte device)
    {
        WriteKeys(w, held); WriteKeys(w, pressed); WriteKeys(w, released);
        EndPart(w, partEnds, 0);
        int mouse = 0;
        for (int i = 0; i < 3; i++)
            mouse |= (mouseHeld[i] ? 1 : 0) << i | (mousePressed[i] ? 1 : 0) << (i + 3) | (mouseReleased[i] ? 1 : 0) << (i + 6);
        w.Write((ushort)mouse);
        EndPart(w, partEnds, 1);
        w.Write(PointerPosition.X); w.Write(PointerPosition.Y);
        EndPart(w, partEnds, 2);
        w.Write((byte)Math.Min(Touches.Count, 255));
        for (int i = 0; i < Math.Min(Touches.Count, 255); i++)
        {
            w.Write(Touches[i].Id); w.Write(Touches[i].Position.X); w.Write(Touches[i].Position.Y);
        }
        EndPart(w, partEnds, 3);
        // A pad that is neither connected nor in use is left out, which keeps a keyboard run small.
        int count = 0;
        foreach (var p in pads) if (!p.Idle) count++;
        w.Write((byte)count);
        foreach (var p in pads)
        {
            if (p.Idle) continue;
            var (h, pr, r) = p.Bits();
            bool sticks = p.LeftStick != Vector2.Zero || p.RightStick != Vector2.Zero, buttons = (h | pr | r) != 0;
            w.Write((byte)p.Index);
            w.Write((byte)((p.Present ? 1 : 0) | (sticks ? 2 : 0) | (buttons ? 4 : 0)));
            if (buttons) { w.Write(h); w.Write(pr); w.Write(r); }
            if (sticks) { w.Write(p.LeftStick.X); w.Write(p.LeftStick.Y); w.Write(p.RightStick.X); w.Write(p.RightStick.Y); }
        }
        EndPart(w, partEnds, 4);
        w.Write(device);
        EndPart(w, partEnds, 5);
    }

    private static void EndPart(BinaryWriter w, int[]? partEnds, int part)
    {
        if (partEnds is null) return;
        w.Flush();
        partEnds[part] = (int)w.BaseStream.Position;
    }

    /// <summary>Replaces this frame's whole input with a recorded one (of the current layout).</summary>
    public void ReadFrom(BinaryReader r) => ReadFrom(r, InputLayout);

    /// <summary>Replaces this frame's whole input with a recorded one of the given layout.</summary>
    public void ReadFrom(BinaryReader r, int layout)
    {
        ReadKeys(r, held); ReadKeys(r, pressed); ReadKeys(r, released);
        int mouse = r.ReadUInt16();
        for (int i = 0; i < 3; i++)
        {
            mouseHeld[i] = (mouse >> i & 1) != 0;
            mousePressed[i] = (mouse >> (i + 3) & 1) != 0;
            mouseReleased[i] = (mouse >> (i + 6) & 1) != 0;
        }
        PointerPosition = new Vector2(r.ReadSingle(), r.ReadSingle());
        Touches.Clear();
        int n = r.ReadByte();
        for (int i = 0; i < n; i++) Touches.Add(new TouchPoint(r.ReadInt32(), new Vector2(r.ReadSingle(), r.ReadSingle())));
        foreach (var p in pads) p.Clear();
        if (layout < 3)
        {
            var first = pads[0];
            first.Present = r.ReadBoolean();
            bool sticks = r.ReadBoolean();
            first.LeftStick = sticks ? new Vector2(r.ReadSingle(), r.ReadSingle()) : Vector2.Zero;
            first.RightStick = sticks ? new Vector2(r.ReadSingle(), r.ReadSingle()) : Vector2.Zero;
            return;
        }
        int count = r.ReadByte();
        if (count > MaxPads) throw new InvalidDataException($"{count} pads");
        for (int i = 0, last = -1; i < count; i++)
        {
            int index = r.ReadByte(), flags = r.ReadByte();
            // Each pad once, in order, with known flags: anything else is no frame this game wrote.
            if (index >= MaxPads || index <= last || flags >> 3 != 0) throw new InvalidDataException($"pad {index}");
            last = index;
            var p = pads[index];
            p.Present = (flags & 1) != 0;
            if ((flags & 4) != 0) p.SetBits(r.ReadUInt16(), r.ReadUInt16(), r.ReadUInt16());
            if ((flags & 2) != 0)
            {
                p.LeftStick = new Vector2(r.ReadSingle(), r.ReadSingle());
                p.RightStick = new Vector2(r.ReadSingle(), r.ReadSingle());
            }
        }
        byte device = r.ReadByte();
        if (device == DeviceNotKept) return;
        if (!Enum.IsDefined((InputDevice)device)) throw new InvalidDataException($"unknown device {device}");
        LastDevice = (InputDevice)device;
    }

    private static void WriteKeys(BinaryWriter w, HashSet<Key> keys)
    {
        w.Write((byte)keys.Count);
        foreach (var k in keys) w.Write((ushort)k);
    }

    private static void ReadKeys(BinaryReader r, HashSet<Key> keys)
    {
        keys.Clear();
        int n = r.ReadByte();
        for (int i = 0; i < n; i++)
        {
            var k = (Key)r.ReadUInt16();
            if (!Enum.IsDefined(k)) throw new InvalidDataException($"unknown key {(int)k}");
            keys.Add(k);
        }
    }
}
