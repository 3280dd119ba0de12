/*
 * Checks on a real file system how save files are read, written and set aside when something goes
 * wrong. SafeFile.Read sorts whatever lies at a path into a ReadOutcome, and a Preferences store
 * built on that path acts on it: it loads, starts empty after moving a damaged file aside, or
 * refuses to save. AtomicFile is driven directly, with planted temp names and blocked renames, to
 * show that a failed write leaves the target as it was. Plant and MakeFifo build the odd paths,
 * which later tests reuse. Files are put in place before a store is constructed, because the
 * constructor does the loading.
 */
using System.Diagnostics;
using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Undercroft.Tests;

namespace Undercroft.Engine.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")] // FIFOs, links and mode bits
public sealed class SaveFileTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each theory row starts with an empty
    /// directory. Assertions that find exactly one set-aside copy depend on that.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("uc-save-").FullName;
    private string PrefsPath => Path.Combine(dir, Preferences.FileName);

    public void Dispose()
    {
        // Modes come back before the delete, because entries cannot be removed from a folder that
        // lacks write permission, such as the one a test below locks. Setting a mode follows
        // links, so a dangling link throws here and is skipped.
        foreach (var f in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
            try { File.SetUnixFileMode(f, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    internal static void MakeFifo(string path)
    {
        // The path travels as one argument without a shell, so spaces or quotes in it need no
        // escaping.
        using var p = Process.Start(new ProcessStartInfo("mkfifo", new[] { path }) { UseShellExecute = false })!;
        p.WaitForExit();
        // Without this check a failed mkfifo would leave nothing at the path, and the caller would
        // be testing a missing file instead.
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts something that is not a sane save file at the path.</summary>
    internal static void Plant(string path, string what)
    {
        switch (what)
        {
            // The child keeps the folder from being empty, so neither a rename over it nor a
            // non-recursive delete can succeed.
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "fifo": MakeFifo(path); break;
            case "link":
                // The target holds valid JSON, so a reader that followed the link would succeed;
                // only the link itself can cause the refusal.
                File.WriteAllText(path + ".target", "{}");
                File.CreateSymbolicLink(path, path + ".target");
                break;
            case "dangling link": File.CreateSymbolicLink(path, path + ".nowhere"); break;
            // The JSON is well formed and its wrapping adds 8 bytes to the cap (6 before the text,
            // 2 after), so size alone condemns it.
            case "huge": File.WriteAllBytes(path, Encoding.ASCII.GetBytes("{\"a\":\"" + new string('x', SafeFile.DefaultMaxBytes) + "\"}")); break;
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [InlineData("folder", ReadOutcome.Damaged)]
    [InlineData("fifo", ReadOutcome.Damaged)] // a FIFO with no writer: a plain open would hang here
    [InlineData("link", ReadOutcome.Damaged)]
    [InlineData("dangling link", ReadOutcome.Damaged)]
    [InlineData("huge", ReadOutcome.Damaged)]
    public void The_reader_refuses_what_is_not_a_regular_file_of_sane_size(string what, ReadOutcome outcome)
    {
        var path = Path.Combine(dir, "f.json");
        Plant(path, what);
        var r = SafeFile.Read(path);
        Assert.Equal(outcome, r.Outcome);
        // A refusal hands over no partial content that a caller could take for the whole file.
        Assert.Null(r.Bytes);
        Assert.False(string.IsNullOrEmpty(r.Reason));
    }

    [Fact]
    public void The_reader_refuses_devices_reads_plain_files_and_finds_missing_ones()
    {
        Assert.Equal(ReadOutcome.Damaged, SafeFile.Read("/dev/zero").Outcome); // endless: never read
        Assert.Equal(ReadOutcome.Damaged, SafeFile.Read("/dev/null").Outcome);
        Assert.Equal(ReadOutcome.Missing, SafeFile.Read(Path.Combine(dir, "none.json")).Outcome);
        var path = Path.Combine(dir, "ok.json");
        File.WriteAllText(path, "{\"Stage\":1}");
        var ok = SafeFile.Read(path);
        Assert.Equal(ReadOutcome.Ok, ok.Outcome);
        Assert.Equal("{\"Stage\":1}", Encoding.UTF8.GetString(ok.Bytes!));
        // The same 11-byte file that was just read as Ok is refused under a cap of 5, so the cap
        // belongs to the call and not to the file.
        Assert.Equal(ReadOutcome.Damaged, SafeFile.Read(path, maxBytes: 5).Outcome);
    }

    [Theory]
    [InlineData("UnauthorizedAccess", ReadOutcome.Unreadable)]
    [InlineData("IO", ReadOutcome.Unreadable)]
    [InlineData("FileNotFound", ReadOutcome.Missing)]
    [InlineData("DirectoryNotFound", ReadOutcome.Missing)]
    [InlineData("Link", ReadOutcome.Damaged)]
    public void No_permission_and_io_errors_are_not_damage(string error, ReadOutcome outcome)
    {
        // Both not-found exceptions derive from IOException, so Classify must tell them from a
        // plain IOException: Missing for them, Unreadable for it. The last arm serves the "Link"
        // row, but a misspelt row name would land there too.
        Exception e = error switch
        {
            "UnauthorizedAccess" => new UnauthorizedAccessException(),
            "IO" => new IOException("Input/output error"),
            "FileNotFound" => new FileNotFoundException(),
            "DirectoryNotFound" => new DirectoryNotFoundException(),
            _ => new Posix.LinkRefusedException("x"),
        };
        Assert.Equal(outcome, SafeFile.Classify(e));
    }

    [Theory]
    [InlineData(-1, ReadOutcome.Ok)]
    [InlineData(0, ReadOutcome.Ok)] // exactly the cap is still a save file
    [InlineData(1, ReadOutcome.Damaged)]
    public void The_size_cap_takes_a_file_of_exactly_its_size(int overCap, ReadOutcome outcome)
    {
        const int cap = 4096;
        var path = Path.Combine(dir, "f.json");
        // Builds 4095, 4096 or 4097 bytes that cycle through a to z, so a shifted or shortened
        // read fails the comparison as well as a wrong length.
        var content = Enumerable.Range(0, cap + overCap).Select(i => (byte)('a' + i % 26)).ToArray();
        File.WriteAllBytes(path, content);
        var r = SafeFile.Read(path, cap);
        Assert.Equal(outcome, r.Outcome);
        if (outcome == ReadOutcome.Ok) Assert.Equal(content, r.Bytes);
    }

    [ProcFilesTheory]
    [InlineData("its length", ReadOutcome.Ok)]
    [InlineData("one byte short", ReadOutcome.Damaged)]
    [InlineData("a power of two short", ReadOutcome.Damaged)] // where the growing buffer is exactly full at the cap
    public void A_file_longer_than_its_stated_length_is_read_whole_up_to_the_cap(string cap, ReadOutcome outcome)
    {
        // The kernel's files state a length of 0 and hold more: the reader must grow its buffer.
        const string path = "/proc/version";
        var whole = File.ReadAllBytes(path);
        Assert.Equal(0, new FileInfo(path).Length);
        // The last case takes the largest power of two below the length: 200 bytes round up to
        // 256, halved to 128, and a length of exactly 128 gives 64. The cap is therefore below the
        // length in both Damaged rows.
        int max = cap switch { "its length" => whole.Length, "one byte short" => whole.Length - 1, _ => (int)BitOperations.RoundUpToPowerOf2((uint)whole.Length) / 2 };
        var r = SafeFile.Read(path, max);
        Assert.Equal(outcome, r.Outcome);
        if (outcome == ReadOutcome.Ok) Assert.Equal(whole, r.Bytes);
        Assert.Equal(whole, SafeFile.Read(path).Bytes);
    }

    [Theory]
    [InlineData("link", typeof(Posix.LinkRefusedException), ReadOutcome.Damaged)]
    [InlineData("dangling link", typeof(Posix.LinkRefusedException), ReadOutcome.Damaged)]
    [InlineData("missing", typeof(FileNotFoundException), ReadOutcome.Missing)]
    [InlineData("under a file", typeof(IOException), ReadOutcome.Unreadable)]
    public void The_no_follow_open_says_what_stopped_it(string what, Type error, ReadOutcome outcome)
    {
        var path = Path.Combine(dir, "f.json");
        switch (what)
        {
            case "missing": break;
            // The parent of the new path is a regular file, so the open fails with a plain
            // IOException and not with a not-found one. That counts as Unreadable, not Missing.
            case "under a file": File.WriteAllText(path, "{}"); path = Path.Combine(path, "inner.json"); break;
            default: Plant(path, what); break;
        }
        // Disposing the result closes the handle should the open succeed by mistake; the null
        // check then fails the test.
        var e = Record.Exception(() => Posix.OpenForReading(path).Dispose());
        Assert.NotNull(e);
        // Compares the exact type, since FileNotFoundException would otherwise pass for an
        // IOException.
        Assert.Equal(error, e.GetType());
        Assert.Equal(outcome, SafeFile.Classify(e));
    }

    [NeedsPermissionsFact]
    public void A_file_without_read_permission_reads_as_unreadable()
    {
        File.WriteAllText(PrefsPath, "{}");
        // Takes read permission from the owner too. The outcome has to differ from Damaged,
        // because a damaged store is moved aside while an unreadable one stays where it is.
        File.SetUnixFileMode(PrefsPath, UnixFileMode.None);
        Assert.Equal(ReadOutcome.Unreadable, SafeFile.Read(PrefsPath).Outcome);
    }

    /// <summary>
    /// Each row is a label, shown if the file is still in place afterwards, and the exact bytes of
    /// the store. Bytes are used because some rows are not valid text.
    /// </summary>
    public static IEnumerable<object[]> DamagedStores()
    {
        byte[] T(string s) => Encoding.UTF8.GetBytes(s);
        yield return new object[] { "repeated key", T("{\"Stage\":{\"int\":2},\"Stage\":{\"int\":3}}") };
        yield return new object[] { "repeated member in an entry", T("{\"Stage\":{\"int\":2,\"int\":3}}") };
        yield return new object[] { "two values in an entry", T("{\"Stage\":{\"int\":2,\"float\":3}}") };
        yield return new object[] { "nested 10,000 deep", T("{\"Stage\":" + new string('[', 10_000) + new string(']', 10_000) + "}") };
        // The bytes 0xFF and 0xFE never occur in valid UTF-8, and here they stand in a key.
        yield return new object[] { "invalid UTF-8", new byte[] { (byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'{', (byte)'}', (byte)'}' } };
        // 0xC3 opens a two-byte sequence, but 0x28 is a plain "(" and cannot continue it.
        yield return new object[] { "invalid UTF-8 in a value", T("{\"Name\":{\"string\":\"").Concat(new byte[] { 0xC3, 0x28 }).Concat(T("\"}}")).ToArray() };
        yield return new object[] { "int 1e308", T("{\"Stage\":{\"int\":1e308}}") };
        yield return new object[] { "int past 32 bits", T("{\"Stage\":{\"int\":2147483648}}") };
        // 1e308 fits a double but is far past the largest float, about 3.4e38.
        yield return new object[] { "float 1e308", T("{\"Volume\":{\"float\":1e308}}") };
        yield return new object[] { "string as a number", T("{\"Name\":{\"string\":5}}") };
        yield return new object[] { "bool", T("{\"Stage\":{\"int\":true}}") };
        // Level and Name are sound and come first, so a loader that kept entries as it went would
        // leave two keys behind; the test demands none.
        yield return new object[] { "sound entries before a bad one", T("{\"Level\":{\"int\":2},\"Name\":{\"string\":\"a\"},\"Stage\":{\"int\":true}}") };
    }

    [Theory]
    [MemberData(nameof(DamagedStores))]
    public void A_damaged_store_is_kept_aside_whole_with_one_log_line(string why, byte[] content)
    {
        File.WriteAllBytes(PrefsPath, content);
        var log = new GameLog();
        var p = new Preferences(PrefsPath, log);

        Assert.Empty(p.Keys);
        var line = Assert.Single(log.Recent);
        Assert.Contains(PrefsPath, line);
        Assert.False(File.Exists(PrefsPath), why);
        var aside = Assert.Single(Directory.GetFiles(dir, "prefs.json.corrupt-*"));
        Assert.Equal(content, File.ReadAllBytes(aside));
        Assert.Contains(Path.GetFileName(aside), line);
        // Moving the damaged file away frees the path, so a later save cannot destroy the only
        // copy of it.
        Assert.True(p.CanSave);
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("fifo")]
    [InlineData("link")]
    [InlineData("huge")]
    public void Something_else_in_the_stores_place_is_moved_aside_and_saving_works_on(string what)
    {
        Plant(PrefsPath, what);
        var log = new GameLog();
        var p = new Preferences(PrefsPath, log);

        Assert.Empty(p.Keys);
        Assert.Single(log.Recent);
        // Looks for entries of any kind, because a planted folder is still a folder after the move
        // and GetFiles would not list it.
        Assert.Single(Directory.GetFileSystemEntries(dir, "prefs.json.corrupt-*"));
        if (what == "link") Assert.Equal("{}", File.ReadAllText(PrefsPath + ".target")); // the link's target is not touched
        p.SetInt("Stage", 2);
        Assert.True(p.Save());
        // A second store reads the value back from disk, so memory held by the first cannot
        // satisfy the check.
        Assert.Equal(2, new Preferences(PrefsPath).GetInt("Stage"));
        Assert.Equal(ReadOutcome.Ok, SafeFile.Read(PrefsPath).Outcome);
    }

    [Fact]
    public void Keeping_aside_never_overwrites_an_earlier_copy()
    {
        var log = new GameLog();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(PrefsPath, "broken " + i);
            // Constructing the store moves the broken file aside, which frees the path for the
            // next round. The rounds usually fall within one second, so names built from the time
            // clash.
            _ = new Preferences(PrefsPath, log);
        }
        var kept = Directory.GetFiles(dir, "prefs.json.corrupt-*").Select(File.ReadAllText).OrderBy(t => t);
        Assert.Equal(new[] { "broken 0", "broken 1", "broken 2" }, kept);
        Assert.Equal(3, log.Recent.Count);
    }

    [NeedsPermissionsFact]
    public void A_damaged_file_that_cannot_be_moved_is_left_alone_and_the_log_says_so()
    {
        var sub = Directory.CreateDirectory(Path.Combine(dir, "locked")).FullName;
        var path = Path.Combine(sub, Preferences.FileName);
        File.WriteAllText(path, "broken");
        // Read and execute let the file be found and read, but a rename needs write permission on
        // the folder. Saving must then be off, as it would replace the only copy of the damaged
        // content.
        File.SetUnixFileMode(sub, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var log = new GameLog();
        var p = new Preferences(path, log);
        Assert.Contains("could not be moved aside", Assert.Single(log.Recent));
        Assert.False(p.CanSave);
        Assert.Equal("broken", File.ReadAllText(path));
    }

    [Fact]
    public void An_unreadable_store_is_left_in_place_never_written_and_the_player_is_told_once()
    {
        File.WriteAllText(PrefsPath, "{\"Stage\":{\"int\":3}}");
        var log = new GameLog();
        // The replaced Reader reports the failure itself, so the result does not hang on mode
        // bits, which root ignores, and the test can still read the file to compare it.
        var guard = new SaveGuard(log) { Reader = (_, _) => new ReadResult(ReadOutcome.Unreadable, null, "no permission to read") };
        var p = new Preferences(PrefsPath, guard);

        Assert.Empty(p.Keys);
        Assert.Contains("left in place", Assert.Single(log.Recent));
        Assert.False(p.CanSave);
        p.SetInt("Stage", 1);
        Assert.False(p.Save());
        Assert.False(p.Save());
        Assert.Equal("{\"Stage\":{\"int\":3}}", File.ReadAllText(PrefsPath));
        Assert.Empty(Directory.GetFiles(dir, "*corrupt*"));
        Assert.Single(log.Recent); // no line per save
        // Taking the notice uses it up, so a second request gets false even though two saves have
        // failed.
        Assert.True(guard.TakeNotice());
        Assert.False(guard.TakeNotice());
    }

    [Fact]
    public void Held_commits_reach_the_disk_once_when_the_outermost_hold_ends()
    {
        var p = new Preferences(PrefsPath);
        using (p.HoldCommits())
        {
            p.SetInt("Stage", 2);
            using (p.HoldCommits())
            {
                p.SetInt("Level", 3);
                Assert.True(p.Save()); // a saver inside the transition: only marked
            }
            // The inner hold has ended and Save has returned true, yet no file exists: only the
            // end of the outer hold writes. The "ads" value set after that Save is still part of
            // the write.
            Assert.False(File.Exists(PrefsPath));
            p.SetInt("ads", 1);
        }
        var q = new Preferences(PrefsPath);
        Assert.Equal((2, 3, 1), (q.GetInt("Stage"), q.GetInt("Level"), q.GetInt("ads")));
        Assert.False(p.IsDirty);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(3e9f)]
    [InlineData(-3e9f)]
    [InlineData(2147483648f)] // one past int.MaxValue, the first float that does not fit
    public void A_float_read_as_an_int_never_wraps(float stored)
    {
        var p = new Preferences(null);
        p.SetFloat("Stage", stored);
        // The fallback of -7 is a value that neither wrapping, clamping nor turning NaN into zero
        // would give, so it proves the caller's default was used.
        Assert.Equal(-7, p.GetInt("Stage", -7));
        p.SetFloat("Stage", 2.9f);
        // The fraction is cut off, not rounded: 2.9 gives 2.
        Assert.Equal(2, p.GetInt("Stage"));
    }

    [Fact]
    public void A_temp_file_is_never_created_through_a_planted_link_or_over_an_existing_path()
    {
        var victim = Path.Combine(dir, "victim.txt");
        File.WriteAllText(victim, "precious");
        var target = Path.Combine(dir, "weaponsData.json");
        // Names an attacker planted: a link to the victim, a dangling link, a folder, a plain file.
        var planted = new[] { ".weaponsData.json.a.tmp", ".weaponsData.json.b.tmp", ".weaponsData.json.c.tmp", ".weaponsData.json.d.tmp" }
            .Select(n => Path.Combine(dir, n)).ToArray();
        File.CreateSymbolicLink(planted[0], victim);
        File.CreateSymbolicLink(planted[1], Path.Combine(dir, "made-through-link"));
        Directory.CreateDirectory(planted[2]);
        File.WriteAllText(planted[3], "someone else's");
        int next = 0;
        // Hands out the four taken names in turn and then a free one, so the write succeeds on its
        // fifth try, the last one allowed before the writer gives up.
        string Names(string full) => next < planted.Length ? planted[next++] : Path.Combine(dir, ".weaponsData.json.free.tmp");

        AtomicFile.WriteAllBytes(target, Encoding.UTF8.GetBytes("{\"AllWeaponsList\":[]}"), Names);

        Assert.Equal("{\"AllWeaponsList\":[]}", File.ReadAllText(target));
        Assert.Equal("precious", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(dir, "made-through-link")));
        Assert.Equal("someone else's", File.ReadAllText(planted[3]));
        // The free temp became the target through the rename, so nothing is left under its own
        // name.
        Assert.False(File.Exists(Path.Combine(dir, ".weaponsData.json.free.tmp")));

        // At start the stray temps go, links as links (the victim stays), folders are left.
        AtomicFile.RemoveStrayTemps(dir, null);
        Assert.Equal("precious", File.ReadAllText(victim));
        // File.Exists follows a link, so one that dangles would look gone; LinkTarget looks at the
        // link itself.
        Assert.False(File.Exists(planted[0]) || new FileInfo(planted[0]).LinkTarget is not null);
        Assert.True(Directory.Exists(planted[2]));
        Assert.False(File.Exists(planted[3]));
        Assert.True(File.Exists(target));
    }

    [Theory]
    [InlineData(".prefs.json.0123456789abcdef.tmp", true)]
    [InlineData(".prefs.json.x.tmp", true)]
    [InlineData(".prefs.json..tmp", false)] // nothing between the name and the suffix
    [InlineData(".prefs.json.0123456789abcdef", false)]
    [InlineData("prefs.json.0123456789abcdef.tmp", false)]
    [InlineData(".NPCData.json.0123456789abcdef.tmp", false)]
    public void Only_this_writers_temp_names_count_as_temps_of_a_file(string name, bool temp)
    {
        Assert.Equal(temp, AtomicFile.IsTempOf(Path.Combine(dir, name), Preferences.FileName));
        File.WriteAllText(Path.Combine(dir, name), "torn");
        // Given a file path, the sweep removes only that file's temps, so the NPCData row survives
        // here. With a directory and null, as in the last test, such a temp goes too. The sweep
        // and IsTempOf must agree on each row.
        AtomicFile.RemoveStrayTemps(PrefsPath);
        Assert.Equal(temp, !File.Exists(Path.Combine(dir, name)));
    }

    [Fact]
    public void A_write_never_starts_with_a_byte_order_mark()
    {
        AtomicFile.WriteAllText(PrefsPath, "{}");
        // A byte order mark would put three more bytes in front of these two.
        Assert.Equal(new byte[] { (byte)'{', (byte)'}' }, File.ReadAllBytes(PrefsPath));
        Assert.Throws<DecoderFallbackException>(() => SafeFile.RequireUtf8(new byte[] { (byte)'{', 0xFF, (byte)'}' }));
    }

    [Fact]
    public void A_writer_offered_only_taken_names_gives_up_after_five_and_leaves_the_target_alone()
    {
        File.WriteAllText(PrefsPath, "old");
        var taken = Path.Combine(dir, ".prefs.json.taken.tmp");
        File.WriteAllText(taken, "someone else's");
        int asked = 0;
        // The name source offers the same taken path each time and counts the requests. The writer
        // must neither overwrite that file nor retry forever.
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllBytes(PrefsPath, Encoding.UTF8.GetBytes("new"), _ => { asked++; return taken; }));
        Assert.Equal(5, asked);
        Assert.Equal("old", File.ReadAllText(PrefsPath));
        Assert.Equal("someone else's", File.ReadAllText(taken));
    }

    [Fact]
    public void A_write_whose_rename_fails_removes_its_temp_and_says_so()
    {
        var target = Path.Combine(dir, "taken");
        Directory.CreateDirectory(Path.Combine(target, "inside")); // a folder with something in it: no rename lands there
        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteAllText(target, "{}"));
        // Temps are named after the target with a leading dot, so this pattern would catch one
        // left behind by the failed rename.
        Assert.Empty(Directory.GetFiles(dir, ".taken.*"));
        Assert.True(Directory.Exists(Path.Combine(target, "inside")));
    }

    [Fact]
    public void A_kept_aside_file_is_named_after_its_time_and_only_a_clash_gets_a_number()
    {
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            File.WriteAllText(PrefsPath, "broken " + i);
            names.Add(Path.GetFileName(SafeFile.KeepAside(PrefsPath, out var failure)!));
            Assert.Equal("", failure);
        }
        // Three copies within one second end in nothing, -1 and -2. The number is optional because
        // the clock may tick between rounds, which gives a later copy a fresh name without one.
        Assert.All(names, n => Assert.Matches(@"^prefs\.json\.corrupt-\d{8}-\d{6}(-[12])?$", n));
        Assert.DoesNotMatch(@"-\d{6}-\d+$", names[0]);
        Assert.Equal(3, names.Distinct().Count());
    }

    [Fact]
    public void Temp_names_are_unpredictable_and_only_temps_of_save_files_are_removed()
    {
        var a = AtomicFile.NewTempPath(PrefsPath);
        Assert.NotEqual(a, AtomicFile.NewTempPath(PrefsPath));
        Assert.True(AtomicFile.IsTempOf(a, Preferences.FileName));
        File.WriteAllText(a, "torn");
        var other = Path.Combine(dir, ".NPCData.json.0123456789abcdef.tmp");
        File.WriteAllText(other, "torn");
        // Near misses: no leading dot or save name, the store itself, and a suffix that only
        // begins like the right one.
        var keep = new[] { Path.Combine(dir, "notes.tmp"), Path.Combine(dir, "prefs.json"), Path.Combine(dir, ".prefs.json.tmpx") };
        foreach (var k in keep) File.WriteAllText(k, "mine");

        Assert.Equal(2, AtomicFile.RemoveStrayTemps(dir, null));
        Assert.All(keep, k => Assert.True(File.Exists(k)));
    }
}

/// <summary>For cases that read the kernel's own files, whose stated length is not their content's.</summary>
public sealed class ProcFilesTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Setting Skip in the constructor makes xUnit report the cases as skipped where the file is
    /// absent, not as failed.
    /// </summary>
    public ProcFilesTheoryAttribute() { if (!File.Exists("/proc/version")) Skip = "no /proc/version on this system"; }
}
