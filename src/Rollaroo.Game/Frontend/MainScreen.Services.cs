using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Frontend;

/// <summary>The main menu's services: the daily bonus and the rewarded video.</summary>
public partial class MainScreen
{
    public const float SmallRowY = -515;

    /// <summary>The canvas's width that the small row spreads over, at most.</summary>
    public const float SmallRowWidth = 720;

    /// <summary>The menu's video button, pressable only while a video is ready.</summary>
    public Button? VideoButton;

    /// <summary>The small buttons under the menu (daily bonus, video, other apps, rating), left to right.</summary>
    public readonly List<Element> SmallRow = [];

    /// <summary>Spreads the shown buttons of a row evenly across the canvas, so one left out leaves no gap.</summary>
    public static void SpreadRow(IReadOnlyList<Element> row)
    {
        var shown = row.Where(e => e.ActiveSelf).ToList();
        float step = SmallRowWidth / shown.Count;
        for (int i = 0; i < shown.Count; i++)
        {
            shown[i].Position = new System.Numerics.Vector2(-SmallRowWidth / 2 + step * (i + 0.5f), shown[i].Position.Y);
        }
    }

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
    private void StartServices()
    {
        VideoButton?.Element.SetActive(World.Services.Get<IAdClient>() is not null);
        SpreadRow(SmallRow);
    }

    protected override void Update()
    {
        // Only the menu shows the button; during a match there is nothing to follow.
        if (VideoButton is { Element.ActiveInHierarchy: true } button)
        {
            button.Interactable = _ads.IsRewardVideoAdLoaded();
        }
    }
}
