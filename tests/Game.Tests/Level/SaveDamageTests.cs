/*
 * Puts broken or odd files into an otherwise valid save, launches the dungeon on it and checks the
 * level, the log and the folder. The usual path is WriteValidSave, then Damage or an altered store
 * entry, then Start, AssertPlayable and TakeThePortal, which commits and reads the result back
 * from disk. Damage has to come after WriteValidSave, since it replaces one of the files that
 * method wrote. In the case tables "aside" means the file is moved to a .corrupt- name, and "left"
 * means it stays until the next commit replaces it.
 */
namespace Undercroft.Game.Tests;

using System.Diagnostics;
using System.Text;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Tests;

/// <summary>
/// Damaged save files under the real dungeon scene: whatever stands in the data folder, the game
/// starts a playable level, keeps the damaged file aside (or leaves an unreadable or foreign one in
/// place), says so in one log line, and its next commit is a sound run.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // FIFOs and links
public sealed class SaveDamageTests : IDisposable
{
    private const float Dt = 1f / 60f;
    /// <summary>
    /// The folder name carries a new GUID. The test framework creates an instance per test case, so
    /// cases do not see each other's files.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "undercroft-damage-" + Guid.NewGuid().ToString("N"));

    public SaveDamageTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// The valid catalogue texts are derived from the game's own content, so they stay valid when
    /// weapons are added. Lazy builds them once, and the cases share the resulting strings.
    /// </summary>
    private static readonly Lazy<(string weapons, string npcs)> ValidCatalogues = new(() =>
    {
        var c = ContentSet.Build(null);
        string Ids(IEnumerable<SceneObject> l) => "[" + string.Join(",", l.Select(o => o.GetComponent<Weapon>()!.weapon_id)) + "]";
        var w = $"{{\"AllWeaponsList\":{Ids(c.Weapons.All)},\"RareWeaponsList\":{Ids(c.Weapons.RareTier)},\"EpicWeaponsList\":{Ids(c.Weapons.EpicTier)}," +
                $"\"LegendaryWeaponsList\":{Ids(c.Weapons.LegendaryTier)},\"SpecialWeaponsList\":{Ids(c.Weapons.SpecialTier)}}}";
        var n = $"{{\"AllWeaponsList\":[\"{c.Items.Hermit.Name}\",\"{c.Items.Merchant.Name}\"]}}";
        return (w, n);
    });

    /// <summary>A saved run at 2-2 with both catalogues saved, as the store file's entries.</summary>
    private static Dictionary<string, string> RunEntries() => new()
    {
        [Keys.Stage] = "{\"int\":2}", [Keys.Level] = "{\"int\":2}", [Keys.Health] = "{\"int\":60}", [Keys.WeaponId] = "{\"int\":1}",
        [Keys.Ads] = "{\"int\":1}", [Keys.HasWeaponsSaved] = "{\"int\":1}", [Keys.HasNPCSaved] = "{\"int\":1}",
        [Keys.MusicVolume] = "{\"float\":-10}", [Keys.MasterVolume] = "{\"float\":0}",
    };

    /// <summary>
    /// Values are pasted in without quoting or checking. This lets a test plant numbers that a
    /// serializer working from typed values could not produce, such as an int of 2147483648.
    /// </summary>
    private static string StoreText(Dictionary<string, string> entries) =>
        "{" + string.Join(",", entries.Select(e => $"\"{e.Key}\":{e.Value}")) + "}";

    /// <summary>
    /// Maps the short names used in the case tables to real paths. Any name other than prefs or
    /// weapons falls through to the NPC file, so a misspelt one would go unnoticed here.
    /// </summary>
    private string PathOf(string file) => Path.Combine(dir, file switch
    {
        "prefs" => Preferences.FileName,
        "weapons" => Weapons.FileName,
        _ => NPCs.FileName,
    });

    private void WriteValidSave(Dictionary<string, string>? entries = null)
    {
        File.WriteAllText(PathOf("prefs"), StoreText(entries ?? RunEntries()));
        File.WriteAllText(PathOf("weapons"), ValidCatalogues.Value.weapons);
        File.WriteAllText(PathOf("npcs"), ValidCatalogues.Value.npcs);
    }

