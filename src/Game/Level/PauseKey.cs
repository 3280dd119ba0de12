/*
 * Toggles pause on Escape through the level's GameManager.
 */
using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;

namespace Undercroft.Game;

/// <summary>Escape opens and closes the pause panel.</summary>
public sealed class PauseKey : Component
{
    public GameManager? gameManager;

    protected override void OnFrame()
    {
        if (gameManager is null || !Input.GetKeyDown(Key.Escape)) return;
        // Exactly 0 counts as paused, whatever stopped the clock; a slowed 0.5 still opens the
        // panel.
        if (Time.TimeScale == 0f) gameManager.ClosePause(); else gameManager.OpenPause();
    }
}
