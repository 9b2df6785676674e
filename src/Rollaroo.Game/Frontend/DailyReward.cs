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

    public int hourRemain = 24;
    public int minitRemain = 59;
    public bool showTimeCounter;
    public float deltaTimer;
    public int secondRemain = 59;

    /// <summary>No countdown runs: a day has passed since the last claim, or there was none.</summary>
    public bool IsBonusDue => !showTimeCounter;

    protected override void Awake()
    {
        World.Instances.Register(this);
        if (World.Settings.HasKey(SettingsKeys.ClaimYear))
        {
            CheckIfEligibleForBonus();
        }

        World.Scenes.KeepAcrossScenes(Element);
    }

    protected override void Update()
    {
        if (!showTimeCounter)
        {
            return;
        }

        if (deltaTimer > 1.0f)
        {
            Tick();
            deltaTimer = 0;
        }

        deltaTimer += (float)World.DeltaTime;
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
        World.Instances.Get<StackManager>()?.CloseButton();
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
            showTimeCounter = false;
            EligibleForBonus();
            return;
        }

        SetTimeCounter(23 - elapsed.Hours, 59 - elapsed.Minutes, 59 - elapsed.Seconds);
    }

    public void SetTimeCounter(int hourLast, int minitLast, int secondLast)
    {
        (hourRemain, minitRemain, secondRemain) = (hourLast, minitLast, secondLast);
        deltaTimer = 0;
        showTimeCounter = true;
    }

    public void EligibleForBonus()
    {
    }

    /// <summary>The time left, as "HH:MM:SS".</summary>
    public string Remaining =>
        $"{Math.Max(hourRemain, 0):00}:{Math.Max(minitRemain, 0):00}:{Math.Max(secondRemain, 0):00}";

    private void Tick()
    {
        if (secondRemain > 0)
        {
            secondRemain--;
            return;
        }

        secondRemain = 59;
        if (minitRemain > 0)
        {
            minitRemain--;
            return;
        }

        minitRemain = 59;
        if (hourRemain > 0)
        {
            hourRemain--;
        }
        else
        {
            // Nothing is left: the bonus is due again.
            (hourRemain, minitRemain, secondRemain) = (0, 0, 0);
            showTimeCounter = false;
        }
    }
}
