using System.Numerics;
using Rollaroo.Engine;
using Rollaroo.Game.Platform;
using Rollaroo.Game.Widgets;

namespace Rollaroo.Game.Ads;

/// <summary>A strip across the top of the window, kept across scenes, changing its card now and then.</summary>
internal sealed class HouseBanner(World world) : HouseAd(world), IBannerAd
{
    private Element? _strip;

    public void Load() => LoadNextFrame();

    public void Show()
    {
        _strip ??= AdTemplates.Banner(World);
        _strip.SetActive(true);
    }

    public void Hide() => _strip?.SetActive(false);
}

/// <summary>Turns the banner's card every few seconds.</summary>
public sealed class BannerRotation : Component
{
    public const double Seconds = 8;

    /// <summary>The characters of one line of the card's text, which the strip shows in two.</summary>
    public const int LineCharacters = 50;

    public Text? Title;
    public Text? Body;

    private double _next;

    protected override void Update()
    {
        if (World.Time < _next)
        {
            return;
        }

        _next = World.Time + Seconds;
        var (title, text) = HouseAdCards.Pick(World);
        if (Title is not null)
        {
            Title.Value = title;
        }

        if (Body is not null)
        {
            Body.Value = TextWrap.Lines(text, LineCharacters);
        }
    }
}
