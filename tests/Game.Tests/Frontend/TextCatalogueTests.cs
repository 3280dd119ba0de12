/*
 * Guards the Ukrainian and English texts against gaps. One test scans the source code for literal
 * text keys, adds the keys that are built at run time and looks for each of them in both
 * languages. Another compares the numbered holes of paired format strings, and the last builds a
 * level and its content in each language and reads back a few known names. The scan needs the
 * source tree above the test binaries, so these tests can't run from a copied output folder alone.
 */
namespace Undercroft.Game.Tests;

using System.Text.RegularExpressions;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

public sealed class TextCatalogueTests
{
    /// <summary>
    /// Walks up from the folder of the test binaries until a parent holds src/Game, and returns
    /// that parent's src folder. Reaching the drive's root without a hit throws, so a wrong layout
    /// can't pass as an empty scan.
    /// </summary>
    private static string SourceRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "src", "Game"))) return Path.Combine(d.FullName, "src");
        throw new InvalidOperationException("no src folder above the test binaries");
    }

    /// <summary>Every literal key the game's code looks up: Texts["k"], Texts.Format("k", …), TextContent.Text(x, "k").</summary>
    private static SortedSet<string> KeysInCode()
    {
        // Four alternatives, each with its own capture group. In the first, a bracket, comma or
        // parenthesis must follow the closing quote, so a key joined from pieces, such as
        // "hud.tip." + i, is not taken for a whole key. Such keys have to be added by hand in the
        // test. A new way of looking up texts needs a new alternative here, or its keys go
        // unchecked.
        var lookup = new Regex(@"(?:Texts|texts)(?:\[|\.Format\(|\.Get\()\s*""([a-z0-9_.]+)""\s*[\],)]|TextContent\.Text\([^,]+,\s*""([a-z0-9_.]+)""|textKey\s*=\s*""([a-z0-9_.]+)""|Attach\([^,]+,[^,]+,\s*""([a-z0-9_.]+)""");
        var keys = new SortedSet<string>();
        foreach (var file in Directory.EnumerateFiles(SourceRoot(), "*.cs", SearchOption.AllDirectories))
        {
            // Build output under obj holds generated C# files, which are not the game's own
            // source.
            if (file.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}")) continue;
            // Only the group of the alternative that matched has succeeded, so the loop looks for
            // it. Group 0 is the whole match and is left out.
            foreach (Match m in lookup.Matches(File.ReadAllText(file)))
                for (int g = 1; g < m.Groups.Count; g++) if (m.Groups[g].Success) keys.Add(m.Groups[g].Value);
        }
        return keys;
    }

    [Fact]
    public void Both_languages_hold_every_key_the_game_looks_up_and_each_other_s_keys()
    {
        var texts = new TextCatalogue { DefaultLanguage = TextContent.Ukrainian };
        TextContent.Install(texts);
        var used = KeysInCode();
        // Without this, a pattern that no longer matches anything would leave almost nothing to
        // check and the test would still pass.
        Assert.Contains("hud.resume", used); // the scan finds lookups at all
        // Keys the code builds: the tips by number, the actions and languages by name.
        for (int i = 1; i <= HudTexts.TipCount; i++) used.Add($"hud.tip.{i}");
        foreach (var (action, _, _, _, _) in GameControls.Defaults) used.Add("action." + action);
        foreach (var lang in TextContent.Languages) used.Add("settings.language." + lang);

        // Gaps are gathered first and asserted once at the end, so a single run lists all of them.
        var missing = new List<string>();
        foreach (var lang in TextContent.Languages)
            foreach (var key in used)
                if (!texts.Has(lang, key)) missing.Add($"{lang}: {key}");
        var uk = texts.Keys(TextContent.Ukrainian).ToHashSet();
        var en = texts.Keys(TextContent.English).ToHashSet();
        foreach (var k in uk.Except(en)) missing.Add($"en lacks {k}");
        foreach (var k in en.Except(uk)) missing.Add($"uk lacks {k}");
        Assert.True(missing.Count == 0, "keys missing from a language:\n" + string.Join("\n", missing.Distinct()));
    }

    [Fact]
    public void A_family_s_formatted_entries_take_the_same_holes_in_both_languages()
    {
        // Captures just the index, so {0} and {0:F1} count as the same hole.
        var hole = new Regex(@"\{(\d+)");
        foreach (var (uk, en) in TextContent.Families())
            foreach (var (key, text) in uk)
            {
                // A key absent from the English side is passed over, as this test judges only
                // texts that exist in both.
                if (!en.TryGetValue(key, out var english)) continue;
                // Sorting lets the two languages use their arguments in a different order. Repeats
                // still count: "{0} {0}" against "{0}" fails.
                var a = hole.Matches(text).Select(m => m.Groups[1].Value).Order();
                var b = hole.Matches(english).Select(m => m.Groups[1].Value).Order();
                Assert.True(a.SequenceEqual(b), $"{key}: '{text}' and '{english}' take different arguments");
            }
    }

    [Theory]
    [InlineData("uk", "Пауза", "Гвинтівка", "Старий Пеллам")]
    [InlineData("en", "Paused", "Rifle", "Old Pellam")]
    public void A_level_is_built_in_the_chosen_language(string lang, string pauseTitle, string starterWeapon, string hermit)
    {
        var host = new Host(new HostOptions { DataDir = Directory.CreateTempSubdirectory("uc-lang-").FullName });
        GameScenes.Register(host);
        // The language must be set before the scene is loaded, because the labels get their text
        // while the level is built.
        host.Texts.Language = lang;
        var scene = host.LoadScene(SceneIds.Dungeon);
        var labels = new List<TextLabel>();
        // The pause title may sit on a panel that is hidden at the start, so inactive objects are
        // searched as well.
        scene.FindComponents(labels, includeInactive: true);
        Assert.Contains(labels, l => l.Text == pauseTitle);
        var c = ContentSet.Build(null, texts: host.Texts);
        Assert.Equal(starterWeapon, c.Weapons.All[0].GetComponent<Weapon>()!.nameOfWeapon);
        Assert.Equal(hermit, c.Items.Hermit.GetComponent<NPC>()!.Name);
        Assert.Equal(ItemContent.DrunkPotionName, c.Items.BigPotion.GetComponent<HealthItem>()!.nameOfItem); // the reel still works in English
        // A bare key in place of a tip would be caught by the length: "hud.tip.1" has 9 characters
        // and "hud.tip.10" has 10, and neither is more than 10.
        Assert.All(scene.FindComponent<GameManager>()!.tipsArray, t => Assert.True(host.Texts.Has(lang, "hud.tip.1") && t.Length > 10));
    }
}