    /// <summary>Puts damage of one kind into one file; returns its bytes when it is a plain file.</summary>
    private byte[]? Damage(string file, string kind)
    {
        var path = PathOf(file);
        // The path must be free first, because some kinds put a folder, a pipe or a link there
        // instead of a file.
        File.Delete(path);
        byte[] T(string s) => Encoding.UTF8.GetBytes(s);
        string good = file switch { "prefs" => StoreText(RunEntries()), "weapons" => ValidCatalogues.Value.weapons, _ => ValidCatalogues.Value.npcs };
        string firstMember = file == "prefs" ? "\"Stage\":{\"int\":2}" : "\"AllWeaponsList\":[0]";
        // Kinds that can be expressed as file content are built here; null sends the rest to the
        // second switch. For a repeated key, good[1..] drops the opening brace, so the store
        // begins {"Stage":{"int":2},"Stage":{"int":2}. In the UTF-8 case 0xC3 announces a two-byte
        // character but 0x28 cannot continue it, and 0xFF does not occur in UTF-8 at all.
        byte[]? bytes = kind switch
        {
            "repeated key" => T("{" + firstMember + "," + good[1..]),
            "wrong type" => T(file == "prefs" ? "{\"Stage\":{\"int\":\"two\"}}" : good.Replace("\"AllWeaponsList\":[", "\"AllWeaponsList\":[" + (file == "weapons" ? "\"x\"," : "7,"))),
            "unknown entry" => T(good.Replace("\"AllWeaponsList\":[", "\"AllWeaponsList\":[" + (file == "weapons" ? "999," : "\"NPC_Nobody\","))),
            "repeated entry" => T(good.Replace("\"AllWeaponsList\":[", "\"AllWeaponsList\":[" + (file == "weapons" ? "0," : "\"NPC_Hermit\","))),
            "nested 10,000 deep" => T("{\"AllWeaponsList\":" + new string('[', 10_000) + new string(']', 10_000) + "}"),
            "invalid UTF-8" => T("{\"AllWeaponsList\":[\"").Concat(new byte[] { 0xC3, 0x28, 0xFF }).Concat(T("\"]}")).ToArray(),
            "not JSON" => T("{\"Stage\": {\"in"),
            _ => null,
        };
        if (bytes is not null) { File.WriteAllBytes(path, bytes); return bytes; }
        switch (kind)
        {
            // The filler alone is DefaultMaxBytes long, so the eight characters around it push the
            // file over the limit. The text is valid JSON, which leaves size as its one fault.
            case "huge": File.WriteAllText(path, "{\"x\":\"" + new string('a', SafeFile.DefaultMaxBytes) + "\"}"); return null;
            // The folder gets a child so that it is not empty and cannot be removed by a plain,
            // non-recursive delete.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); return null;
            case "fifo":
                // The pipe is made by the system's mkfifo command, and waiting for it to exit
                // ensures that the pipe exists before the game starts.
                using (var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!) p.WaitForExit();
                return null;
            case "link":
                // The link's target holds good text, so what gets it moved aside is being a link
                // and not its content.
                File.WriteAllText(path + ".elsewhere", good);
                File.CreateSymbolicLink(path, path + ".elsewhere");
                return null;
            case "no permission":
                // The content is good and just the mode bits block reading. The bytes are returned
                // so that the test can show later that they did not change.
                File.WriteAllText(path, good);
                File.SetUnixFileMode(path, UnixFileMode.None);
                return T(good);
            default: throw new ArgumentException(kind);
        }
    }

    /// <summary>
    /// Bundles a started host with the components the checks need, looked up once after the level
    /// is up. They belong to that scene, so they describe the level before any later transition.
    /// </summary>
    private sealed record Launch(Host Host, GameManager Gm, Levelnfo Info, Player Player, Weapons Weapons, List<string> Lines);

