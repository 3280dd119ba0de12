/*
 * Follows run options from typed words to their effect. CommandLine.Parse turns the words into
 * either Options or an Error, CreateHost carries the options into the game, and AppMain.Run plays
 * a short headless run whose JSON report is read back. xUnit makes a new instance for each case,
 * so each one gets a temp folder of its own, deleted by Dispose.
 */
using System.Text.Json;
using Undercroft.App;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

namespace Undercroft.App.Tests;

/// <summary>The options of shared and measured runs: recording, replay, the daily seed and the fair bot.</summary>
public sealed class RunOptionsTests : IDisposable
{
    private readonly string temp = Directory.CreateTempSubdirectory("undercroft-runopts-").FullName;
    public void Dispose() { try { Directory.Delete(temp, true); } catch (IOException) { } }

    [Theory]
    [InlineData("--autoplay", true, false)]
    [InlineData("--autoplay fair", true, true)]
    [InlineData("--autoplay=fair", true, true)]
    [InlineData("--autoplay demo", true, false)]
    [InlineData("--autoplay --scene boss", true, false)]
    [InlineData("--scene boss", false, false)]
    public void The_bot_is_a_demo_unless_asked_to_play_fair(string args, bool autoplay, bool fair)
    {
        var r = CommandLine.Parse(args.Split(' '));
        Assert.True(r.Ok, r.Error);
        Assert.Equal((autoplay, fair), (r.Options!.Autoplay, r.Options.FairAutoplay));
        // Looks past the parser: a flag that parsed well but was not handed on to the game's own
        // options would fail here.
        Assert.Equal(fair, GameOptions.Of(AppMain.CreateHost(r.Options, 1, _ => { })).FairAutoplay);
    }

    [Theory]
    [InlineData("--autoplay=cheat", "--autoplay takes fair or demo")]
    [InlineData("--autoplay cheat", "unknown argument 'cheat'")]
    [InlineData("--record", "--record needs a file name")]
    [InlineData("--replay a.rec --record b.rec", "cannot be used together")]
    [InlineData("--daily --seed 3", "cannot be used together")]
    [InlineData("--daily=yes", "--daily takes no value")]
    public void Wrong_run_options_are_refused_with_a_reason(string args, string reason)
    {
        // The split decides which error is due: "--autoplay=cheat" is one word with a bad value,
        // while "--autoplay cheat" is two, and the second is refused as an argument in its own
        // right.
        var r = CommandLine.Parse(args.Split(' '));
        Assert.False(r.Ok);
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void The_daily_seed_is_a_stable_function_of_the_utc_date_and_reaches_the_report_and_the_stats()
    {
        // Pinned (FNV-1a of "2026-12-23"): a day's seed must not change between versions, or shared daily runs would differ.
        Assert.Equal(1193553915, DailySeed.For(new DateOnly(2026, 12, 23)));
        // 400 days in a row run from 1 January 2026 into February 2027, so a change of year is
        // covered. The dates are fixed, so a clash of hashes cannot come and go between runs.
        var days = Enumerable.Range(0, 400).Select(i => DailySeed.For(new DateOnly(2026, 1, 1).AddDays(i))).ToList();
        Assert.Equal(days.Count, days.Distinct().Count());
        Assert.All(days, s => Assert.True(s >= 0));

        var report = Path.Combine(temp, "daily.json");
        // Taken before the run so that this reading and the one after it enclose the moment at
        // which the run picks its seed.
        int today = DailySeed.Today();
        int code = AppMain.Run(new[] { "--daily", "--headless", "--scene", "dungeon", "--frames", "30", "--data-dir", Path.Combine(temp, "d"), "--report", report },
            new StringWriter(), new StringWriter());
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var seed = doc.RootElement.GetProperty("seed").GetInt32();
        Assert.True(seed == today || seed == DailySeed.Today()); // a run across midnight takes either day
        var stats = doc.RootElement.GetProperty("stats");
        Assert.Equal(seed, stats.GetProperty("seed").GetInt32());
        Assert.True(stats.GetProperty("daily").GetBoolean());
    }
}
