namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Level;

/// <summary>The saved run's values as they come back from the store, one key at a time.</summary>
public sealed class SavedRunTests
{
    [Theory]
    // key, stored, what the run goes on with
    [InlineData(Keys.Health, 0, 1)]
    [InlineData(Keys.Health, -5, 1)]
    [InlineData(Keys.Health, 101, RunRules.MaxHealth)]
    [InlineData(Keys.Health, int.MaxValue, RunRules.MaxHealth)]
    [InlineData(Keys.Stage, 0, 1)]
    [InlineData(Keys.Stage, 9, RunRules.LastStage)]
    [InlineData(Keys.Level, 0, 1)]
    [InlineData(Keys.Level, 40, 3)]
    public void A_count_out_of_its_range_is_clamped_to_the_nearest_bound_not_dropped(string key, int stored, int mended)
    {
        var prefs = new Preferences(null);
        prefs.SetInt(Keys.Stage, 2);
        prefs.SetInt(Keys.Level, 2);
        prefs.SetInt(key, stored);
        var log = new GameLog();

        SavedRun.Check(prefs, log, levelsPerStage: 3);

        Assert.Equal(PrefKind.Int, prefs.KindOf(key));
        Assert.Equal(mended, prefs.GetInt(key));
        Assert.StartsWith($"save: {key} {stored} ", Assert.Single(log.Recent));
    }

    [Theory]
    // stored id, catalogue size, the weapon the run starts with
    [InlineData(2, 3, 2)]
    [InlineData(3, 3, 0)] // the catalogue's size is one past its last weapon
    [InlineData(17, 3, 0)]
    [InlineData(-1, 3, 0)]
    [InlineData(0, 1, 0)]
    public void A_saved_weapon_id_must_name_a_weapon_of_the_catalogue(int stored, int size, int weapon)
    {
        var prefs = new Preferences(null);
        prefs.SetInt(Keys.WeaponId, stored);
        var log = new GameLog();

        Assert.Equal(weapon, SavedRun.WeaponId(prefs, log, size));
        Assert.Equal(weapon, prefs.GetInt(Keys.WeaponId));
        Assert.Equal(stored == weapon ? 0 : 1, log.Recent.Count);
    }
}
