namespace Undercroft.Engine;

/// <summary>The inputs one action answers to. Key.None, mouse -1 and PadButton.None mean "not bound".</summary>
public sealed class InputBinding
{
    public required string Action { get; init; }
    public Key Key { get; set; }
    public Key AltKey { get; set; }
    public int MouseButton { get; set; } = -1;
    public PadButton Pad { get; set; }
}
