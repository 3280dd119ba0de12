namespace Undercroft.Game.Level;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Player;

/// <summary>How this run of the game was asked to play (the program hands it over at start).</summary>
public sealed class GameOptions
{
    /// <summary>Keyboard and mouse, or on-screen sticks.</summary>
    public Player.ControlType Controls = Player.ControlType.PC;
    /// <summary>The game plays itself: the playable scenes add their bot.</summary>
    public bool Autoplay;
    /// <summary>The bot plays fair: it never tops the player's health up (a measure of difficulty, not a demo).</summary>
    public bool FairAutoplay;
    /// <summary>The language of a first launch (no settings file names one): the program reads it from the system's locale.</summary>
    public string SystemLanguage = "uk";

    /// <summary>The options of a host (the defaults when none were handed over).</summary>
    public static GameOptions Of(Host host) => host.Extension<GameOptions>();

    /// <summary>"mobile" asks for the on-screen sticks; anything else is keyboard and mouse.</summary>
    public static Player.ControlType ControlsFrom(string word) =>
        string.Equals(word, "mobile", StringComparison.OrdinalIgnoreCase) ? Player.ControlType.Mobile : Player.ControlType.PC;
}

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
