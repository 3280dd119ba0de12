/*
 * Tests the preferences store through its public calls and through the files it leaves on disk.
 * The usual pattern is to change one store, save it, then open a second store on the same path,
 * which can know just what reached the file. Other tests plant corrupt or half-written files
 * first, or swap the folder behind a link, and check what the store reports to its log and what
 * remains in the folder. The last test drives the save guard by itself, without a store.
 */
namespace Undercroft.Engine.Tests;

public sealed class PrefsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case has its own folder and the
    /// tests that count files in it don't see another's leftovers.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("uc-prefs-").FullName;
    private string PrefsPath => Path.Combine(dir, "prefs.json");

    public void Dispose()
    {
        // A folder that can't be removed for an IOException is left behind, so cleanup doesn't
        // fail a test that passed. Other exception types still come through.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Values_survive_a_restart()
    {
        // The values are ones a text format easily spoils: a negative int, 0.1f with no exact
        // binary form, NaN and infinity, which JSON has no number for, and text with Cyrillic
        // letters, quotes and a newline.
        var p = new Preferences(PrefsPath);
        p.SetInt("Stage", 3);
        p.SetInt("Level", -1);
        p.SetFloat("Volume", 0.1f);
        p.SetFloat("Odd", float.NaN);
        p.SetFloat("Far", float.NegativeInfinity);
        p.SetString("Weapon", "Лук \"старий\"\n");
        p.SetString("Gone", "x");
        p.DeleteKey("Gone");
        p.Save();

        var q = new Preferences(PrefsPath);
        Assert.Equal(3, q.GetInt("Stage"));
        Assert.Equal(-1, q.GetInt("Level"));
        Assert.Equal(0.1f, q.GetFloat("Volume"));
        Assert.True(float.IsNaN(q.GetFloat("Odd")));
        Assert.Equal(float.NegativeInfinity, q.GetFloat("Far"));
        Assert.Equal("Лук \"старий\"\n", q.GetString("Weapon"));
        Assert.False(q.HasKey("Gone"));
        // The fallback of 7 tells a missing key from one stored as zero.
        Assert.Equal(7, q.GetInt("Gone", 7));

        q.DeleteAll();
        q.Save();
        Assert.Empty(new Preferences(PrefsPath).Keys);
    }

    [Fact]
    public void Nothing_reaches_the_disk_until_flush()
    {
        var p = new Preferences(PrefsPath);
        p.SetInt("Stage", 2);
        Assert.True(p.IsDirty);
        // This second store reads the path while p still holds its change in memory. The file
        // doesn't exist yet, so it also shows that a missing file opens as an empty store.
        Assert.False(new Preferences(PrefsPath).HasKey("Stage"));
        p.Flush();
        Assert.False(p.IsDirty);
        Assert.Equal(2, new Preferences(PrefsPath).GetInt("Stage"));
    }

    [Fact]
    public void A_missing_directory_is_created_on_the_first_write()
    {
        // Neither a nor b exists. Opening the store must tolerate that, and Save has to create
        // both levels.
        var path = Path.Combine(dir, "a", "b", "prefs.json");
        var p = new Preferences(path);
        Assert.Empty(p.Keys);
        p.SetInt("Stage", 1);
        p.Save();
        Assert.Equal(1, new Preferences(path).GetInt("Stage"));
    }

    /// <summary>
    /// The cases go from broken syntax to valid JSON of the wrong shape: a cut object, no bytes,
    /// zero bytes, an array at the root, a bare number with no kind, an entry with no kind, text
    /// for an int, 99999999999 (above int's 2147483647) and a word for a float.
    /// </summary>
    [Theory]
    [InlineData("{\"Stage\": {\"int\": 2}, ")]
    [InlineData("")]
    [InlineData("\0\0\0\0")]
    [InlineData("[1, 2]")]
    [InlineData("{\"Stage\": 2}")]
    [InlineData("{\"Stage\": {}}")]
    [InlineData("{\"Stage\": {\"int\": \"two\"}}")]
    [InlineData("{\"Stage\": {\"int\": 99999999999}}")]
    [InlineData("{\"Stage\": {\"float\": \"lots\"}}")]
    public void A_corrupt_file_is_kept_aside_with_one_log_line_and_the_store_starts_empty(string content)
    {
        File.WriteAllText(PrefsPath, content);
        var log = new GameLog();
        var p = new Preferences(PrefsPath, log);

        Assert.Empty(p.Keys);
        var line = Assert.Single(log.Recent);
        Assert.Contains(PrefsPath, line);
        // The bad content must survive under a sibling name starting with prefs.json.corrupt-, so
        // the save further down can't destroy it.
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllText(aside));

        p.SetInt("Stage", 1); // the store works on from empty
        p.Save();
        Assert.Equal(1, new Preferences(PrefsPath, log).GetInt("Stage"));
        // Still one line after the reopening above, so the newly saved file was read without
        // complaint.
        Assert.Single(log.Recent);
    }

    [Fact]
    public void A_write_killed_before_its_rename_leaves_the_old_content_and_its_temp_is_cleared()
    {
        var first = new Preferences(PrefsPath);
        first.SetInt("Stage", 1);
        first.Save();
        // A run killed mid-write leaves its half-written temp file beside the real one.
        var stray = Path.Combine(dir, ".prefs.json.999999.tmp");
        File.WriteAllText(stray, "{\"Stage\": {\"in");
        var log = new GameLog();

        var p = new Preferences(PrefsPath, log);
        Assert.Equal(1, p.GetInt("Stage"));
        Assert.Empty(log.Recent);
        // Opening the store is what clears the stray temp file; nothing has been saved through p.
        Assert.False(File.Exists(stray));

        // The same on the very first save: nothing whole was written yet, so the store is empty.
        File.Delete(PrefsPath);
        // With no real file beside it, the temp must be neither loaded nor reported as corrupt.
        File.WriteAllText(stray, "{\"Sta");
        Assert.Empty(new Preferences(PrefsPath, log).Keys);
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_write_that_fails_before_the_rename_keeps_the_old_file_whole()
    {
        if (OperatingSystem.IsWindows()) return; // needs a folder link
        // The store reaches its folder through a link, which the test points away to make writes fail.
        var real = Path.Combine(dir, "real");
        Directory.CreateDirectory(real);
        var link = Path.Combine(dir, "link");
        Directory.CreateSymbolicLink(link, real);
        var blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        var log = new GameLog();
        var p = new Preferences(Path.Combine(link, "prefs.json"), log);
        p.SetInt("Stage", 1);
        Assert.True(p.Save());

        // Deleting the link removes just the link. The real folder keeps its prefs.json, holding
        // Stage 1.
        Directory.Delete(link);
        File.CreateSymbolicLink(link, blocker); // the folder is now a file: no temp can be created
        p.SetInt("Stage", 2);
        Assert.False(p.Save()); // fails, logs, does not throw
        Assert.Single(log.Errors); // at the first failure
        Assert.False(p.Save()); // reported once, not on every save
        // The change stays pending after a failed save, which is how Stage 2 can still reach the
        // disk once the folder is back.
        Assert.True(p.IsDirty);
        Assert.Equal(1, new Preferences(Path.Combine(real, "prefs.json")).GetInt("Stage"));
        Assert.Single(log.Errors);

        File.Delete(link);
        Directory.CreateSymbolicLink(link, real);
        p.SetInt("Level", 4);
        Assert.True(p.Save());
        Assert.Contains(log.Recent, l => l.Contains("written again", StringComparison.Ordinal));
        var q = new Preferences(Path.Combine(real, "prefs.json"));
        // Stage was set before the failed saves and Level after them, so one successful save has
        // to carry both.
        Assert.Equal((2, 4), (q.GetInt("Stage"), q.GetInt("Level")));
        // One file means the failures and the final rename left no temp file behind.
        Assert.Single(Directory.GetFiles(real));
    }

    [Fact]
    public void A_save_replaces_the_file_by_rename_and_never_rewrites_it_in_place()
    {
        if (OperatingSystem.IsWindows()) return; // open files cannot be replaced there
        var p = new Preferences(PrefsPath);
        // The first text is far longer than its replacement, so a rewrite in place would show the
        // open reader changed or shortened content.
        p.SetString("Weapon", new string('a', 10_000));
        p.Save();
        var before = File.ReadAllText(PrefsPath);

        // A reader that opened the old file keeps seeing it whole: the new content is a new file.
        using var reader = new FileStream(PrefsPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        p.SetString("Weapon", "b");
        p.Save();
        Assert.Equal(before, new StreamReader(reader).ReadToEnd());
        Assert.Equal("b", new Preferences(PrefsPath).GetString("Weapon"));
    }

    [Fact]
    public void The_host_keeps_preferences_in_its_data_directory()
    {
        var host = new Host(new HostOptions { DataDir = dir });
        host.Prefs.SetInt("Stage", 2);
        host.Prefs.Save();
        Assert.Equal(2, new Host(new HostOptions { DataDir = dir }).Prefs.GetInt("Stage"));
        // Ties the host to the name prefs.json directly inside DataDir; the reopening above would
        // pass with any file name.
        Assert.True(File.Exists(PrefsPath));
    }
    [Theory]
    [InlineData("set an int", true)]
    [InlineData("set a float", true)]
    [InlineData("set a text", true)]
    [InlineData("delete a key", true)]
    [InlineData("delete all", true)]
    [InlineData("delete a missing key", false)]
    [InlineData("delete all of nothing", false)]
    public void Every_change_and_only_a_change_waits_for_the_next_commit(string change, bool pending)
    {
        // Apart from the case named for an empty store, each starts with key a saved. Save also
        // runs on the empty store, because ReadAllBytes below needs a file to exist.
        var p = new Preferences(PrefsPath);
        if (change != "delete all of nothing") p.SetInt("a", 1);
        p.Save();
        Assert.False(p.IsDirty);

        switch (change)
        {
            case "set an int": p.SetInt("b", 2); break;
            case "set a float": p.SetFloat("b", 2f); break;
            case "set a text": p.SetString("b", "2"); break;
            case "delete a key": p.DeleteKey("a"); break;
            case "delete a missing key": p.DeleteKey("z"); break;
            // Takes both delete-all cases. They differ just in whether a was set above, so the
            // same call must mark the store dirty in one and leave it clean in the other.
            default: p.DeleteAll(); break;
        }

        Assert.Equal(pending, p.IsDirty);
        var before = File.ReadAllBytes(PrefsPath);
        p.SavePending();
        // The file's bytes must differ exactly when a change was pending, so a SavePending with
        // nothing to do leaves the content as it was.
        Assert.Equal(pending, !before.SequenceEqual(File.ReadAllBytes(PrefsPath)));
    }

    [Fact]
    public void A_key_read_as_another_kind_gives_the_fallback_or_a_faithful_number()
    {
        var p = new Preferences(null);
        p.SetInt("n", 5);
        p.SetString("t", "5");
        // The float is exactly -2^31, the lowest int. A range check that excluded the bound would
        // return the fallback 7 instead.
        p.SetFloat("lowest", -2147483648f); // int.MinValue exactly: it fits
        Assert.Equal("none", p.GetString("n", "none"));
        Assert.Equal(-1, p.GetInt("t", -1));
        Assert.Equal(-1f, p.GetFloat("t", -1f));
        // An int converts to a float, while the text "5" above is not parsed as a number and gives
        // the fallback.
        Assert.Equal(5f, p.GetFloat("n"));
        Assert.Equal(int.MinValue, p.GetInt("lowest", 7));
    }

    [Fact]
    public void A_store_in_memory_only_commits_at_once_and_says_so()
    {
        var p = new Preferences(null);
        p.SetInt("Stage", 2);
        // With a null path Save still succeeds and clears IsDirty, so CanSave is what tells a
        // caller that nothing is kept on disk.
        Assert.True(p.Save());
        Assert.False(p.IsDirty);
        Assert.False(p.CanSave);
    }

    [Fact]
    public void A_hold_released_twice_counts_once_and_the_outer_hold_still_holds()
    {
        var p = new Preferences(PrefsPath);
        var outer = p.HoldCommits();
        var inner = p.HoldCommits();
        p.SetInt("Stage", 2);
        inner.Dispose();
        // Two holds are open, and the second Dispose of inner must not count again: the holds go
        // from 2 to 1, not to 0, which would write the file before the check below.
        inner.Dispose();
        Assert.False(File.Exists(PrefsPath)); // the outer hold has not ended
        // Ending the last hold commits the waiting change by itself; the test calls no Save.
        outer.Dispose();
        Assert.Equal(2, new Preferences(PrefsPath).GetInt("Stage"));
    }

    [Fact]
    public void The_guard_turns_saving_off_only_for_a_reason_and_tells_once()
    {
        var log = new GameLog();
        var guard = new SaveGuard(log);
        var path = Path.Combine(dir, "x.json");
        // A new guard allows writing and has no notice to give, so a caller that asks early tells
        // the player nothing.
        Assert.False(guard.SavingOff);
        Assert.False(guard.TakeNotice());
        Assert.True(guard.MayWrite(path));

        guard.FolderUnusable(dir, "read-only file system");
        Assert.True(guard.SavingOff);
        Assert.False(guard.MayWrite(path));
        // Write refuses by returning false rather than throwing, and the log still holds the
        // single error with the folder's reason.
        Assert.False(guard.Write(path, "{}", "test file"));
        Assert.False(File.Exists(path));
        Assert.Contains("read-only file system", Assert.Single(log.Errors));
        // TakeNotice uses up the notice: the first call after saving goes off returns true, the
        // next false, although saving is still off.
        Assert.True(guard.TakeNotice());
        Assert.False(guard.TakeNotice());
    }
}
