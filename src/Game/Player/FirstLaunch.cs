namespace Undercroft.Game.Player;

using Undercroft.Engine;

/// <summary>What a first launch (no settings file naming a language) starts in: the system's language, handed over by the program.</summary>
public sealed class FirstLaunch
{
    public string Language = "uk";

    public static FirstLaunch Of(Host host) => host.Extension<FirstLaunch>();
}
