using Rollaroo.Engine;

namespace Rollaroo.Game.Frontend;

/// <summary>
/// The daily bonus, alive across scenes: a claim records the local date and time, and from the last
/// claim the service counts down the time until the next bonus is due. The game keeps no coins: a
/// claim's only lasting effect is its recorded time.
/// </summary>
public class DailyReward : Component
{
    public const double ClosingDelay = 2;

    public static readonly string[] ClaimKeys = SettingsKeys.ClaimParts;

    private int _hoursLeft = 24;
    private int _minutesLeft = 59;
    private int _secondsLeft = 59;
    private bool _counting;
    private float _sinceTick;
    private StackManager _stack = null!;

    /// <summary>No countdown runs: a day has passed since the last claim, or there was none.</summary>
    public bool IsBonusDue => !_counting;

    /// <summary>The time left until the next bonus.</summary>
    public (int Hours, int Minutes, int Seconds) Left => (_hoursLeft, _minutesLeft, _secondsLeft);

    protected override void Awake()
    {
        World.Instances.Register(this);
        if (World.Settings.HasKey(SettingsKeys.ClaimYear))
        {
            CheckIfEligibleForBonus();
        }

        World.Scenes.KeepAcrossScenes(Element);
    }

    protected override void Start() => _stack = World.Instances.Require<StackManager>();

    protected override void Update()
    {
        if (!_counting)
        {
            return;
        }

        if (_sinceTick > 1.0f)
        {
            Tick();
            _sinceTick = 0;
        }

        _sinceTick += (float)World.DeltaTime;
    }

    /// <summary>The bonus panel's claim: the time is recorded, and the panel closes 2 s later.</summary>
    public void ClaimBonus()
    {
        SetPreviousBonusDate();
        GameLog.BonusClaimed(World.Log);
        CheckIfEligibleForBonus();
        StartRoutine(CloseBonusPanel());
    }

    public IEnumerator<Wait> CloseBonusPanel()
    {
        yield return Wait.Seconds(ClosingDelay);
        _stack.CloseButton();
    }

    public void SetPreviousBonusDate()
    {
        var now = World.TimeProvider.GetLocalNow();
        int[] parts = [now.Year, now.Month, now.Day, now.Hour, now.Minute, now.Second];
        for (int i = 0; i < ClaimKeys.Length; i++)
        {
            World.Settings.SetInt(ClaimKeys[i], parts[i]);
        }
    }

    /// <summary>The last claim's local date and time; a stored part that makes no date gives the earliest one.</summary>
    public DateTime GetPreviousBonusDate()
    {
        int Part(string key) => World.Settings.GetInt(key, 0);
        try
        {
            return new DateTime(Part(SettingsKeys.ClaimYear), Part(SettingsKeys.ClaimMonth), Part(SettingsKeys.ClaimDay), Part(SettingsKeys.ClaimHour), Part(SettingsKeys.ClaimMinute), Part(SettingsKeys.ClaimSecond), DateTimeKind.Local);
        }
        catch (ArgumentOutOfRangeException)
        {
            return DateTime.MinValue;
        }
    }

    /// <summary>
    /// From the last claim: over a day ago, the bonus is due; otherwise the countdown shows what is
    /// left. A claim in the future (the clock was set back) counts as a day ago: the bonus is due,
    /// rather than a wait longer than a day.
    /// </summary>
    public void CheckIfEligibleForBonus()
    {
        var elapsed = World.TimeProvider.GetLocalNow().DateTime - GetPreviousBonusDate();
        if (elapsed.TotalHours > 24.0 || elapsed < TimeSpan.Zero)
        {
            _counting = false;
            return;
        }

        SetTimeCounter(23 - elapsed.Hours, 59 - elapsed.Minutes, 59 - elapsed.Seconds);
    }

    public void SetTimeCounter(int hourLast, int minuteLast, int secondLast)
    {
        (_hoursLeft, _minutesLeft, _secondsLeft) = (hourLast, minuteLast, secondLast);
        _sinceTick = 0;
        _counting = true;
    }

    /// <summary>The time left, as "HH:MM:SS".</summary>
    public string Remaining =>
        $"{Math.Max(_hoursLeft, 0):00}:{Math.Max(_minutesLeft, 0):00}:{Math.Max(_secondsLeft, 0):00}";

    private void Tick()
    {
        if (_secondsLeft > 0)
        {
            _secondsLeft--;
            return;
        }

        _secondsLeft = 59;
        if (_minutesLeft > 0)
        {
            _minutesLeft--;
            return;
        }

        _minutesLeft = 59;
        if (_hoursLeft > 0)
        {
            _hoursLeft--;
        }
        else
        {
            // Nothing is left: the bonus is due again.
            (_hoursLeft, _minutesLeft, _secondsLeft) = (0, 0, 0);
            _counting = false;
        }
    }
}
