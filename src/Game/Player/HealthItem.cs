using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>A health pickup: its label and the health it gives.</summary>
public sealed class HealthItem : Component
{
    public string nameOfItem = "";
    public int healthPoints;
}
