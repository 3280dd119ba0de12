namespace Undercroft.Engine;

public sealed class Transition
{
    public string? From;      // null: from any state
    public required string To;
    public Condition[] Conditions = Array.Empty<Condition>();
    /// <summary>Wait for the source clip to finish once before taking it.</summary>
    public bool AtEnd;
}
