/*
 * Holds the boss fights' wording as two constant tables, Ukrainian and English, with identical
 * keys. Code refers to the keys by string, so a renamed key has to change in both tables and at
 * its users.
 */
namespace Undercroft.Game.Content;

/// <summary>The boss fights' texts: name banners, the bars' captions, the closing card.</summary>
public static class BossTexts
{
    /// <summary>
    /// A boss's subtitle key is its name key plus ".title", as in "boss.tarvel" and
    /// "boss.tarvel.title". The "boss.stage" text keeps a {0} slot, so 2 gives "Бос 2".
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["boss.tarvel"] = "Тарвел",
        ["boss.tarvel.title"] = "Той, що трощить підлогу",
        ["boss.morrik"] = "Моррік",
        ["boss.morrik.title"] = "Останній страж склепу",
        ["boss.quillo"] = "Квілло",
        ["boss.quillo.title"] = "Око з темряви",
        ["boss.stage"] = "Бос {0}",
        ["boss.end.title"] = "Склеп упав",
        ["boss.end.text"] = "Моррік переможений. Підземелля мовчить — твій похід завершено.",
        ["boss.end.menu"] = "До меню",
    };

    /// <summary>
    /// Must keep the same keys and the same {0} slot as Uk.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["boss.tarvel"] = "Tarvel",
        ["boss.tarvel.title"] = "The Floor-Breaker",
        ["boss.morrik"] = "Morrik",
        ["boss.morrik.title"] = "Last Warden of the Crypt",
        ["boss.quillo"] = "Quillo",
        ["boss.quillo.title"] = "The Eye in the Dark",
        ["boss.stage"] = "Boss {0}",
        ["boss.end.title"] = "The crypt has fallen",
        ["boss.end.text"] = "Morrik is defeated. The undercroft falls silent: your run is over.",
        ["boss.end.menu"] = "To the menu",
    };
}
