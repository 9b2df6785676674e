using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The advertising service, alive across scenes: one banner for the whole run, an interstitial kept
/// ready for the moments the game shows one, and a rewarded video offered from the main menu. On a
/// device without an advertising client (the <c>--no-ads</c> option, tests) it does nothing.
/// </summary>
public class AdManager : Component
{
    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedVideoAd? rewardBasedVideo;

    public string adUnitIdBanner = "rollaroo-banner";
    public string adUnitIdInterstitial = "rollaroo-interstitial";
    public string adUnitIdRewardVideo = "rollaroo-video";

    /// <summary>How the rewarded video on show has gone so far.</summary>
    public VideoOutcome Video { get; private set; }

    // The objects whose events are listened to: those current when the service was switched on.
    private IBannerAd? _heardBanner;
    private IInterstitialAd? _heardInterstitial;
    private IRewardedVideoAd? _heardVideo;

    private IAdClient? Client => World.Services.Get<IAdClient>();

    protected override void Awake()
    {
        // Always the latest: a newer service takes over.
        World.Instances.Set(this);
        World.Scenes.KeepAcrossScenes(Element);
        RequestBanner();
        RequestInterstitial();
        RequestRewardBasedVideo();
    }

    protected override void OnEnable()
    {
        (_heardBanner, _heardInterstitial, _heardVideo) = (bannerView, interstitial, rewardBasedVideo);
        if (_heardBanner is { } banner)
        {
            banner.Loaded += OnBannerLoaded;
            banner.FailedToLoad += OnBannerFailed;
            Listen(banner, true);
        }

        if (_heardInterstitial is { } ad)
        {
            ad.Loaded += OnAdLoaded;
            ad.FailedToLoad += OnInterstitialFailed;
            Listen(ad, true);
        }

        if (_heardVideo is { } video)
        {
            video.Rewarded += OnRewarded;
            video.Closed += OnVideoClosed;
        }
    }

    protected override void OnDisable()
    {
        if (_heardBanner is { } banner)
        {
            banner.Loaded -= OnBannerLoaded;
            banner.FailedToLoad -= OnBannerFailed;
            Listen(banner, false);
        }

        if (_heardInterstitial is { } ad)
        {
            ad.Loaded -= OnAdLoaded;
            ad.FailedToLoad -= OnInterstitialFailed;
            Listen(ad, false);
        }

        if (_heardVideo is { } video)
        {
            video.Rewarded -= OnRewarded;
            video.Closed -= OnVideoClosed;
        }
    }

    // A skip is told for the frame the video closed in.
    protected override void Update()
    {
        if (Video == VideoOutcome.Skipped)
        {
            Video = VideoOutcome.None;
        }
    }

    public void RequestBanner()
    {
        bannerView = Client?.CreateBanner(World, adUnitIdBanner);
        bannerView?.Load();
    }

    public void RequestInterstitial()
    {
        interstitial = Client?.CreateInterstitial(World, adUnitIdInterstitial);
        interstitial?.Load();
    }

    public void RequestRewardBasedVideo()
    {
        rewardBasedVideo = Client?.RewardedVideo(World);
        rewardBasedVideo?.Load(adUnitIdRewardVideo);
    }

    /// <summary>Shows the interstitial if one is ready, and in every case asks for the next.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true } ready)
        {
            ready.Show();
        }

        RequestInterstitial();
    }

    public bool IsRewardVideoAdLoaded() => rewardBasedVideo?.IsLoaded ?? false;

    public void ShowRewardVideo() => rewardBasedVideo?.Show();

    private void Listen(IAd ad, bool on)
    {
        if (on)
        {
            ad.Opening += OnOpening;
            ad.Closed += OnClosed;
            ad.LeavingApplication += OnLeaving;
        }
        else
        {
            ad.Opening -= OnOpening;
            ad.Closed -= OnClosed;
            ad.LeavingApplication -= OnLeaving;
        }
    }

    private void OnBannerLoaded()
    {
        GameLog.AdLoaded(World.Log);
        bannerView?.Show();
    }

    private void OnAdLoaded() => GameLog.AdLoaded(World.Log);

    private void OnBannerFailed(string message)
    {
        GameLog.AdFailed(World.Log, message);
        RequestBanner();
    }

    private void OnInterstitialFailed(string message)
    {
        GameLog.AdFailed(World.Log, message);
        RequestInterstitial();
    }

    private void OnOpening() => GameLog.AdEvent(World.Log, "AdOpening");

    private void OnClosed() => GameLog.AdEvent(World.Log, "AdClosed");

    private void OnLeaving() => GameLog.AdEvent(World.Log, "LeavingApplication");

    private void OnRewarded() => Video = VideoOutcome.Rewarded;

    private void OnVideoClosed()
    {
        Video = Video == VideoOutcome.Rewarded ? VideoOutcome.None : VideoOutcome.Skipped;
        RequestRewardBasedVideo();
    }
}

/// <summary>
/// How a rewarded video has gone: nothing to tell; its reward came and it has not closed yet; or it was closed before
/// its reward (for the frame it closed in).
/// </summary>
public enum VideoOutcome
{
    None,
    Rewarded,
    Skipped,
}
