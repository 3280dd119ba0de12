using Undercroft.Engine;

namespace Undercroft.Game;

/// <summary>Wraps the rewarded-video placement of the advertising service.</summary>
public sealed class RewardedAds : Component
{
    public const string RewardedPlacement = "Rewarded_Android";
    public bool testMod = true;
    public bool isReady;
    public string gameID = "undercroft-local";
    public string rewardedVideo = RewardedPlacement;

    public void ShowRewardedVideo() => Host.Ads.Show(rewardedVideo);
}
