/*
 * Holds the wording of the heads-up display, its panels, the player seats, the control hints, the
 * loading tips and the advert countdown in two tables with the same keys. TextContent.Families
 * lists the pair, and Install adds each to the catalogue under its language. The tips are the
 * numbered group, and TipCount tells a caller how many hud.tip keys it can choose from.
 */
namespace Undercroft.Game.Content;

using Undercroft.Game.World;

/// <summary>The heads-up display, its panels, the loading tips and the advert card.</summary>
public static class HudTexts
{
    /// <summary>
    /// Must equal the number of hud.tip entries in both tables, whose keys run from hud.tip.1 to
    /// hud.tip.7. Nothing here checks it: raised to 8 without new texts, it would admit hud.tip.8,
    /// which neither table has. A zero-based pick from 0 to 6 needs 1 added.
    /// </summary>
    public const int TipCount = 7;

    /// <summary>
    /// ad.left rounds to one decimal place: 2.34 shows as 2.3, with the decimal mark taken from the
    /// formatting culture. Its "ad." keys are distinct from the "ads." keys in FrontendTexts. Tips
    /// state game rules as fixed text, such as the Z key or three seconds of freezing, so a changed
    /// rule means editing both languages.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["hud.swap"] = "Взяти {0}",
        ["hud.action"] = "Дія {0}",
        ["hud.note"] = "Нотатка",
        ["hud.close"] = "Закрити",
        ["hud.yes"] = "Так",
        ["hud.no"] = "Ні",
        ["hud.pause"] = "Пауза",
        ["hud.resume"] = "Продовжити",
        ["hud.ad_restart"] = "Відео: почати рівень знову",
        ["hud.to_menu"] = "До меню",
        ["hud.died"] = "Ви загинули",
        ["hud.p1"] = "Г1",
        ["hud.p2"] = "Г2",
        ["hud.p2_leave"] = "Гравець 2 виходить",
        ["hud.p2_pad_lost"] = "Геймпад гравця 2 від’єднано: під’єднайте його або вийдіть",
        ["hud.p1_pad_lost"] = "Геймпад гравця 1 від’єднано: під’єднайте його, щоб грати далі",
        ["seat.keys"] = "клавіатура і миша",
        ["seat.shared"] = "клавіатура, миша і геймпад 1",
        ["seat.pad"] = "геймпад {0}",
        ["hud.ad_retry"] = "Відео: спробувати ще раз",
        ["hud.loading"] = "Завантаження…",
        ["hud.hint.keys"] = "↑↓ — вибір · Enter — гаразд · Esc — назад",
        ["hud.hint.pad"] = "D-pad — вибір · A — гаразд · B — назад",
        ["hud.tip.1"] = "Порада: кімната відчиняється, лише коли в ній не лишилося ворогів.",
        ["hud.tip.2"] = "Порада: скрині іноді кусаються. Почуєш шипіння — тікай!",
        ["hud.tip.3"] = "Порада: затисни Z, щоб побачити більше.",
        ["hud.tip.4"] = "Порада: щит поглинає удари, поки не розсиплеться.",
        ["hud.tip.5"] = "Порада: крижаний жезл заморожує ворогів на три секунди.",
        ["hud.tip.6"] = "Порада: лазерні кільця відскакують від стін.",
        ["hud.tip.7"] = "Порада: коли всі кімнати чисті, стрілка покаже шлях до порталу.",
        ["map.title"] = "Мапа підземелля",
        ["ad.title"] = "Реклама",
        ["ad.left"] = "ще {0:0.0} с",
        ["ad.skip"] = "Пропустити",
    };

    /// <summary>
    /// Repeats the Ukrainian keys with the same placeholders. hud.hint.keys and hud.hint.pad
    /// describe the same three actions, choose, accept and go back, for two kinds of device, so
    /// they change together.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["hud.swap"] = "Take {0}",
        ["hud.action"] = "Use {0}",
        ["hud.note"] = "Note",
        ["hud.close"] = "Close",
        ["hud.yes"] = "Yes",
        ["hud.no"] = "No",
        ["hud.pause"] = "Paused",
        ["hud.resume"] = "Resume",
        ["hud.ad_restart"] = "Video: restart the level",
        ["hud.to_menu"] = "To the menu",
        ["hud.died"] = "You died",
        ["hud.p1"] = "P1",
        ["hud.p2"] = "P2",
        ["hud.p2_leave"] = "Player 2 leaves",
        ["hud.p2_pad_lost"] = "Player 2's pad is unplugged: plug it in or leave",
        ["hud.p1_pad_lost"] = "Player 1's pad is unplugged: plug it in to play on",
        ["seat.keys"] = "keyboard and mouse",
        ["seat.shared"] = "keyboard, mouse and pad 1",
        ["seat.pad"] = "pad {0}",
        ["hud.ad_retry"] = "Video: try again",
        ["hud.loading"] = "Loading…",
        ["hud.hint.keys"] = "↑↓ choose · Enter OK · Esc back",
        ["hud.hint.pad"] = "D-pad choose · A OK · B back",
        ["hud.tip.1"] = "Tip: a room opens only once no enemy is left in it.",
        ["hud.tip.2"] = "Tip: chests sometimes bite. Hear a hiss? Run!",
        ["hud.tip.3"] = "Tip: hold Z to see farther.",
        ["hud.tip.4"] = "Tip: the shield soaks up hits until it shatters.",
        ["hud.tip.5"] = "Tip: the ice wand freezes enemies for three seconds.",
        ["hud.tip.6"] = "Tip: laser rings bounce off walls.",
        ["hud.tip.7"] = "Tip: once every room is clear, an arrow points the way to the portal.",
        ["map.title"] = "Dungeon map",
        ["ad.title"] = "Advert",
        ["ad.left"] = "{0:0.0} s left",
        ["ad.skip"] = "Skip",
    };
}
