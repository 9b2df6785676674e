using Rollaroo.Engine;

namespace Rollaroo.Game.Platform;

/// <summary>
/// The advertising client: banners, interstitials and a rewarded video, each loaded for a placement
/// and reporting what happens to it through its events, on the world's thread.
/// </summary>
public interface IAdClient
{
    /// <summary>A banner across the top of the window for a placement; it shows once loaded and shown.</summary>
    IBannerAd CreateBanner(World world, string placement);

    IInterstitialAd CreateInterstitial(World world, string placement);

    /// <summary>The client's one rewarded-video object.</summary>
    IRewardedVideoAd RewardedVideo(World world);
}

/// <summary>What every advertisement reports.</summary>
public interface IAd
{
    event Action? Loaded;

    /// <summary>The load failed; the text says why.</summary>
    event Action<string>? FailedToLoad;

    event Action? Opening;

    event Action? Closed;

    event Action? LeavingApplication;
}

public interface IBannerAd : IAd
{
    void Load();

    void Show();

    void Hide();
}

public interface IInterstitialAd : IAd
{
    bool IsLoaded { get; }

    void Load();

    void Show();
}

public interface IRewardedVideoAd : IAd
{
    bool IsLoaded { get; }

    void Load(string placement);

    void Show();

    event Action? Started;

    /// <summary>The video was watched far enough to pay its reward.</summary>
    event Action? Rewarded;
}
