/*
 * Gives the menu's wording for continuing, starting anew and a second player joining, as two
 * tables with the same keys that TextContent.Families lists as a pair.
 */
namespace Undercroft.Game.Content;

public static class MenuTexts
{
    /// <summary>
    /// menu.continue_at with 2 and 3 reads "Продовжити (2-3)". menu.join_pads needs no value, while
    /// menu.join_any takes the keyboard key as {0}.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["menu.subtitle"] = "підземелля чекає",
        ["menu.continue"] = "Продовжити",
        ["menu.continue_at"] = "Продовжити ({0}-{1})",
        ["menu.new_game"] = "Нова гра",
        ["menu.loading"] = "Завантаження…",
        ["menu.join_pads"] = "Гравець 2: натисніть Start на геймпаді, щоб приєднатися",
        ["menu.join_any"] = "Гравець 2: натисніть Start на іншому геймпаді або {0} на клавіатурі, щоб приєднатися",
        ["menu.joined"] = "Г1: {0} · Г2: {1} ({2} — вийти)",
    };

    /// <summary>
    /// menu.joined takes three values in order: each player's device, then the control for leaving.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["menu.subtitle"] = "the undercroft awaits",
        ["menu.continue"] = "Continue",
        ["menu.continue_at"] = "Continue ({0}-{1})",
        ["menu.new_game"] = "New game",
        ["menu.loading"] = "Loading…",
        ["menu.join_pads"] = "Player 2: press Start on a pad to join",
        ["menu.join_any"] = "Player 2: press Start on another pad or {0} on the keyboard to join",
        ["menu.joined"] = "P1: {0} · P2: {1} ({2} leaves)",
    };
}
