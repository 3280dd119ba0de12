/*
 * Holds the warning shown when saving is off, as one Ukrainian and one English table under the
 * same key, which TextContent.Families pairs.
 */
namespace Undercroft.Game.Content;

public static class SaveTexts
{
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["save.off"] = "Збереження вимкнено: файл збереження недоступний. Гра триває, але поступ не запишеться.",
    };

    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["save.off"] = "Saving is off: a save file cannot be accessed. You can play on, but progress will not be written.",
    };
}
