/*
 * Checks the figures gathered during a run against what can be observed from outside, and follows
 * them to the panel and the history file. The long test plays the dungeon with the bot, kills the
 * player, reads the panel, closes and reopens it and then reloads the scene. The order of its
 * steps matters, since each part relies on the state left by the one before. The remaining tests
 * cover the winning outcome, the limit and damage handling of the history file, and the bot option
 * that decides whether health is topped up.
 */
namespace Undercroft.Game.Tests;

using System.Text.Json.Nodes;
using Undercroft.Engine;
using Undercroft.Game.Content;
using Undercroft.Game.Enemies;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;

/// <summary>A run's statistics from the real dungeon, the panel on death, the run history and the fair bot.</summary>
public sealed class RunStatsTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void A_death_ends_the_run_with_its_figures_shows_them_on_a_panel_and_adds_one_run_to_the_history()
    {
        using var w = TestWorld.Game(seed: 5, autoplay: true);
        w.Load(SceneIds.Dungeon);
        // The demo bot fights a few rooms; every enemy seen and then gone was killed.
        var seen = new HashSet<SceneObject>();
        var alive = new List<SceneObject>();
        // 2400 steps of 1/60 s make 40 seconds. After the loop, seen holds the enemies met so far
        // and alive those still present at the last step, so their difference is the expected kill
        // count.
        for (int i = 0; i < 2400; i++)
        {
            w.Host.Step(Dt);
            alive.Clear();
            w.Scene.FindAllWithTag(Tags.Enemy, alive);
            seen.UnionWith(alive);
        }
        var stats = RunStats.Of(w.Host);
        Assert.Null(stats.Outcome);
        Assert.True(stats.RoomsCleared >= 2, $"rooms cleared {stats.RoomsCleared}");
        Assert.Equal(RunCounters.Of(w.Host).Cleared, stats.RoomsCleared);
        Assert.Equal(seen.Count - alive.Count, stats.TotalKills);
        // The intersection drops other kinds the bot may have killed, and sorting makes the
        // comparison independent of dictionary order.
        Assert.Equal(new[] { "Enemy_Cultist", "Enemy_Ghoul" }, stats.Kills.Keys.Intersect(new[] { "Enemy_Cultist", "Enemy_Ghoul" }).Order());
        // Blasts (barrels, rockets) add hits no shot aimed, so only the accuracy is bounded.
        Assert.True(stats.Hits >= 1 && stats.ShotsFired >= 1);
        Assert.InRange(stats.Accuracy, 0.0, 1.0);
        // Holds as long as a counted hit takes at least one point of health.
        Assert.True(stats.DamageDealt >= stats.Hits);
        // Game time: the bot's slow-motion ultimate runs it at half speed for a while.
        Assert.InRange(stats.Seconds, 2400 * Dt * 0.5, 2400 * Dt + 0.1);

        // The killing blow takes health to zero; the next change runs the death.
        var player = w.Find<Player>();
        player.isInInvise = false;
        // With health at exactly 3, the first blow deals its full 3 and the second finds nothing
        // left to take, so it returns 0. DamageTaken therefore grows by 3 and not by 4.
        player.health = 3;
        long takenBefore = stats.DamageTaken;
        // The object carries the "(Clone)" suffix, while LastHurtBy is expected without it.
        var ghoul = w.Scene.CreateObject("Enemy_Ghoul(Clone)");
        Assert.Equal(3, Damage.Deal(player.Object, 3, ghoul));
        Assert.Equal(0, Damage.Deal(player.Object, 1, ghoul));
        w.Host.Step(Dt);
        Assert.Equal(takenBefore + 3, stats.DamageTaken); // health lost, not the blows' face value
        Assert.Equal("died", stats.Outcome);
        Assert.Equal("Enemy_Ghoul", stats.LastHurtBy);

        // The seed to share, on the pause panel and the death screen.
        var labels = new List<TextLabel>();
        // Inactive objects are included because the panels holding these labels need not be open
        // at this moment.
        w.Scene.FindComponents(labels, includeInactive: true);
        Assert.Equal(new[] { "Зерно: 5", "Зерно: 5" }, labels.Where(l => l.Object.Name == "Seed").Select(l => l.Text));

        var panel = w.Find<StatsPanel>();
        Assert.True(panel.IsOpen);
        // One step lets the panel refresh its button label for the current input device before it
        // is read.
        w.Host.Step(Dt);
        Assert.Equal("Закрити [Space]", panel.closeButton!.Label);
        w.Host.Input.SetPadSticks(System.Numerics.Vector2.Zero, new System.Numerics.Vector2(0.9f, 0)); // a pad in hand names its own button
        w.Host.Step(Dt);
        w.Host.Input.SetPadSticks(System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
        Assert.Equal("Закрити (B)", panel.closeButton.Label);
        // Puts the device back to the keyboard by hand, since the stick movement had switched the
        // label to the pad's button.
        w.Host.Input.LastDevice = InputDevice.Keyboard;
        var text = panel.body!.Text;
        Assert.Contains("Зерно: 5", text);
        Assert.Contains($"Кімнат зачищено: {stats.RoomsCleared}", text);
        Assert.Contains($"Ворогів переможено: {stats.TotalKills} (", text);
        Assert.Contains("упир", text);
        Assert.Contains($"{stats.Hits} з {stats.ShotsFired} пострілів", text);

        // Keyboard: Space closes (the close button is the panel's back button), the death screen's button opens it again.
        var close = panel.panel!.GetChild(panel.panel.ChildCount - 1).GetComponent<ButtonWidget>()!;
        Assert.True(close.IsBack);
        w.Host.Input.SetKey(Key.Space, true);
        w.Host.Step(Dt);
        w.Host.Input.SetKey(Key.Space, false);
        Assert.False(panel.IsOpen);
        var buttons = new List<ButtonWidget>();
        w.Scene.FindComponents(buttons, includeInactive: true);
        // The parent's name is part of the match, so a button called Stats elsewhere in the scene
        // does not make Single throw.
        Assert.True(buttons.Single(b => b.Object.Name == "Stats" && b.Object.Parent?.Name == "DieScreen").Click());
        w.Host.Step(Dt);
        Assert.True(panel.IsOpen);

        // The run went into the history once, however often the dead player is hit again.
        player.ChangeHealth(-5);
        var runs = RunHistory.Load(RunHistory.PathIn(w.DataDir), null);
        var run = Assert.Single(runs);
        Assert.Equal("died", (string?)run["outcome"]);
        Assert.Equal(5, (int?)run["seed"]);
        Assert.Equal(stats.TotalKills, run["kills"]!.AsObject().Sum(k => (int)k.Value!));

        // The next level to start begins a new run.
        w.Load(SceneIds.Dungeon);
        // The same stats object fetched before the reload is read again, so the new run must reset
        // it in place.
        Assert.Null(stats.Outcome);
        Assert.Equal(0, stats.TotalKills);
    }

    [Theory]
    [InlineData(2, null)]
    [InlineData(3, "won")]
    public void Beating_the_last_stages_boss_ends_the_run_won_and_an_earlier_boss_does_not(int stage, string? outcome)
    {
        var fx = new LevelFixture { IsBossFight = true };
        // Stage and level are put into the preferences through the before callback, so that the
        // level starts from them. Level 3 is used for both stages, which leaves the stage as the
        // sole difference between the cases.
        using var world = fx.World(before: p => { p.SetInt(Keys.Stage, stage); p.SetInt(Keys.Level, 3); });
        world.Step();
        world.Find<GameManager>().NextLevel(isBossFight: true);
        var stats = RunStats.Of(world.Host);
        Assert.Equal(outcome, stats.Outcome);
        Assert.Equal(stage, stats.Stage);
        var runs = RunHistory.Load(RunHistory.PathIn(world.DataDir), null);
        Assert.Equal(outcome is null ? 0 : 1, runs.Count);
    }

    [Fact]
    public void The_history_keeps_the_last_fifty_runs_newest_last()
    {
        var dir = Directory.CreateTempSubdirectory("uc-history-").FullName;
        try
        {
            var path = RunHistory.PathIn(dir);
            // Of 55 appended runs the first five must fall out, leaving seeds 6 to 55, which is
            // Enumerable.Range(6, 50).
            for (int i = 1; i <= 55; i++) RunHistory.Append(path, new Dictionary<string, object?> { ["seed"] = i }, null);
            var runs = RunHistory.Load(path, null);
            Assert.Equal(Enumerable.Range(6, 50), runs.Select(r => (int)r["seed"]!));
            // AttributesToSkip is 0 because the default enumeration skips hidden files, and a
            // leftover temporary file with a leading dot would go unnoticed.
            Assert.Empty(Directory.EnumerateFiles(dir, "*.tmp", new EnumerationOptions { AttributesToSkip = 0 }));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The cases are a cut-off object, a wrong root type, a runs member that is no array, entries
    /// that are no objects, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{\"runs\": [{\"seed\": 1}")]
    [InlineData("[]")]
    [InlineData("{\"runs\": 3}")]
    [InlineData("{\"runs\": [1, 2]}")]
    [InlineData("\u0000\u0001binary")]
    public void A_damaged_history_is_kept_aside_with_one_log_line_and_started_afresh(string damaged)
    {
        var dir = Directory.CreateTempSubdirectory("uc-history-").FullName;
        try
        {
            var path = RunHistory.PathIn(dir);
            File.WriteAllText(path, damaged);
            var log = new GameLog(50);
            RunHistory.Append(path, new Dictionary<string, object?> { ["seed"] = 9 }, log);
            // The new run is the sole entry, so nothing was salvaged from the damaged text, which
            // is checked separately in the copy set aside.
            Assert.Equal(9, (int)Assert.Single(RunHistory.Load(path, null))["seed"]!);
            var aside = Assert.Single(Directory.GetFiles(dir, RunHistory.FileName + ".corrupt-*"));
            Assert.Equal(damaged, File.ReadAllText(aside));
            Assert.Contains("run history", Assert.Single(log.Recent));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 20)]
    public void Only_the_demo_bot_tops_the_players_health_up(bool fair, int healthAfter)
    {
        using var w = TestWorld.Game(seed: 3, autoplay: true);
        // Set before the scene loads, so the level starts with the option already in force.
        GameOptions.Of(w.Host).FairAutoplay = fair;
        w.Load(SceneIds.Dungeon);
        w.Host.Run(60, Dt);
        var player = w.Find<Player>();
        // Health is lowered after one second of play, then three steps are enough for the demo bot
        // to restore it to 100. The fair bot leaves it at 20.
        player.health = 20;
        w.Host.Run(3, Dt);
        Assert.Equal(healthAfter, player.health);
    }
}
