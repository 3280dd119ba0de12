/*
 * Follows saves across launches by starting several hosts on one temporary data folder and reading
 * the files between them. A launch registers the scenes, loads one and runs past the catalogue
 * load; GameManager.NextLevel then plays the part of the portal and triggers a commit. Progress
 * lives in the preferences store, which also carries a copy of the two catalogue files, so the
 * tests compare store and files with each other. Fresh Preferences objects are used to see what is
 * on disk, because the host's own object may hold values not yet written.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

/// <summary>What a level transition commits, and when, under the real scenes.</summary>
public sealed class SaveCommitTests : IDisposable
{
    private const float Dt = 1f / 60f;
    private readonly string dir = Directory.CreateTempSubdirectory("undercroft-commit-").FullName;
    private string PrefsPath => Path.Combine(dir, Preferences.FileName);

    /// <summary>
    /// Clean-up is best effort: an IOException while deleting the folder must not turn a passing
    /// test into a failing one.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>A launch on the folder, in the given scene, past the weapon catalogue's load.</summary>
    private Host Launch(int scene = SceneIds.Dungeon, List<string>? lines = null, Action<Host>? before = null)
    {
        // The fixed seed keeps random draws the same from run to run, and LogSink collects log
        // lines when a test wants to inspect them.
        var host = new Host(new HostOptions { Seed = 5, DataDir = dir, LogSink = lines is null ? null : lines.Add });
        GameScenes.Register(host);
        // Runs after registration and before the scene loads, so a test can change the host's
        // state in time for the first scene to see it.
        before?.Invoke(host);
        host.LoadScene(scene);
        // 75 steps of 1/60 s are 1.25 seconds.
        host.Run(75, Dt);
        return host;
    }

    private static string[] NpcNames(Host h) =>
        h.Scene!.FindComponent<NPCs>()!.weaponsData.AllWeaponsList.Select(n => n.Object.Name).ToArray();

    /// <summary>
    /// Writes just stage and level. The flags for saved catalogues stay absent, so the next launch
    /// has no saved catalogue to resume from.
    /// </summary>
    private void SaveRunAt(int stage, int level)
    {
        var p = new Preferences(PrefsPath);
        p.SetInt(Keys.Stage, stage);
        p.SetInt(Keys.Level, level);
        p.Save();
    }

    [Fact]
    public void Npcs_handed_out_stay_handed_out_across_levels_and_launches()
    {
        SaveRunAt(1, 1);
        var host = Launch();
        var left = NpcNames(host);
        int total = left.Length + 1; // the level start placed one
        Assert.True(total >= 2, "the content has at least two NPCs");
        var handedOut = new HashSet<string>();
        // With three NPCs in total, left starts at 2 and the loop runs twice, 2 to 1 to 0. The
        // launch counter exists to end the test if the catalogue stops shrinking.
        for (int launch = 1; left.Length > 0; launch++)
        {
            Assert.True(launch < total + 2, "the catalogue never runs out");
            host.Scene!.FindComponent<GameManager>()!.NextLevel(false);
            Assert.Equal(1, new Preferences(PrefsPath).GetInt(Keys.HasNPCSaved));
            // A new host on the same folder knows the NPCs handed out from the saved files, so
            // this is where persistence is put to the test.
            host = Launch();
            var now = NpcNames(host);
            // Exactly one more is gone, and none handed out before comes back.
            Assert.Equal(left.Length - 1, now.Length);
            // HashSet.Add returns false for a name already present, which turns a second handing
            // out into a failure.
            foreach (var gone in left.Except(now)) Assert.True(handedOut.Add(gone), $"{gone} was handed out twice");
            Assert.DoesNotContain(now, handedOut.Contains);
            left = now;
        }
        // Commits the now empty catalogue, so the following launch has to cope with having no NPC
        // left to place.
        host.Scene!.FindComponent<GameManager>()!.NextLevel(false);

        var lines = new List<string>();
        Launch(lines: lines);
        Assert.Contains(lines, l => l.Contains("NPC catalogue is empty", StringComparison.Ordinal));
        Assert.InRange(RoomSpawner.maxNumberOfRooms, 5, 7); // the level starts all the same
    }

    [Fact]
    public void A_transition_writes_the_catalogue_files_first_and_commits_the_store_after_them()
    {
        SaveRunAt(1, 1);
        var host = Launch();
        var prefs = host.Prefs;
        host.Scene!.FindComponent<GameManager>()!.NextLevel(false);
        // Nothing is left pending after the transition, so what the next lines read from disk is
        // the whole commit.
        Assert.False(prefs.IsDirty);

        var committed = new Preferences(PrefsPath);
        // From 1-1 the run moves to level 2 of the same stage, the ad counter goes from absent to
        // 1, and both catalogue flags are set.
        Assert.Equal((1, 2, 1, 1, 1), (committed.GetInt(Keys.Stage), committed.GetInt(Keys.Level), committed.GetInt(Keys.Ads),
            committed.GetInt(Keys.HasWeaponsSaved), committed.GetInt(Keys.HasNPCSaved)));
        // Each flag's file was in place before the commit that set it.
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(dir, Weapons.FileName)) <= File.GetLastWriteTimeUtc(PrefsPath));
        Assert.True(File.GetLastWriteTimeUtc(Path.Combine(dir, NPCs.FileName)) <= File.GetLastWriteTimeUtc(PrefsPath));
        // The store keeps the exact text of each catalogue file. That copy is what a later launch
        // can fall back on when the file disagrees.
        Assert.Equal(File.ReadAllText(Path.Combine(dir, Weapons.FileName)), committed.GetString(Keys.AllWeaponsList));
        Assert.Equal(File.ReadAllText(Path.Combine(dir, NPCs.FileName)), committed.GetString(Keys.AllNPCList));
    }

    [Fact]
    public void A_catalogue_file_newer_than_the_last_commit_gives_way_to_the_committed_copy()
    {
        SaveRunAt(1, 1);
        var host = Launch();
        var weapons = host.Scene!.FindComponent<Weapons>()!;
        host.Scene.FindComponent<GameManager>()!.NextLevel(false);
        var committed = File.ReadAllText(Path.Combine(dir, Weapons.FileName));
        // Counted after the commit and before the extra draws, so it is the figure the committed
        // copy must bring back.
        int tiered = weapons.weaponsData.RareWeaponsList.Count;

        // A later save drew a weapon and wrote its file, then was killed before its commit.
        weapons.GetRandomWeapon();
        weapons.GetRandomWeapon();
        File.WriteAllText(Path.Combine(dir, Weapons.FileName), CatalogueText(weapons));
        // Guards the setup: if the draws had left the text unchanged, the test would pass without
        // a conflict to resolve.
        Assert.NotEqual(committed, File.ReadAllText(Path.Combine(dir, Weapons.FileName)));

        var lines = new List<string>();
        var next = Launch(lines: lines);
        var loaded = next.Scene!.FindComponent<Weapons>()!;
        Assert.Equal(tiered, loaded.weaponsData.RareWeaponsList.Count);
        Assert.Single(lines, l => l.Contains("newer than the saved progress", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds the catalogue's JSON by hand from the lists in memory, with weapons written as their
    /// ids, such as [0,1]. Doubled braces in the interpolated string produce single ones.
    /// </summary>
    private static string CatalogueText(Weapons w)
    {
        string Ids(List<Weapon> l) => "[" + string.Join(",", l.Select(x => x.weapon_id)) + "]";
        var d = w.weaponsData;
        return $"{{\"AllWeaponsList\":{Ids(d.AllWeaponsList)},\"RareWeaponsList\":{Ids(d.RareWeaponsList)},\"EpicWeaponsList\":{Ids(d.EpicWeaponsList)}," +
               $"\"LegendaryWeaponsList\":{Ids(d.LegendaryWeaponsList)},\"SpecialWeaponsList\":{Ids(d.SpecialWeaponsList)}}}";
    }

    [Fact]
    public void Leaving_to_the_menu_commits_pending_values_and_play_alone_commits_nothing()
    {
        SaveRunAt(2, 2);
        var host = Launch();
        // Changes the value in the host's preferences without saving, so it is pending until
        // something commits.
        host.Prefs.SetFloat(Keys.MusicVolume, -12f); // changed in the pause panel
        host.Run(120, Dt);
        // Two seconds of play have passed and a fresh read of the file still lacks the key.
        Assert.False(new Preferences(PrefsPath).HasKey(Keys.MusicVolume));
        host.Scene!.FindComponent<GameManager>()!.LoadScene(2); // the pause panel's "to the menu"
        Assert.Equal(-12f, new Preferences(PrefsPath).GetFloat(Keys.MusicVolume));
    }

    [Fact]
    public void The_player_is_told_once_per_session_when_saving_is_off()
    {
        // Saving is switched off before the menu loads, so the notice has its reason from the
        // first frame.
        var host = Launch(SceneIds.Menu, before: h => h.SaveFiles.FolderUnusable(dir, "test: read-only"));
        var label = host.Scene!.FindComponent<SaveNotice>()!.label!;
        Assert.True(label.Object.ActiveSelf);
        Assert.Equal(host.Texts["save.off"], label.Text);
        // 480 steps, or eight seconds, which must outlast the time the notice stays up.
        host.Run(60 * 8, Dt);
        Assert.False(label.Object.ActiveSelf); // it goes after a while

        // The same host goes on to a second scene while saving is still off. The new scene's
        // notice must stay hidden, so the memory of having told the player outlives the scene.
        host.LoadScene(SceneIds.Dungeon);
        host.Run(2, Dt);
        Assert.False(host.Scene!.FindComponent<SaveNotice>()!.label!.Object.ActiveSelf);

        // Saving that goes off during play (a catalogue found unreadable) is told at once.
        var later = new Host(new HostOptions { DataDir = Path.Combine(dir, "later") });
        GameScenes.Register(later);
        later.LoadScene(SceneIds.Dungeon);
        later.Run(30, Dt);
        var notice = later.Scene!.FindComponent<SaveNotice>()!.label!;
        Assert.False(notice.Object.ActiveSelf);
        later.SaveFiles.FolderUnusable(dir, "test: gone read-only");
        later.Run(2, Dt);
        Assert.True(notice.Object.ActiveSelf);

        // The control case: with saving working, the notice stays hidden in the menu.
        var saving = new Host(new HostOptions { DataDir = Path.Combine(dir, "fine") });
        GameScenes.Register(saving);
        saving.LoadScene(SceneIds.Menu);
        saving.Run(2, Dt);
        Assert.False(saving.Scene!.FindComponent<SaveNotice>()!.label!.Object.ActiveSelf);
    }

    [Fact]
    public void A_damaged_catalogue_after_a_commit_is_kept_aside_as_damaged_and_the_committed_copy_is_used()
    {
        SaveRunAt(1, 1);
        var host = Launch();
        host.Scene!.FindComponent<GameManager>()!.NextLevel(false);
        int tiered = host.Scene!.FindComponent<Weapons>()!.weaponsData.RareWeaponsList.Count;
        var file = Path.Combine(dir, Weapons.FileName);
        // The text breaks off inside the array, so it cannot be parsed. The committed copy in the
        // store is untouched and supplies the lists.
        File.WriteAllText(file, "{\"AllWeaponsList\":[0,1"); // not cut off by a save: simply damaged

        var lines = new List<string>();
        var next = Launch(lines: lines);
        Assert.Equal(tiered, next.Scene!.FindComponent<Weapons>()!.weaponsData.RareWeaponsList.Count);
        // Unparsable text must be reported as damage and not as a file newer than the commit,
        // although both cases end with the same lists.
        Assert.DoesNotContain(lines, l => l.Contains("newer than the saved progress", StringComparison.Ordinal));
        var line = Assert.Single(lines, l => l.Contains(Weapons.FileName + " is damaged", StringComparison.Ordinal));
        var aside = Assert.Single(Directory.GetFiles(dir, Weapons.FileName + ".corrupt-*"));
        Assert.Contains(Path.GetFileName(aside), line);
        Assert.Equal("{\"AllWeaponsList\":[0,1", File.ReadAllText(aside));
    }

    [Theory]
    [InlineData("en", WriteFailure.NoSpace)]
    [InlineData("uk", WriteFailure.NoSpace)]
    [InlineData("en", WriteFailure.NoRights)]
    public void A_save_that_fails_is_told_once_the_game_plays_on_and_the_next_save_point_tries_again(string lang, WriteFailure failure)
    {
        SaveRunAt(1, 1);
        var before = File.ReadAllText(PrefsPath);
        var lines = new List<string>();
        var host = Launch(lines: lines);
        host.Texts.Language = lang;
        bool full = true;
        // Keeps the real write function so that the replacement can pass through to it. Because
        // the lambda captures the variable full, setting that to false later makes writes work
        // again without another replacement.
        var write = host.SaveFiles.WriteBytes;
        host.SaveFiles.WriteBytes = (path, bytes) =>
        {
            if (!full) { write(path, bytes); return; }
            if (failure == WriteFailure.NoRights) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            throw new IOException("No space left on device : '" + path + "'", 28);
        };
        var gm = host.Scene!.FindComponent<GameManager>()!;
        gm.NextLevel(false); // the portal's commit fails
        // Two steps give the scene time to show the notice after the failed commit.
        host.Run(2, Dt);
        var label = host.Scene!.FindComponent<SaveNotice>()!.label!;
        Assert.True(label.Object.ActiveSelf);
        var key = failure == WriteFailure.NoSpace ? "save.failed.space" : "save.failed.rights";
        // Checked separately so that a text missing in this language is caught here, even if the
        // indexer were to give the same substitute on both sides of the next comparison.
        Assert.True(host.Texts.Has(lang, key));
        Assert.Equal(host.Texts[key], label.Text);
        Assert.Equal(before, File.ReadAllText(PrefsPath)); // what was saved before stays whole
        Assert.Empty(Directory.GetFiles(dir, ".*.tmp"));
        int errors = host.Log.Errors.Count;
        Assert.Equal(1, errors); // one error for the spell, however many files it failed
        Assert.Contains(failure == WriteFailure.NoSpace ? "no space left" : "no permission", host.Log.Errors[0]);

        // This transition fails as well, yet the error count must stay at 1. By the end of the
        // eight seconds the notice has to be gone again.
        host.Scene!.FindComponent<GameManager>()!.NextLevel(false); // the next save point, still full: no new words
        host.Run(60 * 8, Dt);
        Assert.Equal(errors, host.Log.Errors.Count);
        Assert.False(host.Scene!.FindComponent<SaveNotice>()!.label!.Object.ActiveSelf);

        full = false;
        host.Scene!.FindComponent<GameManager>()!.NextLevel(false); // room again: the next save point writes
        // Changed text in the store shows that a failed save does not switch saving off for the
        // rest of the session.
        Assert.NotEqual(before, File.ReadAllText(PrefsPath));
        Assert.Contains(lines, l => l.Contains("written again", StringComparison.Ordinal));
    }
}
