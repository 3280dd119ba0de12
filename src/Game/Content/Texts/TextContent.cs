namespace Undercroft.Game.Content;

using Undercroft.Engine;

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
        yield return (BossTexts.Uk, BossTexts.En);
        yield return (SaveTexts.Uk, SaveTexts.En);
        yield return (LootTexts.Uk, LootTexts.En);
        yield return (HudTexts.Uk, HudTexts.En);
        yield return (ShowcaseTexts.Uk, ShowcaseTexts.En);
        yield return (SettingsTexts.Uk, SettingsTexts.En);
        yield return (FrontendTexts.Uk, FrontendTexts.En);
        yield return (ComicTexts.Uk, ComicTexts.En);
        yield return (StatsTexts.Uk, StatsTexts.En);
        yield return (CrashTexts.Uk, CrashTexts.En);
    }

    /// <summary>A catalogue holding every family, for content built without a host.</summary>
    public static TextCatalogue Catalogue(string language = Ukrainian)
    {
        var texts = new TextCatalogue { DefaultLanguage = Ukrainian, Language = language };
        Install(texts);
        return texts;
    }

    /// <summary>A text for a content builder: from the host's catalogue, or the Ukrainian entry when built without one (tests).</summary>
    public static string Text(TextCatalogue? texts, string key)
    {
        if (texts is not null) return texts.Get(key);
        foreach (var (uk, _) in Families()) if (uk.TryGetValue(key, out var s)) return s;
        return key;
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
