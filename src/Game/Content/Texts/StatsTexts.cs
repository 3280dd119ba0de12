/*
 * Holds the labels of the run statistics panel and the display names of defeated enemies, as two
 * tables with the same keys. TextContent.Families lists the pair, and Install adds each to the
 * catalogue under its language. Some keys are alternatives for one place, such as stats.title and
 * stats.title_won, or stats.seed and stats.seed_daily.
 */
namespace Undercroft.Game.Content;

using Undercroft.Game.Weapons;

/// <summary>The run's statistics panel and the seed shown to share a run.</summary>
public static class StatsTexts
{
    /// <summary>
    /// The percent sign is literal, so accuracy must arrive already scaled to 100: 75, 3 and 4 give
    /// "Влучність: 75% (3 з 4 пострілів)". Counts follow a label and a colon, which spares the
    /// Ukrainian noun from changing form with the number. stats.kills_none words the zero case
    /// without a digit.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["stats.title"] = "Статистика забігу",
        ["stats.title_won"] = "Перемога!",
        ["stats.open"] = "Статистика",
        ["stats.close"] = "Закрити",
        ["stats.seed"] = "Зерно: {0}",
        ["stats.seed_daily"] = "Зерно дня: {0}",
        ["stats.time"] = "Час: {0}",
        ["stats.reached"] = "Дійшли до: етап {0}, рівень {1}",
        ["stats.rooms"] = "Кімнат зачищено: {0}",
        ["stats.kills"] = "Ворогів переможено: {0}",
        ["stats.kills_none"] = "Ворогів переможено: жодного",
        ["stats.damage"] = "Шкоди завдано: {0}   отримано: {1}",
        ["stats.accuracy"] = "Влучність: {0}% ({1} з {2} пострілів)",
        ["stats.weapons"] = "Знайдено зброї: {0}",
        ["stats.player"] = "{0}: шкоди завдано {1}, ворогів {2}, влучність {3}%, шкоди отримано {4}",
        ["stats.kind.Enemy_Ghoul"] = "упир",
        ["stats.kind.Enemy_Cultist"] = "культист",
        ["stats.kind.Enemy_Flink"] = "флінк",
        ["stats.kind.Enemy_Bee"] = "бджола",
        ["stats.kind.ChestAngry"] = "скриня-пастка",
        ["stats.kind.Rosk"] = "маг Роск",
        ["stats.kind.Vambrel"] = "маг Вамбрел",
        ["stats.kind.Umbrik"] = "маг Умбрік",
        ["stats.kind.Morrik"] = "маг Моррік",
    };

    /// <summary>
    /// The part after "stats.kind." is an identifier, not prose: lookup in these dictionaries is
    /// case-sensitive, so Enemy_Bee must be spelt exactly so in both tables. stats.player takes
    /// five values, {0} to {4}, in the same order as the Ukrainian text.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["stats.title"] = "Run statistics",
        ["stats.title_won"] = "Victory!",
        ["stats.open"] = "Statistics",
        ["stats.close"] = "Close",
        ["stats.seed"] = "Seed: {0}",
        ["stats.seed_daily"] = "Daily seed: {0}",
        ["stats.time"] = "Time: {0}",
        ["stats.reached"] = "Reached: stage {0}, level {1}",
        ["stats.rooms"] = "Rooms cleared: {0}",
        ["stats.kills"] = "Enemies defeated: {0}",
        ["stats.kills_none"] = "Enemies defeated: none",
        ["stats.damage"] = "Damage dealt: {0}   taken: {1}",
        ["stats.accuracy"] = "Accuracy: {0}% ({1} of {2} shots)",
        ["stats.weapons"] = "Weapons found: {0}",
        ["stats.player"] = "{0}: damage dealt {1}, enemies {2}, accuracy {3}%, damage taken {4}",
        ["stats.kind.Enemy_Ghoul"] = "ghoul",
        ["stats.kind.Enemy_Cultist"] = "cultist",
        ["stats.kind.Enemy_Flink"] = "flink",
        ["stats.kind.Enemy_Bee"] = "bee",
        ["stats.kind.ChestAngry"] = "chest mimic",
        ["stats.kind.Rosk"] = "Rosk the mage",
        ["stats.kind.Vambrel"] = "Vambrel the mage",
        ["stats.kind.Umbrik"] = "Umbrik the mage",
        ["stats.kind.Morrik"] = "Morrik the mage",
    };
}
