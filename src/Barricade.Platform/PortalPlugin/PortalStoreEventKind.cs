namespace Barricade.Platform.PortalPlugin;

public enum PortalStoreEventKind
{
    /// <summary>A score was accepted; <see cref="PortalStoreEvent.Rank"/> is the player's place after it.</summary>
    Posted,

    /// <summary>A score could not be sent; it stays in the outbox and is tried again.</summary>
    Waiting,

    /// <summary>The leaderboard refused a score for good; <see cref="PortalStoreEvent.Message"/> says why.</summary>
    Refused,

    /// <summary>A new board was read; <see cref="PortalStoreEvent.Board"/> holds it.</summary>
    Board,

    /// <summary>A board could not be read; <see cref="PortalStoreEvent.Message"/> says why.</summary>
    BoardFailed,
}
