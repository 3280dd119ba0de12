using Undercroft.Engine;

namespace Undercroft.Game.Content;

/// <summary>
/// The game's text catalogue: every player-facing text by key, one table per language. Each family
/// of texts (menu, HUD, loot, foes, bosses, comics…) keeps its two tables in a file of its own here
/// and is listed once below. Ukrainian is the game's own language and the fallback.
/// </summary>
public static class TextContent
{
    public const string Ukrainian = "uk", English = "en";
    public static readonly string[] Languages = { Ukrainian, English };

    /// <summary>Every family of texts: its Ukrainian and its English table.</summary>
    public static IEnumerable<(IReadOnlyDictionary<string, string> uk, IReadOnlyDictionary<string, string> en)> Families()
    {
        yield return (MenuTexts.Uk, MenuTexts.En);
        yield return (StatsTexts.Uk, StatsTexts.En);
    }

    public static void Install(TextCatalogue texts)
    {
        texts.DefaultLanguage = Ukrainian;
        foreach (var (uk, en) in Families())
        {
            texts.Add(Ukrainian, uk);
            texts.Add(English, en);
        }
    }
}
