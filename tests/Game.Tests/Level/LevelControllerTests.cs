/*
 * Tests the level's GameManager from start to exit: room budget, held weapon, bosses, portal and
 * arrow, pause, scene codes, ads and the save store. A LevelFixture builds each world, where the
 * before callback fills the store ahead of the scene load and Extra alters the scene's objects.
 * The tests then call the manager directly, step the host and read scene, store and log. Room
 * counts sit in static fields of RoomSpawner and Player, so they are shared by all worlds in the
 * process, and tests clear a level by making the two counts equal.
 */
namespace Undercroft.Game.Tests;

using System.Numerics;
using Undercroft.Engine;
using Undercroft.Game.Dungeon;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;
using Undercroft.Game.Player;
using Undercroft.Game.Weapons;
using Undercroft.Game.World;

public sealed class LevelControllerTests
{
    /// <summary>
    /// Writes the four keys that make up a saved run. It belongs in the before callback, because
    /// the manager reads them while the level loads.
    /// </summary>
    private static void SaveRun(Preferences p, int stage, int level, int weaponId = 0, int health = 70)
    {
        p.SetInt(Keys.Stage, stage);
        p.SetInt(Keys.Level, level);
        p.SetInt(Keys.WeaponId, weaponId);
        p.SetInt(Keys.Health, health);
    }

    /// <summary>
    /// The room budget is drawn at random, so several seeds are tried against the range of 5 to 7.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void New_run_starts_at_one_one_with_the_first_weapon_and_a_budget_of_five_to_seven(int seed)
    {
        var fx = new LevelFixture();
        using var world = fx.World(seed);
        var gm = world.Find<GameManager>();
        var player = world.Find<Player>();

        Assert.InRange(gm.MaxRoomsToSpawn, 5, 7);
        // The manager hands its budget on to the spawner's static field; the two must agree, or
        // the dungeon would grow to another size than the manager expects.
        Assert.Equal(gm.MaxRoomsToSpawn, RoomSpawner.maxNumberOfRooms);
        // The count starts at 1, not 0, before any room has been spawned.
        Assert.Equal(1, RoomSpawner.NumberOfRooms);
        Assert.Equal(1f, world.Host.Time.TimeScale);
        Assert.Contains(gm.tipText!.Text, gm.tipsArray);

        var held = player.WeaponInHand!;
        // Instantiate adds "(Clone)" to the template's name, so this shows that the player holds a
        // copy of the first weapon and not the template itself.
        Assert.Equal("W0(Clone)", held.Name);
        Assert.True(held.GetComponent<Weapon>()!.isInHand);
        Assert.Same(player.Object, held.Parent);
        Assert.Equal(player.WeaponPos!.Position, held.Position);
        Assert.False(held.GetChild(1).ActiveSelf);
        Assert.True(held.GetChild(0).ActiveSelf);
        // No NPC may appear in a run that has no save.
        Assert.Null(world.Scene.Find("NPC(Clone)"));

        world.Step();
        Assert.Equal("1-1", gm.levelIndicator!.Text);
        // The second number is the rooms that exist so far, which is 1, and not the budget of 5 to
        // 7.
        Assert.Equal("0 / 1", gm.roomsIndicator!.Text);
        Assert.False(gm.portal!.ActiveSelf);
    }

    /// <summary>
    /// Stage 0 stands for an empty store, in which case no boss may show. Stage 4 lies past the
    /// last boss and has to give Boss3.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(1, "Boss1")]
    [InlineData(2, "Boss2")]
    [InlineData(3, "Boss3")]
    [InlineData(4, "Boss3")] // a stage past the last one is mended to the last on load

    public void BossFightHasBudgetOneAndShowsOnlyTheSavedStagesBoss(int stage, string? boss)
    {
        var fx = new LevelFixture { IsBossFight = true };
        using var world = fx.World(before: p => { if (stage > 0) SaveRun(p, stage, 3); });
        var gm = world.Find<GameManager>();

        Assert.Equal(1, RoomSpawner.maxNumberOfRooms);
        Assert.Equal(1, gm.MaxRoomsToSpawn);
        // Each boss is checked together with its health bar, since a bar without its boss, or the
        // reverse, would be as wrong as the wrong boss.
        foreach (var (obj, bar) in new[] { (gm.Boss1!, gm.HB1!), (gm.Boss2!, gm.HB2!), (gm.Boss3!, gm.HB3!) })
        {
            Assert.Equal(obj.Name == boss, obj.ActiveSelf);
            Assert.Equal(obj.ActiveSelf, bar.ActiveSelf);
        }
        // The boss fight plays nothing at start; the first frame step starts a track.
        Assert.False(gm.MusicPlayer!.IsPlaying);
        world.Step();
        Assert.True(gm.MusicPlayer.IsPlaying);
    }

