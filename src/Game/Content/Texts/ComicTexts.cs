/*
 * Numbers the comic subtitles and credit blocks and turns them into one key-to-text table per
 * language. The private arrays hold the texts in order, and Table gives each entry a key from its
 * position while the class is being initialised. TextContent.Families lists Uk and En as a pair,
 * and Install adds both to a catalogue. The counts and CreditKey tell other code which keys exist.
 * The Ukrainian and English arrays must stay aligned index by index, since position alone links a
 * line to its translation.
 */
namespace Undercroft.Game.Content;

using Undercroft.Game.Frontend;

/// <summary>The intro's 30 subtitle lines, the outro's 11, and the credits.</summary>
public static class ComicTexts
{
    private static readonly string[] IntroUk =
    {
        "Сірий Брід завжди спав спокійно. Під старим абатством було підземелля, про яке давно ніхто не згадував.",
        "Аж доки не змовк дзвін.",
        "Тієї ночі люди в пурпурових каптурах винесли з каплиці Серце Броду і зійшли з ним униз.",
        "Без Серця вогні в домівках почали гаснути, один за одним.",
        "А з колодязів полізли ґулі — зелені, голодні, без ліку.",
        "Тук.",
        "Тук.",
        "ТУК!",
        "— Відчиняй, сторожу! Ти ж хвалився, що не боїшся темряви.",
        "Дідів пістоль. Шість набоїв і трохи впертості.",
        "Біля входу чекав Відлюдник.",
        "— Підземелля живе, — сказав він.",
        "— Кімнати ростуть одна з одної, щоразу інакше. Увійдеш — двері зачиняться, доки не здолаєш усіх.",
        "— Очистиш рівень — відкриється портал.",
        "— І так глибше й глибше, аж до тих, хто править унизу.",
        "Троє володарів. У кожного три смуги життя.",
        "Я запалив смолоскип і ступив на сходи.",
        "Двері за мною зачинилися.",
        "Унизу немає часу. Є тільки спогади.",
        "Ось вони.",
        "Ярмарок минулого літа. Сестра виграла глиняного півника.",
        "Вона сміялася так, що було чути на тому березі.",
        "А це абатство, ще ціле. Дзвін на вежі, світло у вікнах.",
        "Я обіцяв повернути їй світло.",
        "Обіцяв повернути Серце.",
        "Обіцяв повернутися сам.",
        "Зброю тримай ближче.",
        "Щит — напоготові.",
        "І пам’ятай: підземелля не пробачає поспіху.",
        "Підземелля чекає. Ласкаво просимо до Андеркрофту.",
    };

    private static readonly string[] IntroEn =
    {
        "Grey Ford always slept soundly. Under the old abbey lay an undercroft nobody had spoken of in years.",
        "Until the bell fell silent.",
        "That night, people in purple hoods carried the Heart of the Ford out of the chapel and went down with it.",
        "Without the Heart the lights in the houses began to die, one by one.",
        "And out of the wells came the ghouls: green, hungry, beyond counting.",
        "Knock.",
        "Knock.",
        "KNOCK!",
        "\"Open up, warden! You always bragged you weren't afraid of the dark.\"",
        "Grandfather's pistol. Six rounds and a little stubbornness.",
        "The Hermit was waiting at the entrance.",
        "\"The undercroft is alive,\" he said.",
        "\"The rooms grow out of one another, different every time. Walk in and the doors shut until you beat them all.\"",
        "\"Clear a level and a portal opens.\"",
        "\"And so deeper and deeper, down to those who rule below.\"",
        "Three masters. Each with three bars of life.",
        "I lit a torch and stepped onto the stairs.",
        "The doors shut behind me.",
        "There is no time down there. Only memories.",
        "Here they are.",
        "Last summer's fair. My sister won a clay rooster.",
        "She laughed so hard they heard her on the far bank.",
        "And this is the abbey, still whole. The bell in the tower, light in the windows.",
        "I promised to bring her the light back.",
        "Promised to bring the Heart back.",
        "Promised to come back myself.",
        "Keep your weapon close.",
        "Keep your shield ready.",
        "And remember: the undercroft does not forgive haste.",
        "The undercroft awaits. Welcome to Undercroft.",
    };

    private static readonly string[] OutroUk =
    {
        "Моррік упав, і Серце Броду покотилося кам’яною підлогою — тепле, мов жива жарина.",
        "Я підняв його. Воно билося.",
        "Тихо.",
        "Ґулі розсипалися на порох, каптури культистів спорожніли.",
        "Підземелля вперше замовкло.",
        "Сходи нагору були довші, ніж униз.",
        "Дзвін!",
        "Вогні Сірого Броду спалахнули знову, один за одним.",
        "Сестра чекала біля криниці з глиняним півником у руках.",
        "А внизу, у темряві, щось тихо перевернулося уві сні.",
        "Кінець… принаймні цього разу.",
    };

