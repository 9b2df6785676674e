using Rollaroo.Engine;
using Rollaroo.Engine.Components;
using Rollaroo.Engine.Elements;

namespace Rollaroo.Game.Frontend;

/// <summary>The daily bonus panel: the claim while the bonus is due, else the time until it is.</summary>
public class DailyBonusPanel : Component
{
    public Text? Message;
    public Button? Claim;

    private bool _claimed;

    private DailyReward? Daily => World.Instances.Get<DailyReward>();

    protected override void Start() => Claim?.AddListener(OnClaim);

    protected override void Update()
    {
        if (Daily is not { } daily || Message is null)
        {
            return;
        }

        var text = _claimed ? "Claimed! Come back tomorrow."
            : daily.IsBonusDue ? "Your daily bonus is ready."
            : "Next bonus in " + daily.Remaining;
        if (Message.Value != text)
        {
            Message.Value = text;
        }

        if (Claim is not null)
        {
            Claim.Interactable = daily.IsBonusDue && !_claimed;
        }
    }

    private void OnClaim()
    {
        if (_claimed || Daily is not { IsBonusDue: true } daily)
        {
            return;
        }

        _claimed = true;
        daily.ClaimBonus();
    }
}
