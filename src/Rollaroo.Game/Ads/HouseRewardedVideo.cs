using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Ads;

/// <summary>A short "video": a card that plays for a few seconds; watched to the end it pays its reward.</summary>
internal sealed class HouseRewardedVideo(World world) : HouseAd(world), IRewardedVideoAd
{
    public const double Length = 5;

    public event Action? Started;
    public event Action? Rewarded;

    public void Load(string placement) => LoadNextFrame();

    public void Show()
    {
        if (!IsLoaded)
        {
            return;
        }

        IsLoaded = false;
        var card = AdTemplates.RewardedVideo(World, HouseAdCards.Pick(World));
        var countdown = card.GetComponent<AdCountdown>()!;
        countdown.Seconds = Length;
        countdown.Completed = () => Rewarded?.Invoke();
        countdown.Finished = () =>
        {
            card.Destroy();
            RaiseClosed();
        };
        RaiseOpening();
        Started?.Invoke();
    }
}
