namespace Undercroft.Game.Level.Flow;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Player;

/// <summary>
/// The pause action (Escape, P or Start on a player's pad) opens the pause panel and closes it again. While
/// a panel is open its own back button has Escape and B (a note open in play closes first).
/// </summary>
public sealed class PauseKey : Component
{
    public GameManager? gameManager;
    /// <summary>The level map: Escape closes it when it is open full, whichever of the two steps first.</summary>
    public Minimap? minimap;
    [NotCopied] private bool hadFocus = true;

    protected override void OnFrame()
    {
        // Switching away pauses a game in play; it stays paused until the player resumes it.
        bool focus = Input.WindowFocused;
        if (hadFocus && !focus && gameManager is not null && Time.TimeScale > 0f && gameManager.player is { Enabled: true })
            gameManager.OpenPause();
        hadFocus = focus;

        if (gameManager is null || Input.PanelTookInput || !Pressed()) return;
        if (minimap is { FullMap: true } && Input.GetKeyDown(Key.Escape)) return;
        if (Time.TimeScale == 0f) gameManager.ClosePause();
        // The cards offer no way back, so Escape pauses over them.
        else if (!Input.PanelOpen || gameManager.CardsShowing) gameManager.OpenPause();
    }

    /// <summary>Pausing is everybody's: the pause action on any seated player's device as well.</summary>
    private bool Pressed() => GameControls.Pressed(Input, GameControls.Pause, Key.Escape) ||
                              (Seats.Of(Host) is { Taken: true } seats && seats.AnyPressed(GameControls.Pause));
}
