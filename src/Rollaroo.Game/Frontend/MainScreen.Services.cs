using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's services: the daily bonus and the rewarded video.</summary>
public partial class MainScreen
{
    /// <summary>The menu's video button, pressable only while a video is ready.</summary>
    public Button? VideoButton;

    /// <summary>The daily bonus panel.</summary>
    public void ShowDailyBonus()
    {
        var panel = OpenDialog(ResourcePaths.DailyBonus, "DailyBonus");
        if (panel is not null)
        {
            panel.Close?.AddListener(_stack.CloseButton);
            _stack.Push(panel.Element);
        }
    }

    /// <summary>A rewarded video, when one is ready; otherwise nothing.</summary>
    public void WatchVideoAd()
    {
        if (_ads.IsRewardVideoAdLoaded())
        {
            _ads.ShowRewardVideo();
        }
    }

    // Without an advertising client there is no video to offer at all.
    private void StartServices() => VideoButton?.Element.SetActive(World.Services.Get<IAdClient>() is not null);

    protected override void Update()
    {
        // Only the menu shows the button; during a match there is nothing to follow.
        if (VideoButton is { Element.ActiveInHierarchy: true } button)
        {
            button.Interactable = _ads.IsRewardVideoAdLoaded();
        }
    }
}
