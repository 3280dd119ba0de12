/*
 * Gives the main menu's wording in two languages under identical keys.
 */
namespace Undercroft.Game.Content;

public static class MenuTexts
{
    /// <summary>
    /// "menu.continue_at" takes two values in order: 2 and 3 give "Продовжити (2-3)", while
    /// "menu.continue" takes none.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["menu.subtitle"] = "підземелля чекає",
        ["menu.continue"] = "Продовжити",
        ["menu.continue_at"] = "Продовжити ({0}-{1})",
        ["menu.new_game"] = "Нова гра",
        ["menu.loading"] = "Завантаження…",
    };

    /// <summary>
    /// Needs each key of Uk, with the {0} and {1} slots in the same roles.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["menu.subtitle"] = "the undercroft awaits",
        ["menu.continue"] = "Continue",
        ["menu.continue_at"] = "Continue ({0}-{1})",
        ["menu.new_game"] = "New game",
        ["menu.loading"] = "Loading…",
    };
}
