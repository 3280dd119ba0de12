namespace Undercroft.Game.Frontend;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

/// <summary>
/// The run's closing card, shown when the last boss falls: after a while, or at the press of its
/// button, it returns to the menu through the level controller, keeping the saved progress.
/// </summary>
public sealed class ClosingCard : Component
{
    public float seconds = 10f;

    [NotCopied] private bool ended;

    protected override void OnStart() => CallLater(nameof(EndGame), seconds);

    public void EndGame()
    {
        if (ended) return;
        ended = true;
        // Code 4 falls under the controller's default case: the menu, with the save kept.
        FindComponent<GameManager>()?.LoadScene(4);
    }
}
