/*
 * Checks how SavedRun mends stored values before a run goes on with them. Each test fills a fresh
 * Preferences, calls SavedRun.Check or SavedRun.WeaponId and then reads the same Preferences or
 * the returned id, since mending happens in the store itself. The GameLog is a second witness: a
 * clamped, replaced or dropped value leaves one line there, an acceptable one leaves none.
 */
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
        // Stage and level start out valid so that the key under test is the only one out of range;
        // a Stage or Level row simply overwrites one of them. A second bad value could add a
        // second line and break Assert.Single.
        prefs.SetInt(Keys.Stage, 2);
        prefs.SetInt(Keys.Level, 2);
        prefs.SetInt(key, stored);
        var log = new GameLog();

        SavedRun.Check(prefs, log, levelsPerStage: 3);

        Assert.Equal(PrefKind.Int, prefs.KindOf(key));
        Assert.Equal(mended, prefs.GetInt(key));
        // The space after the number makes the whole value match, so a logged 1015 could not pass
        // for 101.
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
        // The replacement is also written back, so a later read of the key gets the mended id and
        // not the stored one.
        Assert.Equal(weapon, prefs.GetInt(Keys.WeaponId));
        Assert.Equal(stored == weapon ? 0 : 1, log.Recent.Count);
    }
    [Theory]
    [InlineData(Keys.HasWeaponsSaved, 2)] // a flag is 0 or 1: 2 is not "saved"
    [InlineData(Keys.HasNPCSaved, 5)]
    [InlineData(Keys.HasWeaponsSaved, -1)]
    [InlineData(Keys.Ads, 3)]
    [InlineData(Keys.AllWeaponsList, 3)] // a list saved as a number
    [InlineData(Keys.AllNPCList, 1)]
    public void A_flag_counter_or_list_that_makes_no_sense_counts_as_never_saved(string key, int stored)
    {
        var prefs = new Preferences(null);
        prefs.SetInt(key, stored);
        var log = new GameLog();

        SavedRun.Check(prefs, log, levelsPerStage: 3);

        // These keys are removed, not clamped: pulling a flag of 2 down to 1 would claim that
        // something had been saved.
        Assert.False(prefs.HasKey(key));
        Assert.EndsWith("ignored", Assert.Single(log.Recent));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_saved_stage_always_comes_with_a_level_and_nothing_is_made_up_without_one(bool stageSaved, bool levelAfter)
    {
        var prefs = new Preferences(null);
        if (stageSaved) prefs.SetInt(Keys.Stage, 2);
        var log = new GameLog();

        SavedRun.Check(prefs, log, levelsPerStage: 3);

        Assert.Equal(levelAfter, prefs.HasKey(Keys.Level));
        if (levelAfter) Assert.Equal(1, prefs.GetInt(Keys.Level));
        // False sorts before true, so Stage comes first whatever order Preferences lists its keys
        // in. Comparing the full list also shows that Check adds nothing except Level.
        Assert.Equal(stageSaved ? new[] { Keys.Stage, Keys.Level } : Array.Empty<string>(), prefs.Keys.OrderBy(k => k != Keys.Stage));
        Assert.Empty(log.Recent);
    }

    [Fact]
    public void A_weapon_id_saved_as_a_fraction_is_not_read_as_its_whole_part()
    {
        var prefs = new Preferences(null);
        // With three weapons, 2 would be a valid id, so the 0 can only come from refusing a value
        // of the wrong kind.
        prefs.SetFloat(Keys.WeaponId, 2f);
        Assert.Equal(0, SavedRun.WeaponId(prefs, new GameLog(), catalogueSize: 3));
    }
}