    [Fact]
    public void Saved_run_with_an_empty_npc_catalogue_skips_the_npc_and_still_starts_the_level()
    {
        // The catalogue object is present but has no entries, so a resumed run has nothing to pick
        // an NPC from.
        var fx = new LevelFixture { WithNpcCatalogue = true };
        using var world = fx.World(before: p => SaveRun(p, 2, 2, weaponId: 1));
        var gm = world.Find<GameManager>();

        // The problem is reported exactly once, and the checks below show that the rest of the
        // start still ran: budget, weapon and saved stage.
        Assert.Single(world.Host.Log.Recent, l => l.Contains("NPC", StringComparison.Ordinal));
        Assert.InRange(RoomSpawner.maxNumberOfRooms, 5, 7);
        Assert.Equal(1, RoomSpawner.NumberOfRooms);
        Assert.Equal("W1(Clone)", world.Find<Player>().WeaponInHand!.Name);
        // In Info.level, [0, 0] holds the stage and [0, 1] the level within it.
        Assert.Equal(new[] { 2, 2 }, new[] { gm.Info!.level[0, 0], gm.Info.level[0, 1] });
    }

    [Fact]
    public void A_saved_weapon_id_outside_the_catalogue_falls_back_to_the_first_weapon()
    {
        var fx = new LevelFixture();
        // An id of 17 is beyond the fixture's weapons. It must not stop the load or leave the
        // player with empty hands.
        using var world = fx.World(before: p => SaveRun(p, 1, 2, weaponId: 17));
        Assert.Equal("W0(Clone)", world.Find<Player>().WeaponInHand!.Name);
    }

    /// <summary>
    /// With three levels per stage, 1-2 follows 1-1. Leaving 1-3 loads the boss fight and keeps 1-3
    /// in the store; only the boss portal moves the run on to 2-1. With one level per stage, 1-1
    /// already leads to the boss.
    /// </summary>
    [Theory]
    // stage, level, boss portal, levels per stage -> stage, level, scene loaded
    [InlineData(1, 1, false, 3, 1, 2, SceneIds.Dungeon)]
    [InlineData(2, 2, false, 3, 2, 3, SceneIds.Dungeon)]
    [InlineData(1, 3, false, 3, 1, 3, SceneIds.BossFight)]
    [InlineData(1, 1, false, 1, 1, 1, SceneIds.BossFight)]
    [InlineData(1, 3, true, 3, 2, 1, SceneIds.Dungeon)]
    public void NextLevelSavesTheRunAndTheNextLoadResumesThere(int stage, int level, bool boss, int perStage,
        int nextStage, int nextLevel, int scene)
    {
        var fx = new LevelFixture { IsBossFight = boss, LevelsForNextStage = perStage };
        using var world = fx.World(before: p => SaveRun(p, stage, level));
        var gm = world.Find<GameManager>();
        var player = world.Find<Player>();
        world.Step();

        // The player swapped to weapon 2 and lost some health during the level.
        var swapped = world.Scene.Instantiate(fx.WeaponTemplates[2], player.Object.Position, Quaternion.Identity, player.Object);
        player.WeaponInHand = swapped;
        player.health = 42;

        // The run is written to the store within this call, before the scene changes, so the
        // values can be read without a step.
        gm.NextLevel(boss);
        var prefs = world.Host.Prefs;
        Assert.Equal(nextStage, prefs.GetInt(Keys.Stage));
        Assert.Equal(nextLevel, prefs.GetInt(Keys.Level));
        Assert.Equal(42, prefs.GetInt(Keys.Health));
        Assert.Equal(2, prefs.GetInt(Keys.WeaponId));
        // First transition since the store was seeded, so the ad counter stands at 1.
        Assert.Equal(1, prefs.GetInt(Keys.Ads));
        Assert.False(gm.portal!.ActiveSelf);
        Assert.True(gm.loadingScreen!.ActiveSelf);
        Assert.Equal(boss, world.Host.Log.Contains("Boss"));

        var before = world.Scene;
        // The scene change is delayed: after 1.9 seconds the old scene must still be there, with
        // the loading screen over it. The wait that follows has an upper bound, so a transition
        // that never comes fails and doesn't hang.
        world.Seconds(1.9f);
        Assert.Same(before, world.Scene);
        Assert.True(world.Host.RunUntil(() => world.Scene != before, 30, TestWorld.Frame));
        Assert.Equal(scene, world.Scene.Index);

        var next = world.Find<GameManager>();
        Assert.Equal(nextStage, next.Info!.level[0, 0]);
        Assert.Equal(nextLevel, next.Info.level[0, 1]);
        var held = world.Find<Player>().WeaponInHand!;
        // The new scene builds its own copy of the weapon from the saved id 2; the object held
        // before is gone with the old scene.
        Assert.Equal("W2(Clone)", held.Name);
        Assert.Equal(2, held.GetComponent<Weapon>()!.weapon_id);
    }

