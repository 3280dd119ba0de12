namespace Undercroft.Game.Frontend;

using Undercroft.Engine;

/// <summary>
/// The three pages the menu links to. A settings file may fill them; anything that is not an
/// absolute http(s) address keeps the default, so a bad entry can never hand the opener a command.
/// </summary>
public sealed class MenuLinks
{
    public const string DefaultInstagram = "https://www.instagram.com/undercroft.game/";
    public const string DefaultTelegram = "https://t.me/undercroft_game";
    public const string DefaultGooglePlay = "https://play.google.com/store/apps/dev?id=undercroft&hl=en&gl=US";

    public string Instagram { get; private set; } = DefaultInstagram;
    public string Telegram { get; private set; } = DefaultTelegram;
    public string GooglePlay { get; private set; } = DefaultGooglePlay;

    /// <summary>Links from settings values; null, empty or non-web values keep their defaults.</summary>
    public static MenuLinks From(string? instagram, string? telegram, string? googlePlay) => new()
    {
        Instagram = WebUrl.IsWebUrl(instagram) ? instagram! : DefaultInstagram,
        Telegram = WebUrl.IsWebUrl(telegram) ? telegram! : DefaultTelegram,
        GooglePlay = WebUrl.IsWebUrl(googlePlay) ? googlePlay! : DefaultGooglePlay,
    };
}
