namespace Undercroft.Game.Content;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>What a host needs before any of the game's scenes runs.</summary>
public static class GameSetup
{
    /// <summary>Hands the options over (keeps those already there when none are given), names the ad placements, fills the texts.</summary>
    public static void Install(Host host, GameOptions? options = null)
    {
        if (options is not null) host.SetExtension(options);
        host.Ads.Placements = RewardedAds.Placements;
        TextContent.Install(host.Texts);
    }
}
