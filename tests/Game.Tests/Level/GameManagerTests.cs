namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

/// <summary>What the level's manager leaves in the save file.</summary>
public sealed class GameManagerTests
{
    [Theory]
    [InlineData("death wipe")]
    [InlineData("delete button")]
    public void A_wipe_empties_the_save_file_at_once_not_only_the_store_in_memory(string how)
    {
        using var world = new LevelFixture().World(before: p =>
        {
            p.SetInt(Keys.Stage, 2);
            p.SetInt(Keys.Level, 2);
            p.SetInt(Keys.Health, 60);
        });
        var gm = world.Find<GameManager>();
        world.Step();
        var file = world.Host.Prefs.FilePath!;
        Assert.Equal(2, new Preferences(file).GetInt(Keys.Stage)); // the run is on the disk to begin with

        if (how == "death wipe") gm.LoadScene(3);
        else gm.DeleteSavedState();

        // A kill now, before the menu loads, must not bring the run back at the next start.
        Assert.Empty(new Preferences(file).Keys);
    }
}
