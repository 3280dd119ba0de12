using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>Once its room is open, opens the doorway pieces its four rays meet.</summary>
public sealed class CheckNeighbourWalls : Component
{
    public float raycastDistance = 30f;
    public int layerMask;
}