    [Fact]
    public void Every_third_transition_shows_the_rewarded_video_and_the_count_survives_a_relaunch()
    {
        // All four worlds share this folder, and through it the saved counter. The random name
        // keeps it apart from other test runs.
        var dir = Path.Combine(Path.GetTempPath(), "undercroft-test-" + Guid.NewGuid().ToString("N"));
        var stored = new List<int>();
        var shown = new List<int>();
        TestWorld? world = null;
        for (int i = 0; i < 4; i++)
        {
            // Each transition in a fresh process: only the store carries the count.
            world = new LevelFixture().World(dataDir: dir);
            world.Step();
            world.Find<GameManager>().NextLevel(false);
            stored.Add(world.Host.Prefs.GetInt(Keys.Ads));
            shown.Add(world.Host.Ads.ShowCount);
        }
        using (world)
        {
            // The counter goes 1, 2 and then back to 0 on the third transition, which is the one
            // that shows the video; the fourth begins again at 1. ShowCount belongs to each new
            // host, so the second list holds 0 or 1 per launch and no running total.
            Assert.Equal(new[] { 1, 2, 0, 1 }, stored);
            Assert.Equal(new[] { 0, 0, 1, 0 }, shown);
        }
    }

    /// <summary>
    /// The limit is strict: at exactly 30 the arrow stays hidden, at 30.01 it shows.
    /// </summary>
    [Theory]
    [InlineData(30f, false)]
    [InlineData(30.01f, true)]
    [InlineData(10f, false)]
    public void Arrow_shows_only_when_the_open_portal_is_farther_than_thirty(float distance, bool shown)
    {
        var fx = new LevelFixture { PortalAt = new Vector3(distance, 0, 0) };
        using var world = fx.World();
        var gm = world.Find<GameManager>();
        var arrow = world.Find<Player>().arrowPointer!;
        // The arrow starts in the opposite of the expected state, so the final check passes only
        // if the manager really set it.
        arrow.SetActive(!shown);
        world.Step();
        Assert.Equal(!shown, arrow.ActiveSelf); // not touched while rooms remain

        // Equal counts of completed and existing rooms mean a cleared level. Setting the static
        // field stands in for fighting through the rooms, and the portal opens on the next step.
        Player.completedRoomQuontity = RoomSpawner.NumberOfRooms;
        world.Step();
        Assert.True(gm.portal!.ActiveSelf);
        Assert.Equal(shown, arrow.ActiveSelf);
    }

    [Fact]
    public void Boss_fight_reveals_the_portal_but_never_touches_the_arrow()
    {
        // In an ordinary level, a portal 100 away would switch the arrow on, so the arrow staying
        // off is due to the boss fight alone.
        var fx = new LevelFixture { IsBossFight = true, PortalAt = new Vector3(100, 0, 0) };
        using var world = fx.World();
        world.Step();
        Player.completedRoomQuontity = RoomSpawner.NumberOfRooms;
        world.Step();
        Assert.True(world.Find<GameManager>().portal!.ActiveSelf);
        Assert.False(world.Find<Player>().arrowPointer!.ActiveSelf);
    }

