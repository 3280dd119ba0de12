using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>The level exit: hands the run to the level controller when the player steps in.</summary>
public sealed class Portal : Component
{
    public GameManager? gameManager;
    public bool isBossFight;
}
