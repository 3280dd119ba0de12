/*
 * Starts the built program as a child process for each seed, several at once, and reads the stall
 * times that the bot wrote to that run's log file. The test compares them only after the last
 * process has ended.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Undercroft.App;

namespace Undercroft.App.Tests;

/// <summary>
/// The demo bot over many dungeons: each seed plays in its own headless process (the level's counters
/// are per process), five levels each, and no spell without progress may last 10 s of game time.
/// </summary>
public sealed partial class AutoplayStallTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "undercroft-stall-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The child processes create this directory. If none did, Delete throws
    /// DirectoryNotFoundException, which is an IOException and so is ignored too.
    /// </summary>
    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    private const int Levels = 5, FramesPerLevel = 10000; // the fourth is a boss fight, minutes long

    /// <summary>
    /// Group 1 captures the seconds. The pattern must stay in step with the line the bot logs, or
    /// no level counts as done.
    /// </summary>
    [GeneratedRegex(@"level done, longest stall ([0-9.]+) s")]
    private static partial Regex LevelDone();

    [Fact]
    public void Twenty_seeds_play_five_levels_each_without_standing_stuck_for_ten_seconds()
    {
        int[] seeds = Enumerable.Range(1, 20).ToArray();
        var results = new (int seed, List<float> stalls, string tail)[seeds.Length];
        // Each iteration writes only its own array slot, so no lock is needed.
        Parallel.For(0, seeds.Length, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(2, Environment.ProcessorCount) }, i =>
            results[i] = Play(seeds[i]));

        foreach (var (seed, stalls, tail) in results)
        {
            // The count is checked first because Max throws on an empty list.
            Assert.True(stalls.Count >= Levels, $"seed {seed}: {stalls.Count} levels done in {Levels * FramesPerLevel} frames; last lines:\n{tail}");
            Assert.True(stalls.Max() < 10f, $"seed {seed}: stalls {string.Join(", ", stalls)}\n{tail}");
        }
    }

    private (int, List<float>, string) Play(int seed)
    {
        var data = Path.Combine(temp, seed.ToString(CultureInfo.InvariantCulture));
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { typeof(AppMain).Assembly.Location, "--headless", "--autoplay", "--scene", "dungeon",
                     "--seed", seed.ToString(CultureInfo.InvariantCulture), "--frames", (Levels * FramesPerLevel).ToString(CultureInfo.InvariantCulture), "--data-dir", data })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read to its end. Reading one after
        // the other could deadlock once the child fills the pipe nobody is reading.
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        // Each seed has its own data directory, so Single finds exactly this run's log.
        var lines = File.ReadAllLines(Directory.GetFiles(Path.Combine(data, "logs")).Single());
        var stalls = new List<float>();
        foreach (var l in lines)
            if (LevelDone().Match(l) is { Success: true } m) stalls.Add(float.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        var tail = string.Join("\n", lines.Where(l => l.Contains("stuck") || l.Contains("another way")).Take(6).Concat(lines.TakeLast(4))) + err.Result;
        return (seed, stalls, tail);
    }
}