    private Launch Start()
    {
        var lines = new List<string>();
        var host = new Host(new HostOptions { Seed = 3, DataDir = dir, LogSink = lines.Add });
        GameScenes.Register(host);
        host.LoadScene(SceneIds.Dungeon);
        host.Run(75, Dt); // past the weapon catalogue's load at 1 s
        var s = host.Scene!;
        return new Launch(host, s.FindComponent<GameManager>()!, s.FindComponent<Levelnfo>()!, s.FindComponent<Player>()!,
            s.FindComponent<Weapons>()!, lines);
    }

    /// <summary>
    /// Picks the lines that report damage: those starting with "save:" and those with "does not
    /// match", the second form covering catalogue entries worded differently. Other log lines do
    /// not disturb the one-line checks.
    /// </summary>
    private static List<string> DamageLines(Launch l) =>
        l.Lines.Where(x => x.StartsWith("save:", StringComparison.Ordinal) || x.Contains("does not match", StringComparison.Ordinal)).ToList();

    /// <summary>A level anyone could play on: the position, health, weapon and catalogues all make sense.</summary>
    private static void AssertPlayable(Launch l)
    {
        Assert.InRange(l.Info.level[0, 0], 1, RunRules.LastStage);
        Assert.InRange(l.Info.level[0, 1], 1, l.Gm.LevelsForNextStage);
        Assert.InRange(l.Player.health, 1, RunRules.MaxHealth);
        Assert.NotNull(l.Player.WeaponInHand);
        Assert.InRange(RoomSpawner.maxNumberOfRooms, 5, 7);
        // The full weapon list must have the content's own count, so a damaged or repeated entry
        // neither shortens nor lengthens it.
        Assert.Equal(ContentSet.Build(null).Weapons.All.Count, l.Weapons.weaponsData.AllWeaponsList.Count);
        // A repeated entry in the file must not put a weapon into a tier twice.
        foreach (var list in new[] { l.Weapons.rare_weapons, l.Weapons.epic_weapons, l.Weapons.legendary_weapons })
            Assert.Equal(list.Count, list.Distinct().Count());
        Assert.InRange(l.Host.Prefs.GetInt(Keys.Ads), 0, RunRules.AdsPeriod - 1);
        Assert.Empty(l.Host.Log.Errors);
    }

    /// <summary>The portal's commit: the store on disk then holds a sound run one level on (unless saving is off).</summary>
    private void TakeThePortal(Launch l, bool savingOff)
    {
        var before = File.Exists(PathOf("prefs")) ? File.ReadAllBytes(PathOf("prefs")) : null;
        // Read before the transition, since the expected values are worked out from where the
        // player stood.
        int stage = l.Info.level[0, 0], level = l.Info.level[0, 1];
        l.Gm.NextLevel(false);
        if (savingOff)
        {
            Assert.Equal(before, File.Exists(PathOf("prefs")) ? File.ReadAllBytes(PathOf("prefs")) : null);
            return;
        }
        // The store is read back with a new log and run through the same check a launch would
        // need. An empty log means that neither reading nor checking found anything to mend.
        var log = new GameLog();
        var saved = new Preferences(PathOf("prefs"), log);
        SavedRun.Check(saved, log, l.Gm.LevelsForNextStage);
        Assert.Empty(log.Recent);
        Assert.Equal(stage, saved.GetInt(Keys.Stage));
        // At the stage's last level the stored level stays as it is; below that it grows by one,
        // so a run at 2-2 is stored as 2-3 if the stage has more than two levels.
        Assert.Equal(level == l.Gm.LevelsForNextStage ? level : level + 1, saved.GetInt(Keys.Level));
        Assert.Equal(1, saved.GetInt(Keys.HasWeaponsSaved));
    }

    /// <summary>
    /// Yields 29 cases: nine for the store, and eight common kinds plus two entry kinds for each
    /// catalogue. The text cut off as "not JSON" is a store text, so it is used for the store
    /// alone.
    /// </summary>
    public static IEnumerable<object[]> FileDamage()
    {
        string[] common = { "repeated key", "wrong type", "huge", "nested 10,000 deep", "invalid UTF-8", "folder", "fifo", "link" };
        foreach (var k in common.Append("not JSON")) yield return new object[] { "prefs", k, "aside" };
        foreach (var file in new[] { "weapons", "npcs" })
        {
            foreach (var k in common) yield return new object[] { file, k, "aside" };
            // Entries this game has no template for, or repeated: skipped, the rest loads, and the
            // file is left for the next save to replace.
            yield return new object[] { file, "unknown entry", "left" };
            yield return new object[] { file, "repeated entry", "left" };
        }
    }

