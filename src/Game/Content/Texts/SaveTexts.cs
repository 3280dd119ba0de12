/*
 * Tells the player, in two languages under the same four keys, that saving is off or that a save
 * has failed.
 */
namespace Undercroft.Game.Content;

public static class SaveTexts
{
    /// <summary>
    /// The ending of a save.failed key names the cause: a full disk, no permission to write, or
    /// "other" for the rest. These three promise that the last save is intact and the next one
    /// tries again, so the saving code has to keep both true. save.off promises no retry.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["save.off"] = "Збереження вимкнено: файл збереження недоступний. Гра триває, але поступ не запишеться.",
        ["save.failed.space"] = "Не вдалося зберегти: на диску немає місця. Гра триває; попереднє збереження ціле, наступне спробує знову.",
        ["save.failed.rights"] = "Не вдалося зберегти: немає дозволу на запис. Гра триває; попереднє збереження ціле, наступне спробує знову.",
        ["save.failed.other"] = "Не вдалося зберегти: диск відмовив у записі. Гра триває; попереднє збереження ціле, наступне спробує знову.",
    };

    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["save.off"] = "Saving is off: a save file cannot be accessed. You can play on, but progress will not be written.",
        ["save.failed.space"] = "Saving failed: the disk is full. You can play on; the last save is intact and the next one tries again.",
        ["save.failed.rights"] = "Saving failed: no permission to write. You can play on; the last save is intact and the next one tries again.",
        ["save.failed.other"] = "Saving failed: the disk refused the write. You can play on; the last save is intact and the next one tries again.",
    };
}
