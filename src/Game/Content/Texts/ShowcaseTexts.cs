/*
 * Labels the showcase scene in two languages under the same keys, which TextContent.Families
 * passes on as a pair.
 */
namespace Undercroft.Game.Content;

using Undercroft.Game.Player;
using Undercroft.Game.World;

/// <summary>The showcase scene's signs.</summary>
public static class ShowcaseTexts
{
    /// <summary>
    /// showcase.flame rounds to a whole number, so 12.6 shows as 13. The F in showcase.boom is
    /// fixed text and not a placeholder, so a different key means editing both tables.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["showcase.hero"] = "Герой",
        ["showcase.title"] = "Undercroft — вітрина",
        ["showcase.note"] = "Нотатка",
        ["showcase.note_text"] = "Скриня відкривається кнопкою. Їжак, ґанок, європейці!",
        ["showcase.shield"] = "Щит",
        ["showcase.boom"] = "Вибух! (F)",
        ["showcase.locked"] = "Зачинено",
        ["showcase.flame"] = "Полум'я: {0:0}",
    };

    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["showcase.hero"] = "Hero",
        ["showcase.title"] = "Undercroft — showcase",
        ["showcase.note"] = "Note",
        ["showcase.note_text"] = "The chest opens with a button. Quick brown fox, lazy dog!",
        ["showcase.shield"] = "Shield",
        ["showcase.boom"] = "Boom! (F)",
        ["showcase.locked"] = "Locked",
        ["showcase.flame"] = "Flame: {0:0}",
    };
}
