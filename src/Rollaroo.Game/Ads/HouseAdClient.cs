using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Ads;

/// <summary>
/// Advertisements of the game's own, drawn in the game: cards about its modes, tips and the other
/// apps. Nothing goes over the network; a load completes on the next frame.
/// </summary>
public sealed class HouseAdClient : IAdClient
{
    private HouseRewardedVideo? _video;

    public IBannerAd CreateBanner(World world, string placement) => new HouseBanner(world);

    public IInterstitialAd CreateInterstitial(World world, string placement) => new HouseInterstitial(world);

    public IRewardedVideoAd RewardedVideo(World world) => _video ??= new HouseRewardedVideo(world);
}

/// <summary>What the house advertisements say, in turn.</summary>
internal static class HouseAdCards
{
    public static readonly (string Title, string Text)[] Cards =
    [
        ("Play with Friends", "Make a room, share its seven-digit code, and play together online."),
        ("Tip", "A six brings a token out of the yard and rolls again."),
        ("Pass and Play", "Two to four players on one computer, each with a name."),
        ("Tip", "Stars are safe squares: no token is captured there."),
        ("Dice boost", "Online, five times a match, choose the kind of number you roll."),
    ];

    public static (string Title, string Text) Pick(World world) => Cards[world.Random.Range(0, Cards.Length)];
}

/// <summary>Shared plumbing of the house advertisements: their events and a load that lands next frame.</summary>
internal abstract class HouseAd(World world) : IAd
{
    protected World World { get; } = world;

    public event Action? Loaded;
    public event Action? Opening;
    public event Action? Closed;

    // House advertisements never fail to load and never leave the game.
    public event Action<string>? FailedToLoad { add { } remove { } }

    public event Action? LeavingApplication { add { } remove { } }

    public bool IsLoaded { get; protected set; }

    protected void LoadNextFrame() => World.Post(() =>
    {
        IsLoaded = true;
        Loaded?.Invoke();
    });

    protected void RaiseOpening() => Opening?.Invoke();

    protected void RaiseClosed() => Closed?.Invoke();
}
