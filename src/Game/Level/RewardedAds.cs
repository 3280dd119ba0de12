namespace Undercroft.Game.Level;

using Undercroft.Engine;

/// <summary>Wraps the rewarded-video placement of the advertising service.</summary>
public sealed class RewardedAds : Component, IAdListener
{
    public const string RewardedPlacement = "Rewarded_Android";
    public const string InterstitialPlacement = "Interstitial_Android";
    /// <summary>Every placement the game shows; the service makes them ready at initialisation.</summary>
    public static readonly string[] Placements = { RewardedPlacement, InterstitialPlacement };
    /// <summary>The game's identifier at the advertising service (a setting).</summary>
    public const string DefaultGameId = "undercroft-local";
    public bool testMod = true;
    public bool isReady;
    public string gameID = DefaultGameId;
    public string rewardedVideo = RewardedPlacement;

    // The service outlives the scene; keep what the listener needs so a late event never reaches
    // into a scene that is gone.
    [NotCopied] private AdService? service;
    [NotCopied] private GameLog? log;
    // A video this component put up is heard to its end, even when the level reloads under it
    // (the restart video): the skip is logged once, by the listener that showed it.
    [NotCopied] private bool showing, gone;

    public void ShowRewardedVideo()
    {
        Host.Ads.Show(rewardedVideo);
        showing = Host.Ads.Showing == rewardedVideo;
        if (showing) { service ??= Host.Ads; log ??= Logger; service.AddListener(this); }
    }

    /// <summary>
    /// Shows the interstitial when the service has any placement ready; needs no component, so a
    /// button can call it from anywhere.
    /// </summary>
    public static void ShowAdsVideo(Host host) => AdsManager.ShowAdsVideo(host, InterstitialPlacement);

    protected override void OnStart()
    {
        service = Host.Ads;
        log = Logger;
        isReady = service.IsReady(rewardedVideo);
        service.AddListener(this);
        service.Initialize(gameID, testMod);
    }

    protected override void OnDestroyed()
    {
        gone = true;
        if (!showing) service?.RemoveListener(this);
    }

    public void OnAdReady(string placement)
    {
        if (placement == RewardedPlacement) isReady = true;
    }

    public void OnAdError(string message) { }

    public void OnAdStarted(string placement) { }

    public void OnAdFinished(string placement, ShowResult result)
    {
        if (result == ShowResult.Skipped) log?.Write("skip ads");
        if (placement != rewardedVideo) return;
        showing = false;
        if (gone) service?.RemoveListener(this);
    }
}
