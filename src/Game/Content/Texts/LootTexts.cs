/*
 * Maps identifiers of weapons, items and characters to their display names, and characters also to
 * their spoken line, in two tables with the same keys. The part after the prefix is the
 * identifier, as in "weapon.ice_wand", and stays the same in every language while the value is
 * free to change.
 */
namespace Undercroft.Game.Content;

/// <summary>Names of weapons and items, and what the NPCs say.</summary>
public static class LootTexts
{
    /// <summary>
    /// Each character needs two entries, ".name" and ".line", under one identifier. The compiler
    /// checks neither the key spelling nor that both tables agree, and a key repeated inside the
    /// initialiser would silently replace the earlier value, so compare the tables after adding an
    /// entry.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["weapon.rifle"] = "Гвинтівка",
        ["weapon.shotgun"] = "Дробовик",
        ["weapon.bazooka"] = "Базука",
        ["weapon.laser"] = "Лазер",
        ["weapon.ice_wand"] = "Крижаний жезл",
        ["weapon.twins"] = "Близнюки",
        ["weapon.sniper"] = "Снайперка",
        ["weapon.assault_rifle"] = "Штурмова гвинтівка",
        ["weapon.grenade_launcher"] = "Гранатомет",
        ["weapon.windfall"] = "Бурелом",
        ["weapon.prism"] = "Призма",
        ["weapon.thunder_wand"] = "Громовий жезл",
        ["weapon.colts"] = "Пара кольтів",
        ["weapon.eagle_eye"] = "Орлине око",
        ["weapon.blaster"] = "Бластер",
        ["weapon.bomb"] = "Бомба",
        ["item.potion"] = "Зілля",
        ["item.big_potion"] = "R\u0435\u0432\u043e",
        ["npc.hermit.name"] = "Старий Пеллам",
        ["npc.hermit.line"] = "Ти теж шукаєш вихід? Кажуть, портал відкривається, коли всі кімнати чисті. Допоможеш старому?",
        ["npc.merchant.name"] = "Зібвен",
        ["npc.merchant.line"] = "Гей, мандрівнику! Маю дещо для сміливих. Візьмеш подарунок?",
    };

    /// <summary>
    /// Names are translated by sense rather than letter by letter, so match entries by key when
    /// editing. The values have no format slots, which means they can be shown as they stand.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["weapon.rifle"] = "Rifle",
        ["weapon.shotgun"] = "Shotgun",
        ["weapon.bazooka"] = "Bazooka",
        ["weapon.laser"] = "Laser",
        ["weapon.ice_wand"] = "Ice wand",
        ["weapon.twins"] = "Twins",
        ["weapon.sniper"] = "Sniper rifle",
        ["weapon.assault_rifle"] = "Assault rifle",
        ["weapon.grenade_launcher"] = "Grenade launcher",
        ["weapon.windfall"] = "Windfall",
        ["weapon.prism"] = "Prism",
        ["weapon.thunder_wand"] = "Thunder wand",
        ["weapon.colts"] = "Pair of colts",
        ["weapon.eagle_eye"] = "Eagle eye",
        ["weapon.blaster"] = "Blaster",
        ["weapon.bomb"] = "Bomb",
        ["item.potion"] = "Potion",
        ["item.big_potion"] = "Revo",
        ["npc.hermit.name"] = "Old Pellam",
        ["npc.hermit.line"] = "Looking for the way out too? They say the portal opens once every room is clear. Will you help an old man?",
        ["npc.merchant.name"] = "Zibven",
        ["npc.merchant.line"] = "Hey, traveller! I have something for the brave. Will you take a gift?",
    };
}
