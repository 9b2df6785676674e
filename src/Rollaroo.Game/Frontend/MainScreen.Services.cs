using Rollaroo.Engine.Components;

namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's services: the daily bonus and the rewarded video.</summary>
public partial class MainScreen
{
    /// <summary>The menu's video button, shown only while a video is ready.</summary>
    public Button? VideoButton;

    /// <summary>The daily bonus panel.</summary>
    public void ShowDailyBonus()
    {
    }

    /// <summary>A rewarded video, when one is ready.</summary>
    public void WatchVideoAd()
    {
    }
}