    [Theory]
    [MemberData(nameof(FileDamage))]
    public void A_damaged_save_file_ends_in_a_playable_level_with_one_log_line(string file, string kind, string fate)
    {
        WriteValidSave();
        // Null for the kinds that have no plain content to compare: huge, folder, fifo and link.
        var planted = Damage(file, kind);
        var path = PathOf(file);
        var l = Start();

        AssertPlayable(l);
        // Exactly one line, although damage to one file could be noticed at several points of the
        // start.
        var line = Assert.Single(DamageLines(l));
        Assert.Contains(Path.GetFileName(path), line);
        // File system entries are listed, not just files, because a folder is moved aside too.
        var aside = Directory.GetFileSystemEntries(dir, Path.GetFileName(path) + ".corrupt-*");
        if (fate == "aside")
        {
            var kept = Assert.Single(aside);
            Assert.Contains(Path.GetFileName(kept), line);
            if (planted is not null) Assert.Equal(planted, File.ReadAllBytes(kept));
            if (kind == "link") Assert.True(File.Exists(path + ".elsewhere")); // the link moved, not what it named
        }
        else
        {
            Assert.Empty(aside);
            // Start alone must not rewrite a file whose entries were merely skipped, so its bytes
            // are still those planted.
            Assert.Equal(planted, File.ReadAllBytes(path));
        }
        // A damaged store starts a new run; a damaged catalogue keeps the saved position.
        if (file != "prefs") Assert.Equal(new[] { 2, 2 }, new[] { l.Info.level[0, 0], l.Info.level[0, 1] });
        TakeThePortal(l, savingOff: false);
        Assert.Equal(ReadOutcome.Ok, SafeFile.Read(path).Outcome); // the commit wrote a whole file in its place
    }

