namespace Undercroft.Game.Level.Flow;

using Undercroft.Engine;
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
    /// <summary>Heroes on one screen: 1, or 2 when a second player plays beside the first.</summary>
    public int Players = 1;

    /// <summary>The options of a host (the defaults when none were handed over).</summary>
    public static GameOptions Of(Host host) => host.Extension<GameOptions>();

    /// <summary>"mobile" asks for the on-screen sticks; anything else is keyboard and mouse.</summary>
    public static Player.ControlType ControlsFrom(string word) =>
        string.Equals(word, "mobile", StringComparison.OrdinalIgnoreCase) ? Player.ControlType.Mobile : Player.ControlType.PC;
}
