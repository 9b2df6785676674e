namespace Rollaroo.Game.Frontend;

/// <summary>The addresses the game opens outside itself; the host may configure others.</summary>
public sealed record GameLinks
{
    /// <summary>This game's page in the store.</summary>
    public string PlayLink { get; init; } = "https://rollaroo.example/download";

    /// <summary>The maker's page on the social network.</summary>
    public string FBPage { get; init; } = "https://rollaroo.example/community";

    public string PrivacyURL { get; init; } = "https://rollaroo.example/privacy";
}