    /// <summary>
    /// Must keep as many entries as OutroUk. A twelfth line added only here would get a key, but
    /// one beyond OutroLines.
    /// </summary>
    private static readonly string[] OutroEn =
    {
        "Morrik fell, and the Heart of the Ford rolled across the stone floor, warm as a living ember.",
        "I picked it up. It was beating.",
        "Silence.",
        "The ghouls crumbled to dust; the cultists' hoods fell empty.",
        "For the first time, the undercroft was quiet.",
        "The stairs up were longer than the stairs down.",
        "The bell!",
        "The lights of Grey Ford flared up again, one by one.",
        "My sister was waiting by the well, the clay rooster in her hands.",
        "And down below, in the dark, something quietly turned over in its sleep.",
        "The end... this time, at least.",
    };

    /// <summary>The credits blocks, top to bottom; library names and licences read the same in both languages.</summary>
    private static readonly string[] CreditsUk =
    {
        "UNDERCROFT\nпідземна пригода",
        "Гру створено власноруч\nкод, піксельна графіка, звук і музика —\nкоманда Undercroft",
        "Бібліотеки\nRaylib-cs — zlib\nraylib — zlib\nAether.Physics2D — MIT\n.NET — MIT",
        "Тести й вимірювання\nxunit — Apache-2.0\nBenchmarkDotNet — MIT",
        "Шрифти\nDejaVu — вільна ліцензія шрифтів DejaVu (Bitstream Vera)",
        "Дякуємо, що грали!",
    };

    /// <summary>
    /// Blocks pair with CreditsUk by index. A \n breaks a line within a block and does not start a
    /// new one: the libraries block has five lines but takes one key, credits.block2.
    /// </summary>
    private static readonly string[] CreditsEn =
    {
        "UNDERCROFT\nan underground adventure",
        "Made by hand\ncode, pixel art, sound and music:\nthe Undercroft team",
        "Libraries\nRaylib-cs — zlib\nraylib — zlib\nAether.Physics2D — MIT\n.NET — MIT",
        "Tests and measurements\nxunit — Apache-2.0\nBenchmarkDotNet — MIT",
        "Fonts\nDejaVu — DejaVu fonts licence (Bitstream Vera)",
        "Thank you for playing!",
    };

    /// <summary>
    /// Counted from the Ukrainian array on behalf of both languages. Valid line numbers run from 1
    /// up to and including this value.
    /// </summary>
    public static int IntroLines => IntroUk.Length;
    public static int OutroLines => OutroUk.Length;
    /// <summary>
    /// Unlike the line counts, this bounds a zero-based index: six blocks mean CreditKey(0) to
    /// CreditKey(5).
    /// </summary>
    public static int CreditBlocks => CreditsUk.Length;
    /// <summary>
    /// Table writes its entries through this method too, so callers that use it stay in step if the
    /// key format changes. The index is not range-checked: CreditKey(6) returns credits.block6,
    /// which neither table holds.
    /// </summary>
    public static string CreditKey(int i) => "credits.block" + i;

    /// <summary>
    /// Static field initialisers run in textual order, so Uk and En must stay below the arrays they
    /// read. Placed above them, Table would receive null and throw on intro.Length, and the class
    /// would fail to initialise.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string> Uk = Table(IntroUk, OutroUk, CreditsUk);
    public static readonly IReadOnlyDictionary<string, string> En = Table(IntroEn, OutroEn, CreditsEn);

    /// <summary>
    /// Runs once per language during static initialisation. The LineKey methods are therefore
    /// called before both tables exist and must not depend on them.
    /// </summary>
    private static Dictionary<string, string> Table(string[] intro, string[] outro, string[] credits)
    {
        var t = new Dictionary<string, string>();
        // The + 1 makes line keys one-based. The indexer overwrites rather than throws, so if two
        // lines ever shared a key, the later one would silently win.
        for (int i = 0; i < intro.Length; i++) t[IntroComics.LineKey(i + 1)] = intro[i];
        for (int i = 0; i < outro.Length; i++) t[OutroComics.LineKey(i + 1)] = outro[i];
        // No + 1 here, because credit keys start at credits.block0.
        for (int i = 0; i < credits.Length; i++) t[CreditKey(i)] = credits[i];
        // With the present arrays this holds 30 + 11 + 6 = 47 entries, provided no two keys
        // coincide.
        return t;
    }
}
