using System.Numerics;

namespace Undercroft.Engine;

// The input of one frame as a recording holds it: every held key and button, this frame's edges,
// the pointer, the fingers and the pad, so a replayed frame sees exactly what the recorded one saw.
public sealed partial class InputState
{
    /// <summary>
    /// The recorded input comes in parts (keys, mouse buttons, pointer, fingers, pad), each written
    /// whole, so a recording stores only the parts that changed since the frame before. A new field
    /// goes at the end of a part, or in a new part (at most 8).
    /// </summary>
    public const int RecordedParts = 5;

    public void WriteTo(BinaryWriter w) => WriteTo(w, null);

    /// <summary>Writes the input; <paramref name="partEnds"/> (when given) receives the stream position after each part.</summary>
    public void WriteTo(BinaryWriter w, int[]? partEnds)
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
        // Without a pad its sticks are not written (they read as zero), which keeps a keyboard run small.
        w.Write(GamepadPresent);
        if (GamepadPresent || LeftStick != Vector2.Zero || RightStick != Vector2.Zero)
        {
            w.Write(true);
            w.Write(LeftStick.X); w.Write(LeftStick.Y); w.Write(RightStick.X); w.Write(RightStick.Y);
        }
        else w.Write(false);
        EndPart(w, partEnds, 4);
    }

    private static void EndPart(BinaryWriter w, int[]? partEnds, int part)
    {
        if (partEnds is null) return;
        w.Flush();
        partEnds[part] = (int)w.BaseStream.Position;
    }

    /// <summary>Replaces this frame's whole input with a recorded one.</summary>
    public void ReadFrom(BinaryReader r)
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
        GamepadPresent = r.ReadBoolean();
        bool sticks = r.ReadBoolean();
        LeftStick = sticks ? new Vector2(r.ReadSingle(), r.ReadSingle()) : Vector2.Zero;
        RightStick = sticks ? new Vector2(r.ReadSingle(), r.ReadSingle()) : Vector2.Zero;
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
