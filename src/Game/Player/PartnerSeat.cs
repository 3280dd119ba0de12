namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// The second player's seat: leaving (a pause-menu action) takes the second hero out of the game
/// and its corner of the HUD with it; a first hero lying fallen is lifted, as nobody is left to.
/// </summary>
public sealed class PartnerSeat : Component
{
    public Player? partner;
    /// <summary>The second hero's slots on the HUD, and the pause menu's button that leaves.</summary>
    public SceneObject? hud, leaveButton;

    /// <summary>What else a leaving player takes along (the content's: the game is for one again).</summary>
    public Action? left;

    public bool Taken => partner is not null && Component.Exists(partner);

    public void Leave()
    {
        if (!Taken) return;
        Destroy(partner!.Object);
        partner = null;
        // Its corner goes with it; one who joins again gets a fresh one.
        Destroy(hud);
        hud = null;
        leaveButton?.SetActive(false);
        if (FindComponent<Player>() is { isDown: true } first) first.Lift();
        left?.Invoke();
    }
}
