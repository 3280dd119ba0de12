namespace Undercroft.Game.Tests;

using System.Diagnostics;
using Undercroft.SaveKill;

/// <summary>
/// A child process takes the portal in a loop on a data folder and is killed at random instants;
/// every start afterwards must find the whole state of one commit. The same run with 1,000 kills:
/// dotnet run -c Release --project bench/Undercroft.SaveKill -- kill 1000
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private readonly string dir = SaveLoop.NewTempFolder();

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
    [Fact]
    public void The_saving_child_stops_and_removes_its_folder_when_its_parent_goes()
    {
        var (file, args) = SaveLoop.ChildCommand();
        var psi = new ProcessStartInfo(file) { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args.Append("loop").Append(dir)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        try
        {
            Assert.Equal("ready", p.StandardOutput.ReadLine());
            Thread.Sleep(200); // saving by now
            Assert.True(File.Exists(Path.Combine(dir, "prefs.json")));
            p.StandardInput.Close(); // what the end of the parent looks like from the child
            Assert.True(p.WaitForExit(TimeSpan.FromSeconds(60)), "the child went on saving after its parent went");
            Assert.Equal(0, p.ExitCode);
            Assert.False(Directory.Exists(dir));
        }
        finally
        {
            if (!p.HasExited) p.Kill();
        }
    }
}
