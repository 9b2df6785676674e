using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's services: the daily bonus and the rewarded video.</summary>
public partial class MainScreen
{
    /// <summary>The menu's video button, pressable only while a video is ready.</summary>
    public Button? VideoButton;

    private AdManager? Ads => World.Instances.Get<AdManager>();

    /// <summary>The daily bonus panel.</summary>
    public void ShowDailyBonus()
    {
        var panel = Open(ResourcePaths.DailyBonus, "DailyBonus");
        if (panel is not null)
        {
            Bind(panel, "Content/Close", () => Stack?.CloseButton());
            Stack?.Push(panel);
        }
    }

    /// <summary>A rewarded video, when one is ready; otherwise nothing.</summary>
    public void WatchVideoAd()
    {
        if (Ads?.IsRewardVideoAdLoaded() == true)
        {
            Ads.ShowRewardVideo();
        }
    }

    // Without an advertising client there is no video to offer at all.
    private void StartServices() => VideoButton?.Element.SetActive(World.Services.Get<IAdClient>() is not null);

    protected override void Update()
    {
        // Only the menu shows the button; during a match there is nothing to follow.
        if (VideoButton is { Element.ActiveInHierarchy: true } button)
        {
            button.Interactable = Ads?.IsRewardVideoAdLoaded() == true;
        }
    }
}