    /// <summary>
    /// The control case: the helpers' valid save must give no damage line, or the one-line counts
    /// elsewhere would mean nothing.
    /// </summary>
    [Fact]
    public void An_undamaged_save_resumes_with_no_log_line()
    {
        WriteValidSave();
        var l = Start();
        AssertPlayable(l);
        Assert.Empty(DamageLines(l));
        // Stage, level and health come straight from RunEntries, which shows that the run was
        // resumed and not begun anew.
        Assert.Equal((2, 2, 60), (l.Info.level[0, 0], l.Info.level[0, 1], l.Player.health));
        Assert.Equal("1", l.Player.WeaponInHand!.GetComponent<Weapon>()!.weapon_id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        TakeThePortal(l, savingOff: false);
    }

    /// <summary>
    /// A special theory attribute is used because the mode bits must really deny reading, which
    /// they do not for a superuser.
    /// </summary>
    [NeedsPermissionsTheory]
    [InlineData("prefs")]
    [InlineData("weapons")]
    [InlineData("npcs")]
    public void A_save_file_without_read_permission_is_left_alone_and_not_saved_to(string file)
    {
        WriteValidSave();
        var planted = Damage(file, "no permission");
        var l = Start();
        AssertPlayable(l);
        Assert.Contains("left in place", Assert.Single(DamageLines(l)));
        Assert.True(l.Host.SaveFiles.SavingOff);
        // NextLevel is called directly because TakeThePortal reads the store's bytes first, which
        // fails while the store itself is the unreadable file.
        l.Gm.NextLevel(false);
        // Permission is given back so that the test can read the file and compare it with what was
        // planted.
        File.SetUnixFileMode(PathOf(file), UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(planted, File.ReadAllBytes(PathOf(file)));
    }

    /// <summary>
    /// Crosses nine keys with ten values, giving 90 cases. Integer keys also receive floats and
    /// volume keys also receive integers, so a value of the wrong kind is covered along with one
    /// out of range.
    /// </summary>
    public static IEnumerable<object[]> BadNumbers()
    {
        string[] keys = { Keys.Stage, Keys.Level, Keys.Health, Keys.WeaponId, Keys.Ads, Keys.HasWeaponsSaved, Keys.HasNPCSaved, Keys.MusicVolume, Keys.MasterVolume };
        foreach (var key in keys)
        {
            bool volume = key is Keys.MusicVolume or Keys.MasterVolume;
            // The store cannot hold these as its own numbers: the whole file is damaged.
            yield return new object[] { key, "{\"float\":1e308}", "aside" };
            // One above the largest int, and in the next case one below the smallest, so neither
            // can be held in 32 bits.
            yield return new object[] { key, "{\"int\":2147483648}", "aside" };
            yield return new object[] { key, "{\"int\":-2147483649}", "aside" };
            // The store holds these; the game mends or drops them.
            yield return new object[] { key, "{\"float\":\"NaN\"}", "left" };
            yield return new object[] { key, "{\"float\":\"Infinity\"}", "left" };
            yield return new object[] { key, "{\"float\":\"-Infinity\"}", "left" };
            // The low value suits the key: -500 for a volume, and -5 for a key that counts or
            // indexes something.
            yield return new object[] { key, volume ? "{\"float\":-500}" : "{\"int\":-5}", "left" };
            // This and the next are the int limits themselves. They fit the store, so rejecting
            // them is left to the checks on the run.
            yield return new object[] { key, "{\"int\":2147483647}", "left" };
            yield return new object[] { key, "{\"int\":-2147483648}", "left" };
            yield return new object[] { key, "{\"string\":\"3\"}", "left" };
        }
    }

    [Theory]
    [MemberData(nameof(BadNumbers))]
    public void A_numeric_key_out_of_range_or_not_finite_is_mended_with_one_line_naming_it(string key, string entry, string fate)
    {
        var entries = RunEntries();
        entries[key] = entry;
        WriteValidSave(entries);
        var l = Start();

        AssertPlayable(l);
        var line = Assert.Single(DamageLines(l));
        // The fate separates the two layers: either the store as a whole was refused and moved, or
        // it was read and one key was corrected.
        if (fate == "aside") Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        else
        {
            // The line must open with the key, so a player or maintainer can see which value was
            // changed.
            Assert.StartsWith($"save: {key} ", line);
            Assert.True(File.Exists(PathOf("prefs")));
        }
        TakeThePortal(l, savingOff: false);
    }

    [Fact]
    public void A_level_past_the_stages_length_leads_to_the_boss_fight_not_to_endless_levels()
    {
        var entries = RunEntries();
        // Level 40 is brought down to LevelsForNextStage at the start. From there the next
        // transition leads to the boss fight, whereas counting on from 40 would miss it.
        entries[Keys.Level] = "{\"int\":40}";
        WriteValidSave(entries);
        var l = Start();
        Assert.Equal(l.Gm.LevelsForNextStage, l.Info.level[0, 1]);
        l.Gm.NextLevel(false);
        Assert.True(l.Host.RunUntil(() => l.Host.Scene!.Index == SceneIds.BossFight, 300, Dt));
    }

    [Fact]
    public void The_ad_counter_stored_at_3_or_more_never_stops_the_rewarded_video_for_good()
    {
        var entries = RunEntries();
        // The valid range ends at AdsPeriod - 1, and 3 lies outside it, so the key is dropped and
        // counting starts again from 0.
        entries[Keys.Ads] = "{\"int\":3}";
        WriteValidSave(entries);
        var l = Start();
        Assert.False(l.Host.Prefs.HasKey(Keys.Ads)); // counts as absent: 0
        var stored = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            l.Gm.NextLevel(false);
            // Read through a new Preferences each time, so the list records what was committed to
            // disk by each transition.
            stored.Add(new Preferences(PathOf("prefs")).GetInt(Keys.Ads));
        }
        Assert.Equal(new[] { 1, 2, 0 }, stored); // the third transition showed the video
    }
}
