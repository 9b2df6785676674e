using Rollaroo.Engine;
using Rollaroo.Game.Platform;

namespace Rollaroo.Game.Ads;

/// <summary>A full-window card with a close button that works once its count-down has ended.</summary>
internal sealed class HouseInterstitial(World world) : HouseAd(world), IInterstitialAd
{
    public void Load() => LoadNextFrame();

    public void Show()
    {
        if (!IsLoaded)
        {
            return;
        }

        IsLoaded = false;
        var card = AdTemplates.Interstitial(World, HouseAdCards.Pick(World));
        var countdown = card.GetComponent<AdCountdown>()!;
        countdown.Finished = () =>
        {
            card.Destroy();
            RaiseClosed();
        };
        RaiseOpening();
    }
}

/// <summary>
/// Counts down on a house advertisement's button ("Close in 3") and then lets it be pressed; the
/// rewarded video pays its reward when the count reaches zero, and can be skipped before. The back
/// key is the advertisement's while it shows: it does what the button would, and nothing behind it.
/// </summary>
public sealed class AdCountdown : Component, IBackHandler
{
    public double Seconds = 3;
    public string Waiting = "Close in {0}";
    public Button? CloseButton;
    public Text? Label;

    /// <summary>Set for a rewarded video: the button skips it until the end.</summary>
    public bool CanSkip;

    public Action? Finished;
    public Action? Completed;

    private double _left = -1;
    private bool _done;
    private bool _closed;

    protected override void Start()
    {
        _left = Seconds;
        CloseButton?.AddListener(Press);
        if (CloseButton is not null)
        {
            CloseButton.Interactable = CanSkip;
        }
    }

    protected override void Update()
    {
        if (_done || _left < 0)
        {
            return;
        }

        _left -= World.DeltaTime;
        if (_left <= 0)
        {
            _done = true;
            Completed?.Invoke();
            if (CloseButton is not null)
            {
                CloseButton.Interactable = true;
            }

            SetLabel("Close");
            return;
        }

        SetLabel(string.Format(System.Globalization.CultureInfo.InvariantCulture, Waiting, Math.Ceiling(_left)));
    }

    /// <summary>Whether the close button can be pressed now.</summary>
    public bool CanClose => _done || CanSkip;

    public bool OnBack()
    {
        Press();
        return true;
    }

    private void Press()
    {
        if (_closed || !CanClose)
        {
            return;
        }

        _closed = true;
        _done = true;
        Finished?.Invoke();
    }

    private void SetLabel(string text)
    {
        if (Label is not null && Label.Value != text)
        {
            Label.Value = text;
        }
    }
}
