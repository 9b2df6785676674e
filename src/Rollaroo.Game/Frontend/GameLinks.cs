namespace Rollaroo.Game.Frontend;

/// <summary>
/// The addresses the game opens outside itself. Each is a setting: a key of the same name in the
/// settings file ("PlayLink", "FBPage", "PrivacyURL", "MoreApp1Link", "MoreApp2Link") with an
/// absolute http or https address replaces the built-in one.
/// </summary>
public sealed record GameLinks
{
    public static GameLinks From(Rollaroo.Engine.Storage.Settings settings)
    {
        var defaults = new GameLinks();
        string Read(string key, string fallback) =>
            settings.GetString(key, "") is { Length: > 0 } value && Uri.TryCreate(value, UriKind.Absolute, out var uri)
                && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
                ? value
                : fallback;

        return new GameLinks
        {
            PlayLink = Read(SettingsKeys.PlayLink, defaults.PlayLink),
            FBPage = Read(SettingsKeys.FBPage, defaults.FBPage),
            PrivacyURL = Read(SettingsKeys.PrivacyURL, defaults.PrivacyURL),
            MoreApp1Link = Read(SettingsKeys.MoreApp1Link, defaults.MoreApp1Link),
            MoreApp2Link = Read(SettingsKeys.MoreApp2Link, defaults.MoreApp2Link),
        };
    }

    /// <summary>This game's page in the store: rating opens it, a shared picture carries it.</summary>
    public string PlayLink { get; init; } = "https://rollaroo.example/download";

    /// <summary>The maker's page on the social network.</summary>
    public string FBPage { get; init; } = "https://rollaroo.example/community";

    public string PrivacyURL { get; init; } = "https://rollaroo.example/privacy";

    /// <summary>The store page of the first app the other apps' panel lists.</summary>
    public string MoreApp1Link { get; init; } = "https://rollaroo.example/apps/dice";

    /// <summary>The store page of the second app the other apps' panel lists.</summary>
    public string MoreApp2Link { get; init; } = "https://rollaroo.example/apps/champions";
}
