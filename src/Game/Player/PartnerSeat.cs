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

    /// <summary>Asks what to do when the second player's pad is gone (the content's: pause the game); and the line that says so.</summary>
    public Action? padLost;
    public SceneObject? padLostNote;

    [NotCopied] private bool padWasThere;

    public bool Taken => partner is not null && Component.Exists(partner);

    /// <summary>The second player's pad unplugged: the game stops and the pause menu asks (leave, or plug it in and go on).</summary>
    protected override void OnFrame()
    {
        bool onPad = Taken && !partner!.botDriven;
        bool there = Input.GamepadPresent;
        if (onPad && padWasThere && !there)
        {
            padLostNote?.SetActive(true);
            padLost?.Invoke();
            Logger.Write("the second player's pad is gone: paused");
        }
        else if (there || !onPad) padLostNote?.SetActive(false);
        padWasThere = onPad && there;
    }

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
