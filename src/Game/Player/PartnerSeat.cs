namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>
/// The second player's seat: leaving (a pause-menu action) takes the second hero out of the game
/// and its corner of the HUD with it, and gives the first player every device again; a first hero
/// lying fallen is lifted, as nobody is left to.
/// </summary>
public sealed class PartnerSeat : Component
{
    public Player? partner;
    /// <summary>The second hero's slots on the HUD, and the pause menu's button that leaves.</summary>
    public SceneObject? hud, leaveButton;

    /// <summary>What else a leaving player takes along (the content's: the game is for one again).</summary>
    public Action? left;

    /// <summary>Asks what to do when a player's pad is gone (the content's: pause the game); and the line that says so.</summary>
    public Action? padLost;
    public TextLabel? padLostNote;

    [NotCopied] private readonly bool[] padWasThere = new bool[2];

    public bool Taken => partner is not null && Component.Exists(partner);

    /// <summary>A pad a player holds unplugged (either player's): the game stops and the pause menu asks (leave, or plug it in and go on).</summary>
    protected override void OnFrame()
    {
        var seats = Seats.Of(Host);
        bool watched = Taken && !partner!.botDriven && seats.Taken, missing = false;
        for (int seat = 0; seat < padWasThere.Length; seat++)
        {
            var d = seats[seat];
            bool onPad = watched && d.HasPad, there = onPad && Input.Pad(d.Pad).Present;
            if (onPad && padWasThere[seat] && !there)
            {
                if (padLostNote is not null) padLostNote.Text = Texts[seat == 0 ? "hud.p1_pad_lost" : "hud.p2_pad_lost"];
                padLostNote?.Object.SetActive(true);
                padLost?.Invoke();
                Logger.Write($"player {seat + 1}'s pad is gone: paused");
            }
            missing |= onPad && !there;
            padWasThere[seat] = there;
        }
        // The line stays until every pad a player holds is back.
        if (!missing) padLostNote?.Object.SetActive(false);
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
        Seats.Of(Host).Leave();
        if (FindComponent<Player>() is { isDown: true } first) first.Lift();
        left?.Invoke();
    }
}
