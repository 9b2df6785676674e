namespace Rollaroo.Game.Frontend;

/// <summary>The addresses the game opens outside itself; the host may configure others.</summary>
public sealed record GameLinks
{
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
