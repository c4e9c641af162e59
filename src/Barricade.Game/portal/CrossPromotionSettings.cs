using Barricade.Engine.Scene;

namespace Barricade.Game.Portal;

/// <summary>
/// The portal addresses and the portal-network domains of the page check. The built-in values
/// stand until the executable registers its own (from the settings file or the command line).
/// </summary>
public sealed record CrossPromotionSettings : IEngineSystem
{
    /// <summary>The portal's home page; the tracked links are built on it, so it ends with "/".</summary>
    public string PortalHomeUrl { get; init; } = "https://barrow-games.example/";

    /// <summary>The account service's home page.</summary>
    public string AccountHomeUrl { get; init; } = "https://barrow-id.example/";

    /// <summary>Pages on these domains switch the more-games entries off and block the portal links.</summary>
    public IReadOnlyList<string> DomainsToIgnore { get; init; } =
    [
        "barrow-games.example",
        "barrowplay.example",
        "barrow-arcade.example",
        "barrowcdn.example",
        "barrow-mobile.example",
        "barrow-id.example",
    ];

    public static CrossPromotionSettings Default { get; } = new();
}
