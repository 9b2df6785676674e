using Rollaroo.Engine.Storage;

namespace Rollaroo.Game;

/// <summary>The stored choice of the high-contrast colours: seat colours that stay apart for every eye, and darker outlines and text.</summary>
public static class HighContrast
{
    public static bool IsOn(Settings settings) => settings.GetInt(SettingsKeys.HighContrast, 0) == 1;
}
