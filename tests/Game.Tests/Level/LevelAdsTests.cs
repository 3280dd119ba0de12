/*
 * Exercises the RewardedAds component and its static interstitial call against the host's
 * simulated ad service. Most tests get a small world from Start, in which the component has
 * already initialised the service, and then show, skip or time out an ad and read the service's
 * state and the log. The service belongs to the host and not to a scene, so an ad outlives a scene
 * change; two tests check what happens to the listeners then.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Level;
using Undercroft.Game.Level.Flow;

public sealed class LevelAdsTests
{
    /// <summary>
    /// The step lets the component start, which initialises the service and brings back its ready
    /// event. The caller owns the returned world and has to dispose it.
    /// </summary>
    private static (TestWorld world, RewardedAds ads) Start()
    {
        var world = new TestWorld(s => s.CreateObject("Ads").AddComponent<RewardedAds>());
        world.Step();
        return (world, world.Find<RewardedAds>());
    }

    [Fact]
    public void Start_listens_and_initialises_in_test_mode()
    {
        var (world, ads) = Start();
        using (world)
        {
            Assert.True(world.Host.Ads.Initialized);
            Assert.True(world.Host.Ads.TestMode);
            Assert.Equal(ads.gameID, world.Host.Ads.GameId);
            Assert.True(ads.isReady); // the ready event for the rewarded placement came back
        }
    }

    [Fact]
    public void Ready_for_another_placement_leaves_the_flag()
    {
        var (world, ads) = Start();
        using (world)
        {
            // Start left the flag true, so it is cleared by hand; otherwise neither call below
            // would prove anything.
            ads.isReady = false;
            ads.OnAdReady("Interstitial_Android");
            Assert.False(ads.isReady);
            ads.OnAdReady(RewardedAds.RewardedPlacement);
            Assert.True(ads.isReady);
        }
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Only_a_skipped_video_is_logged(bool skip, bool logged)
    {
        var (world, ads) = Start();
        using (world)
        {
            ads.ShowRewardedVideo();
            if (skip) world.Host.Ads.Skip();
            else world.Host.Ads.Update(world.Host.Ads.CardSeconds + 1); // the card runs out by itself
            // Both ways of ending take the card off the screen; the log line is what tells them
            // apart.
            Assert.Null(world.Host.Ads.Showing);
            Assert.Equal(logged, world.Host.Log.Contains("skip ads"));
        }
    }

    [Fact]
    public void A_listener_from_an_unloaded_scene_hears_nothing()
    {
        var (world, _) = Start();
        using (world)
        {
            world.Host.Scenes.Register(0, "Menu", s => s.CreateObject("Empty"));
            // Loading the nearly empty menu scene unloads the one that held the component. The
            // service can still show and skip an ad afterwards, so a listener left registered
            // would write the log line.
            world.Host.LoadScene(0);
            world.Host.Ads.Show(RewardedAds.RewardedPlacement);
            world.Host.Ads.Skip();
            Assert.False(world.Host.Log.Contains("skip ads"));
        }
    }

    /// <summary>The death screen's restart video reloads the level at once, under the card: its skip is still logged, once.</summary>
    [Fact]
    public void The_restart_videos_skip_is_logged_once_when_the_level_reloads_under_it()
    {
        using var g = TestWorld.Game(1);
        var first = g.Load(SceneIds.Dungeon);
        g.Step(30);
        // Code 5 does nothing while the placement is not ready, so this makes sure that the steps
        // above were enough.
        Assert.True(g.Host.Ads.IsReady(RewardedAds.RewardedPlacement));
        first.FindComponent<GameManager>()!.LoadScene(5);
        g.Step();
        // After one step the scene is a new one while the card is still up, so the skip below
        // happens with the first level's listener gone.
        Assert.NotSame(first, g.Host.Scene);
        Assert.Equal(RewardedAds.RewardedPlacement, g.Host.Ads.Showing);
        g.Host.Input.SetKey(Key.Escape, true);
        g.Step();
        // The key is released so that the following steps don't see it held. Those 30 steps also
        // give a second, late log line the chance to appear.
        g.Host.Input.SetKey(Key.Escape, false);
        g.Step(30);
        Assert.Null(g.Host.Ads.Showing);
        Assert.Single(g.Host.Log.Recent, l => l.Contains("skip ads"));
    }

    [Fact]
    public void The_interstitial_shows_only_once_the_service_is_ready_and_says_when_not()
    {
        using var world = new TestWorld(s => s.CreateObject("Empty"));
        RewardedAds.ShowAdsVideo(world.Host); // nothing has initialised the service yet
        Assert.Null(world.Host.Ads.Showing);
        Assert.True(world.Host.Log.Contains("not ready"));

        // No step is needed after this: the service is ready as soon as Initialize returns.
        world.Host.Ads.Initialize("undercroft-local", testMode: true);
        RewardedAds.ShowAdsVideo(world.Host);
        Assert.Equal(RewardedAds.InterstitialPlacement, world.Host.Ads.Showing);
    }
}