    [Fact]
    public void Cleared_level_without_a_portal_still_runs()
    {
        // The portal reference is taken away while the scene is being built, before the manager's
        // first frame.
        var fx = new LevelFixture { Extra = s => s.FindComponent<GameManager>()!.portal = null };
        using var world = fx.World();
        world.Step();
        Player.completedRoomQuontity = RoomSpawner.NumberOfRooms;
        // The cleared state is handled in several frames, not just the first, so a missing portal
        // must be tolerated each time.
        world.Step(3);
        Assert.Equal("1 / 1", world.Find<GameManager>().roomsIndicator!.Text);
    }

    /// <summary>
    /// Only code 3 wipes the store. Codes outside the table, such as -1 and 9, end in the menu
    /// without a loading screen.
    /// </summary>
    [Theory]
    // code -> scene index loaded (-1 none), loading screen shown, store wiped
    [InlineData(0, SceneIds.Dungeon, true, false)]
    [InlineData(1, SceneIds.BossFight, true, false)]
    [InlineData(2, SceneIds.Menu, false, false)]
    [InlineData(3, SceneIds.Menu, true, true)]
    [InlineData(4, SceneIds.Menu, false, false)]
    [InlineData(-1, SceneIds.Menu, false, false)]
    [InlineData(9, SceneIds.Menu, false, false)]
    public void LoadSceneCodesFollowTheTableEvenWhilePaused(int code, int scene, bool loadingShown, bool wiped)
    {
        var fx = new LevelFixture();
        // The music volume is no part of the run, so its absence afterwards shows that the whole
        // store was cleared and not just the keys of the run.
        using var world = fx.World(before: p => { SaveRun(p, 1, 2); p.SetFloat(Keys.MusicVolume, -10f); });
        var gm = world.Find<GameManager>();
        world.Step();
        gm.OpenPause();
        Assert.Equal(0f, world.Host.Time.TimeScale);

        gm.LoadScene(code);
        // Time has to run again as soon as LoadScene is called, because the pause set its scale to
        // 0.
        Assert.Equal(1f, world.Host.Time.TimeScale);
        Assert.Equal(loadingShown, gm.loadingScreen!.ActiveSelf);
        Assert.Equal(wiped, !world.Host.Prefs.HasKey(Keys.MusicVolume));

        var before = world.Scene;
        // The same delay applies to each code in the table: nothing has changed after 1.9 seconds.
        world.Seconds(1.9f);
        Assert.Same(before, world.Scene);
        Assert.True(world.Host.RunUntil(() => world.Scene != before, 30, TestWorld.Frame));
        Assert.Equal(scene, world.Scene.Index);
    }

    [Fact]
    public void Code_five_shows_the_video_and_reloads_the_dungeon_at_once_only_when_the_ad_is_ready()
    {
        // Without the RewardedAds component nothing initialises the ad service, so the placement
        // never becomes ready.
        var notReady = new LevelFixture { WithRewardedAds = false };
        using (var world = notReady.World())
        {
            world.Step();
            var before = world.Scene;
            world.Find<GameManager>().LoadScene(5);
            // Three seconds is longer than the delay of an ordinary transition, so this rules out
            // a late reload as well as an immediate one.
            world.Seconds(3f);
            Assert.Same(before, world.Scene);
            Assert.Equal(0, world.Host.Ads.ShowCount);
        }

        using (var world = new LevelFixture().World())
        {
            world.Step();
            var gm = world.Find<GameManager>();
            var before = world.Scene;
            gm.LoadScene(5);
            Assert.Equal(1, world.Host.Ads.ShowCount);
            Assert.False(gm.loadingScreen!.ActiveSelf);
            // One step is enough here: code 5 skips the delay and the loading screen that the
            // other dungeon load, code 0, goes through.
            world.Step();
            Assert.NotSame(before, world.Scene);
            Assert.Equal(SceneIds.Dungeon, world.Scene.Index);
        }
    }

