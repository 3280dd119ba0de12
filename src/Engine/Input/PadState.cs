using System.Numerics;

namespace Undercroft.Engine;

/// <summary>One gamepad of the current frame: whether it is connected, its buttons with their edges, and its sticks (y up, in [-1, 1]).</summary>
public sealed class PadState
{
    internal const int ButtonCount = (int)PadButton.DpadRight + 1;

    private readonly bool[] held = new bool[ButtonCount], pressed = new bool[ButtonCount], released = new bool[ButtonCount];

    public int Index { get; }
    public bool Present { get; set; }
    public Vector2 LeftStick { get; set; }
    public Vector2 RightStick { get; set; }

    internal PadState(int index) { Index = index; }

    public bool Held(PadButton b) => b != PadButton.None && (uint)b < ButtonCount && held[(int)b];
    public bool Down(PadButton b) => b != PadButton.None && (uint)b < ButtonCount && pressed[(int)b];
    public bool Up(PadButton b) => b != PadButton.None && (uint)b < ButtonCount && released[(int)b];

    /// <summary>Any button went down this frame.</summary>
    public bool AnyDown => Array.IndexOf(pressed, true) >= 0;

    /// <summary>The first button pressed this frame, or PadButton.None.</summary>
    public PadButton FirstDown()
    {
        int i = Array.IndexOf(pressed, true);
        return i > 0 ? (PadButton)i : PadButton.None;
    }

    /// <summary>Whether a stick leans far enough to count as someone using the pad.</summary>
    public bool SticksActive => LeftStick.Length() > InputState.StickActive || RightStick.Length() > InputState.StickActive;

    /// <summary>Sets a button; returns true when this made a press.</summary>
    internal bool Set(PadButton b, bool down)
    {
        int i = (int)b;
        if (b == PadButton.None || (uint)i >= ButtonCount) return false;
        bool press = down && !held[i];
        if (press) pressed[i] = true;
        if (!down && held[i]) released[i] = true;
        held[i] = down;
        return press;
    }

    internal void EndFrame()
    {
        Array.Clear(pressed);
        Array.Clear(released);
    }

    internal void Release()
    {
        for (int i = 1; i < ButtonCount; i++) Set((PadButton)i, false);
        LeftStick = RightStick = Vector2.Zero;
    }

    /// <summary>Nothing held, pressed, released or leaning, and not connected: such a pad is left out of a recorded frame.</summary>
    internal bool Idle => !Present && LeftStick == Vector2.Zero && RightStick == Vector2.Zero &&
                          Array.IndexOf(held, true) < 0 && Array.IndexOf(pressed, true) < 0 && Array.IndexOf(released, true) < 0;

    /// <summary>Held, pressed and released buttons as three bit sets (bit i-1 for button i).</summary>
    internal (ushort held, ushort pressed, ushort released) Bits() => (Pack(held), Pack(pressed), Pack(released));

    internal void SetBits(ushort h, ushort p, ushort r)
    {
        Unpack(h, held); Unpack(p, pressed); Unpack(r, released);
    }

    private static ushort Pack(bool[] a)
    {
        int bits = 0;
        for (int i = 1; i < ButtonCount; i++) if (a[i]) bits |= 1 << (i - 1);
        return (ushort)bits;
    }

    private static void Unpack(ushort bits, bool[] a)
    {
        for (int i = 1; i < ButtonCount; i++) a[i] = (bits >> (i - 1) & 1) != 0;
    }

    internal void Clear()
    {
        Array.Clear(held); Array.Clear(pressed); Array.Clear(released);
        Present = false;
        LeftStick = RightStick = Vector2.Zero;
    }
}
