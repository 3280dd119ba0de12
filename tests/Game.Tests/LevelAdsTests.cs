/*
 * Exercises RewardedAds through the host's ad service, from start-up to the end of a video. Start
 * builds a world with one RewardedAds component and steps it once; the tests then call the
 * component or the service directly and read the outcome from isReady, Showing or the log. The
 * interstitial test needs no component, because ShowAdsVideo works on the host it is given.
 */
namespace Undercroft.Game.Tests;

using Undercroft.Engine;
using Undercroft.Game.Level;

public sealed class LevelAdsTests
{
    private static (TestWorld world, RewardedAds ads) Start()
    {
        var world = new TestWorld(s => s.CreateObject("Ads").AddComponent<RewardedAds>());
        world.Step();
        return (world, world.Find<RewardedAds>());
    }

    [Fact]
    public void StartListensAndInitialisesInTestMode()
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
    public void ReadyForAnotherPlacementLeavesTheFlag()
    {
        var (world, ads) = Start();
        using (world)
        {
            // Start leaves the flag true, so it is cleared by hand; otherwise an event for the
            // wrong placement could set it unnoticed.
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
    public void OnlyASkippedVideoIsLogged(bool skip, bool logged)
    {
        var (world, ads) = Start();
        using (world)
        {
            ads.ShowRewardedVideo();
            if (skip) world.Host.Ads.Skip();
            else world.Host.Ads.Update(world.Host.Ads.CardSeconds + 1); // the card runs out by itself
            // Both endings must close the video, which leaves the log line as the only difference
            // between a skip and a card that ran out.
            Assert.Null(world.Host.Ads.Showing);
            Assert.Equal(logged, world.Host.Log.Contains("skip ads"));
        }
    }

    [Fact]
    public void AListenerFromAnUnloadedSceneHearsNothing()
    {
        var (world, _) = Start();
        using (world)
        {
            world.Host.Scenes.Register(0, "Menu", s => s.CreateObject("Empty"));
            world.Host.LoadScene(0);
            // The service is driven directly because the component went with its scene. A skip is
            // what gets logged while the component listens, so silence here means it no longer
            // does.
            world.Host.Ads.Show(RewardedAds.RewardedPlacement);
            world.Host.Ads.Skip();
            Assert.False(world.Host.Log.Contains("skip ads"));
        }
    }

    [Fact]
    public void TheInterstitialShowsOnlyOnceTheServiceIsReadyAndSaysWhenNot()
    {
        using var world = new TestWorld(s => s.CreateObject("Empty"));
        RewardedAds.ShowAdsVideo(world.Host); // nothing has initialised the service yet
        Assert.Null(world.Host.Ads.Showing);
        Assert.True(world.Host.Log.Contains("not ready"));

        world.Host.Ads.Initialize("undercroft-local", testMode: true);
        RewardedAds.ShowAdsVideo(world.Host);
        Assert.Equal(RewardedAds.InterstitialPlacement, world.Host.Ads.Showing);
    }
}
