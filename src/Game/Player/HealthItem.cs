namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>A health pickup: its label and the health it gives.</summary>
public sealed class HealthItem : Component
{
    public string nameOfItem = "";
    /// <summary>The label shown in the player's language; empty shows the name (which the player also tests).</summary>
    public string shownName = "";
    public int healthPoints;
}
