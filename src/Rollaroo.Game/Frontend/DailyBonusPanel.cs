using Rollaroo.Engine;

namespace Rollaroo.Game.Frontend;

/// <summary>The daily bonus panel: the claim while the bonus is due, else the time until it is.</summary>
public class DailyBonusPanel : Component
{
    public Text? Message;
    public Button? Claim;

    private bool _claimed;
    private (bool Claimed, bool Due, (int, int, int) Left)? _shown;

    public const string ClaimedText = "Claimed! Come back tomorrow.";

    private DailyReward _daily = null!;

    protected override void Start()
    {
        _daily = World.Instances.Require<DailyReward>();
        Claim?.AddListener(OnClaim);
    }

    protected override void Update()
    {
        if (Message is null)
        {
            return;
        }

        // The text changes once a second at most: it is made again only then.
        var daily = _daily;
        var now = (_claimed, daily.IsBonusDue, daily.Left);
        if (_shown != now)
        {
            _shown = now;
            Message.Value = _claimed ? ClaimedText : daily.IsBonusDue ? "Your daily bonus is ready." : "Next bonus in " + daily.Remaining;
        }

        if (Claim is not null)
        {
            Claim.Interactable = daily.IsBonusDue && !_claimed;
        }
    }

    private void OnClaim()
    {
        if (_claimed || !_daily.IsBonusDue)
        {
            return;
        }

        _claimed = true;
        _daily.ClaimBonus();
    }
}
