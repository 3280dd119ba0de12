/*
 * Checks how a save file is read when its path holds nothing, good text, a directory or an
 * oversized file, and how bad content is moved out of the way. TryReadText reports a state, the
 * text and a problem message, while KeepAside does the move and returns the new path, or null when
 * there was nothing to move. Each test instance works in its own uniquely named temp folder, made
 * in the constructor and deleted in Dispose.
 */
namespace Undercroft.Engine.Tests;

public sealed class SavedFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "undercroft-savedfile-" + Guid.NewGuid().ToString("N"));

    public SavedFileTests() => Directory.CreateDirectory(dir);

    public void Dispose()
    {
        // Clean-up is best effort: a locked or protected file leaves the folder behind instead of
        // failing the test.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Theory]
    [InlineData("missing", SavedFileState.Missing)]
    [InlineData("text", SavedFileState.Read)]
    [InlineData("directory", SavedFileState.KeptAside)]
    [InlineData("huge", SavedFileState.KeptAside)]
    public void What_stands_at_the_path_decides_the_read(string what, SavedFileState expected)
    {
        var path = Path.Combine(dir, "save.json");
        switch (what)
        {
            case "text": File.WriteAllText(path, "{\"a\":1}"); break;
            case "directory": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case "huge":
                // SetLength gives the file its size without writing any content, one byte past the
                // limit.
                using (var f = File.Create(path)) f.SetLength(SavedFile.MaxBytes + 1);
                break;
        }
        var state = SavedFile.TryReadText(path, out var text, out var problem);
        Assert.Equal(expected, state);
        Assert.Equal(what == "text" ? "{\"a\":1}" : "", text);
        // Equality checks both ways: the message must name the copy when something was moved and
        // must not mention one otherwise.
        Assert.Equal(expected == SavedFileState.KeptAside, problem.Contains("kept aside as save.json.damaged-"));
        // Whatever was moved aside frees the path for the next whole write.
        if (expected == SavedFileState.KeptAside)
        {
            Assert.False(File.Exists(path) || Directory.Exists(path));
            AtomicFile.WriteAllText(path, "{}");
            Assert.Equal("{}", File.ReadAllText(path));
        }
    }

    [Fact]
    public void Keeping_aside_twice_never_overwrites_the_earlier_copy()
    {
        var path = Path.Combine(dir, "save.json");
        File.WriteAllText(path, "first");
        var a = SavedFile.KeepAside(path);
        File.WriteAllText(path, "second");
        var b = SavedFile.KeepAside(path);
        Assert.NotNull(a);
        Assert.NotNull(b);
        // The two moves follow each other at once, so the names must differ even then.
        Assert.NotEqual(a, b);
        Assert.Equal("first", File.ReadAllText(a!));
        Assert.Equal("second", File.ReadAllText(b!));
        Assert.Null(SavedFile.KeepAside(path)); // nothing left to move
    }
}
