/*
 * Holds the wording of the menu panels, the advert card and the comics' skip prompt as two tables
 * with the same keys. TextContent.Families lists them as a pair, and Install adds each to the
 * catalogue under its language. The "menu." prefix is shared with MenuTexts, so a new key has to
 * be unused in both classes.
 */
namespace Undercroft.Game.Content;

/// <summary>The menu's panels, the volume settings, the ad card and the comics' skip prompt.</summary>
public static class FrontendTexts
{
    /// <summary>
    /// Numbers in braces are .NET composite format items: menu.continue_caption with 2 and 3 gives
    /// "(2-3)", and ads.countdown with 5 gives "Ще 5 с". When TextContent.Text has no catalogue it
    /// reads the Ukrainian tables alone, and a key missing from them comes back as the bare key.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = new Dictionary<string, string>
    {
        ["menu.continue_caption"] = "({0}-{1})",
        ["menu.settings"] = "Налаштування",
        ["menu.close"] = "Закрити",
        ["menu.volume_master"] = "Загальна гучність",
        ["menu.volume_music"] = "Музика",
        ["menu.volume_sfx"] = "Звуки",
        ["menu.links"] = "Автори в мережі",
        ["menu.instagram"] = "Instagram",
        ["menu.telegram"] = "Telegram",
        ["menu.google_play"] = "Google Play",
        ["menu.sure_title"] = "Почати нову гру?",
        ["menu.sure_text"] = "Збережений забіг буде втрачено назавжди.",
        ["menu.yes"] = "Так, спочатку",
        ["menu.no"] = "Ні",
        ["pause.volume"] = "Гучність",
        ["ads.title"] = "Реклама",
        ["ads.caption"] = "Лавка Мандрівного Купця: зілля «Рево» — ковток сміливості в кожній пляшці!",
        ["ads.countdown"] = "Ще {0} с",
        ["ads.skip"] = "Пропустити",
        ["comics.skip_prompt"] = "Пропустити? Натисніть ще раз",
        ["comics.skip_hint"] = "Esc, Enter або кнопка — пропустити",
    };

    /// <summary>
    /// Keys and placeholder numbers must match the Ukrainian table, but word order may differ: {0}
    /// opens ads.countdown here and stands mid-phrase there.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> En = new Dictionary<string, string>
    {
        ["menu.continue_caption"] = "({0}-{1})",
        ["menu.settings"] = "Settings",
        ["menu.close"] = "Close",
        ["menu.volume_master"] = "Master volume",
        ["menu.volume_music"] = "Music",
        ["menu.volume_sfx"] = "Sounds",
        ["menu.links"] = "The makers online",
        ["menu.instagram"] = "Instagram",
        ["menu.telegram"] = "Telegram",
        ["menu.google_play"] = "Google Play",
        ["menu.sure_title"] = "Start a new game?",
        ["menu.sure_text"] = "The saved run will be lost for good.",
        ["menu.yes"] = "Yes, start over",
        ["menu.no"] = "No",
        ["pause.volume"] = "Volume",
        ["ads.title"] = "Advertisement",
        ["ads.caption"] = "The Wandering Merchant's stall: \"Revo\" potion, a gulp of courage in every bottle!",
        ["ads.countdown"] = "{0} s left",
        ["ads.skip"] = "Skip",
        ["comics.skip_prompt"] = "Skip? Press again",
        ["comics.skip_hint"] = "Esc, Enter or a button to skip",
    };
}
