/*
 * Supplies the crash screen's wording in Ukrainian and English under the same five keys, which
 * TextContent.Families passes on as a pair.
 */
namespace Undercroft.Game.Content;

/// <summary>What the window shows when a fault ends the run, before it closes.</summary>
public static class CrashTexts
{
    /// <summary>
    /// crash.where and crash.none are alternatives: the first introduces the place of a written
    /// report, the second covers a report that could not be written. crash.send speaks of "this
    /// file", so it makes sense only beside crash.where.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["crash.title"] = "Гра зупинилася через помилку.",
        ["crash.where"] = "Звіт про збій записано сюди:",
        ["crash.none"] = "Звіт про збій не вдалося записати; подробиці є в журналі.",
        ["crash.send"] = "Будь ласка, надішліть цей файл розробникам.",
        ["crash.close"] = "Натисніть будь-яку клавішу або кнопку, щоб закрити гру.",
    };

    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["crash.title"] = "The game stopped because of a fault.",
        ["crash.where"] = "A crash report was written here:",
        ["crash.none"] = "The crash report could not be written; the log has the details.",
        ["crash.send"] = "Please send this file to the makers.",
        ["crash.close"] = "Press any key or button to close the game.",
    };
}