    [Fact]
    public void Ad_buttons_are_usable_exactly_while_the_rewarded_placement_is_ready()
    {
        // The component is left out so that the test itself decides when the service becomes
        // ready. Extra adds the two buttons, which the manager has to keep up to date.
        var fx = new LevelFixture
        {
            WithRewardedAds = false,
            Extra = s =>
            {
                var gm = s.FindComponent<GameManager>()!;
                gm.reloadAdsButton1 = s.CreateObject("Ad1").AddComponent<ButtonWidget>();
                gm.reloadAdsButton2 = s.CreateObject("Ad2").AddComponent<ButtonWidget>();
            },
        };
        using var world = fx.World();
        var gm = world.Find<GameManager>();
        world.Step();
        Assert.False(gm.reloadAdsButton1!.Usable);
        Assert.False(gm.reloadAdsButton2!.Usable);
        world.Host.Ads.Initialize("id", true);
        // The same buttons turn usable one frame after the service is ready, so their state is
        // renewed while the level runs and not fixed at its start.
        world.Step();
        Assert.True(gm.reloadAdsButton1.Usable);
        Assert.True(gm.reloadAdsButton2.Usable);
    }

    [Fact]
    public void Pause_freezes_scaled_time_and_resume_restores_it()
    {
        using var world = new LevelFixture().World();
        var gm = world.Find<GameManager>();
        gm.OpenPause();
        Assert.Equal(0f, world.Host.Time.TimeScale);
        // No step follows the call, so the trigger is still pending and can be read before the
        // animation uses it up.
        Assert.True(gm.canvasAnim!.IsTriggerSet("PauseOpen"));
        gm.ClosePause();
        Assert.Equal(1f, world.Host.Time.TimeScale);
        Assert.True(gm.canvasAnim.IsTriggerSet("PauseClose"));
    }

    [Fact]
    public void Wipes_clear_the_store_or_keep_it_as_the_buttons_say()
    {
        using var world = new LevelFixture().World(before: p =>
        {
            SaveRun(p, 2, 1);
            // A list of key names with an empty entry in the middle. The call below has to cope
            // with that entry and leave both named keys in the store.
            p.SetString(Keys.Variable1, "Stage,,Level");
        });
        var gm = world.Find<GameManager>();
        gm.ClearSavedKeysExceptStrings();
        Assert.True(world.Host.Prefs.HasKey(Keys.Stage));
        Assert.True(world.Host.Prefs.HasKey(Keys.Level));

        // Run after the partial wipe on purpose: the keys just shown to be present must now be
        // gone, along with everything else.
        gm.DeleteSavedState();
        Assert.Empty(world.Host.Prefs.Keys);
    }

    [Fact]
    public void Ultimate_draw_shows_two_different_cards_and_takes_them_out_of_the_list()
    {
        // Builds a card outside any scene. Each call makes its own 1 by 1 picture, and the checks
        // below tell cards apart by that picture object.
        SceneObject Card(string name)
        {
            var c = new SceneObject(name);
            c.Add(new ImageWidget { Picture = Picture.Solid(name, 1, 1, Rgba.White) });
            return c;
        }
        // The draw is random, so six seeds are tried; a draw that could pick the same card twice
        // might go unnoticed with just one.
        for (int seed = 1; seed <= 6; seed++)
        {
            // New cards for each seed, because the draw removes entries from the manager's list.
            var cards = new[] { Card("A"), Card("B"), Card("C") };
            var fx = new LevelFixture
            {
                Extra = s =>
                {
                    var gm = s.FindComponent<GameManager>()!;
                    // The list and both slots must be filled here, while the scene is being built:
                    // the draw is already done when World returns, with no step in between.
                    gm.UltimateCards.AddRange(cards);
                    gm.Card0 = s.CreateObject("Card0");
                    gm.Card0.AddComponent<ImageWidget>();
                    gm.Card1 = s.CreateObject("Card1");
                    gm.Card1.AddComponent<ImageWidget>();
                },
            };
            using var world = fx.World(seed);
            var gm = world.Find<GameManager>();
            var a = gm.Card0!.GetComponent<ImageWidget>()!.Picture;
            var b = gm.Card1!.GetComponent<ImageWidget>()!.Picture;
            Assert.NotNull(a);
            Assert.NotNull(b);
            Assert.NotSame(a, b);
            // Three cards less the two drawn leave one, and the next check makes sure that it is
            // neither of those on show.
            Assert.Single(gm.UltimateCards);
            Assert.DoesNotContain(gm.UltimateCards, c => c.GetComponent<ImageWidget>()!.Picture == a || c.GetComponent<ImageWidget>()!.Picture == b);
            Assert.Contains("Called ", world.Host.Log.Recent);
        }
    }
}
