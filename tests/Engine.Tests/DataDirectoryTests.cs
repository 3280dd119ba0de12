/*
 * Checks how the data folder's path is resolved, locked and probed. Resolution is driven by a
 * made-up environment and a made-up account home, while the lock and probe tests work on a real
 * temporary folder. xUnit builds a new instance for each test case, so each gets its own folder,
 * which `Dispose` removes.
 */
namespace Undercroft.Engine.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class DataDirectoryTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("uc-datadir-").FullName;

    public void Dispose()
    {
        // A folder that cannot be removed must not fail a test that passed.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    // explicit, UNDERCROFT_DATA_DIR, HOME, the account's home -> the folder (null: refused)
    [InlineData(null, null, null, "/home/acct", "/home/acct/.local/share/undercroft")]
    [InlineData(null, null, "", "/home/acct", "/home/acct/.local/share/undercroft")]
    [InlineData(null, null, "relative/home", "/home/acct", "/home/acct/.local/share/undercroft")]
    [InlineData(null, null, null, null, null)]
    [InlineData(null, null, "rel", "also/relative", null)]
    [InlineData(null, "~", "/home/u", null, "/home/u")]
    [InlineData(null, "~/saves", "/home/u", null, "/home/u/saves")]
    [InlineData(null, "~bob/saves", "/home/u", null, null)]
    [InlineData("~/d", null, "/home/u", null, "/home/u/d")]
    [InlineData(null, "/x/./y/../z", "/home/u", null, "/x/z")]
    public void The_folder_is_always_absolute_with_home_from_the_system_when_HOME_is_unusable(
        string? explicitDir, string? env, string? home, string? account, string? expected)
    {
        var vars = new Dictionary<string, string?> { ["UNDERCROFT_DATA_DIR"] = env, ["HOME"] = home };
        // The third argument supplies the account's home, used when HOME is missing, empty or
        // relative.
        string? Resolve() => DataDirectory.Resolve(explicitDir, k => vars.GetValueOrDefault(k), () => account);
        if (expected is null)
        {
            var e = Assert.Throws<DataDirectoryException>(Resolve);
            Assert.False(string.IsNullOrEmpty(e.Message));
        }
        else Assert.Equal(expected, Resolve());
    }

    [Fact]
    public void A_relative_folder_is_made_absolute()
    {
        var got = DataDirectory.Resolve("rel/saves", _ => null, () => "/home/acct");
        Assert.True(Path.IsPathFullyQualified(got));
        // The front part depends on the working directory, so only the end is compared.
        Assert.EndsWith("rel/saves", got);
    }

    [Fact]
    public void One_holder_at_a_time_takes_a_folders_lock()
    {
        using (var first = DataDirectory.TryLock(dir, out _))
        {
            Assert.NotNull(first);
            // The first lock is still held here, and leaving the block releases it for the attempt
            // below.
            Assert.Null(DataDirectory.TryLock(dir, out var why));
            Assert.Contains(dir, why);
        }
        using var again = DataDirectory.TryLock(dir, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_file_in_the_folders_place_is_unusable_and_a_fresh_folder_is_fine()
    {
        var file = Path.Combine(dir, "a-file");
        File.WriteAllText(file, "x");
        Assert.NotNull(DataDirectory.Unusable(file));
        // A path beneath a plain file cannot be created as a folder.
        Assert.NotNull(DataDirectory.Unusable(Path.Combine(file, "below")));
        Assert.Null(DataDirectory.Unusable(Path.Combine(dir, "new", "deeper")));
        // Listing a missing folder would throw, so this also shows that the probe created the
        // path.
        Assert.Empty(Directory.GetFileSystemEntries(Path.Combine(dir, "new", "deeper"))); // the probe leaves nothing
    }
}
