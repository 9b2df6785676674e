using Rollaroo.Engine.Storage;

namespace Rollaroo.Game;

/// <summary>How fast this device shows the match: at the usual pace, about twice as fast, or with every move landing at once.</summary>
public enum AnimationSpeed
{
    Normal,
    Fast,
    Instant,
}

/// <summary>The stored animation speed and what it does to the board's waits and animations.</summary>
public static class AnimationSpeeds
{
    /// <summary>The speed kept in the settings; Normal when none (or an unknown one) is kept.</summary>
    public static AnimationSpeed Read(Settings settings) =>
        Enum.TryParse<AnimationSpeed>(settings.GetString(SettingsKeys.AnimationSpeed), ignoreCase: false, out var speed)
        && Enum.IsDefined(speed) ? speed : AnimationSpeed.Normal;

    public static void Store(Settings settings, AnimationSpeed speed) => settings.SetString(SettingsKeys.AnimationSpeed, speed.ToString());

    /// <summary>The speed after this one, as the settings button steps through them.</summary>
    public static AnimationSpeed Next(AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Normal => AnimationSpeed.Fast,
        AnimationSpeed.Fast => AnimationSpeed.Instant,
        _ => AnimationSpeed.Normal,
    };

    /// <summary>What a wait or an animation of the usual length is multiplied by: 0 for Instant.</summary>
    public static double Scale(AnimationSpeed speed) => speed switch
    {
        AnimationSpeed.Fast => 0.5,
        AnimationSpeed.Instant => 0,
        _ => 1,
    };
}
