namespace Undercroft.Game.Tests;

using Undercroft.SaveKill;

/// <summary>
/// A child process takes the portal in a loop on a data folder and is killed at random instants;
/// every start afterwards must find the whole state of one commit. The same run with 1,000 kills:
/// dotnet run -c Release --project bench/Undercroft.SaveKill -- kill 1000
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("undercroft-kill-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Killing_a_saving_game_at_random_instants_never_leaves_a_mixed_or_torn_state()
    {
        var counts = KillRun.Run(SaveLoop.ChildCommand(), dir, kills: 12, seed: 12);
        Assert.True(counts.Mixed == 0 && counts.Torn == 0, counts.ToString());
        Assert.True(counts.Commits > 0, counts.ToString()); // the kills did fall among saves
    }
}
