namespace Undercroft.Game.Level.Flow;

using Undercroft.Engine;
using Undercroft.Game.Player;

/// <summary>The level exit: hands the run to the level controller when the player steps in.</summary>
public sealed class Portal : Component
{
    public GameManager? gameManager;
    public bool isBossFight;

    // The object goes at the end of the frame; a second player collider entering meanwhile must not
    // advance the run twice.
    private bool used;

    protected override void OnStart() => gameManager = FindComponent<GameManager>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (used || other.Object.Tag != Tags.Player) return;
        used = true;
        gameManager?.NextLevel(isBossFight);
        Destroy(Object);
    }
}
