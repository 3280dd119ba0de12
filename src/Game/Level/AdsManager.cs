namespace Undercroft.Game.Level;

using Undercroft.Engine;

/// <summary>Initialises the advertising service and can show any placement by name.</summary>
public sealed class AdsManager : Component
{
    public bool testMod;
    public string gameID = RewardedAds.DefaultGameId;

    protected override void OnStart() => Host.Ads.Initialize(gameID, testMod);

    /// <summary>Shows a placement when the service has any placement ready; says so when not.</summary>
    public static void ShowAdsVideo(Host host, string adsID)
    {
        if (host.Ads.IsReady()) host.Ads.Show(adsID);
        else host.Log.Write("not ready");
    }
}
