namespace Tarnholm.Platform.Cloud;

/// <summary>
/// A server's boards of verified battles, for the signed-in player: the ladder, the day's challenge and its board,
/// the replays behind their entries, and the day's one scored ticket (its battle is submitted as any other, <see cref="IBattleChecks"/>). Answers are the server's JSON text; a server
/// that cannot be reached fails the call with <see cref="Contract.DatabaseException"/> (Unavailable).
/// </summary>
public interface IBattleBoards
{
    /// <summary>A page of the ladder: {"total","offset","entries":[{"place","name","rank","cp","battle","you"}]}.</summary>
    Task<string> LadderAsync(int offset, int limit, CancellationToken cancellationToken = default);

    /// <summary>The caller's place with the five above and below: {"total","place","entries"}.</summary>
    Task<string> LadderAroundMeAsync(CancellationToken cancellationToken = default);

    /// <summary>Today's challenge: {"day","seed","rank","modifier","ticketTaken","checking","attempt"}.</summary>
    Task<string> DailyAsync(CancellationToken cancellationToken = default);

    /// <summary>A day's board (yyyy-MM-dd): {"day","total","offset","entries":[{"place","name","seconds","whiteKingHealth","battle","you"}],"me"}.</summary>
    Task<string> DailyBoardAsync(string day, int offset, int limit, CancellationToken cancellationToken = default);

    /// <summary>
    /// The day's scored ticket {"id","seed","rank","modifier","day","mode"}, or null when today's attempt was already
    /// used. Only a request sent again under the same <paramref name="idempotencyKey"/> (its answer lost) gets the
    /// ticket again; any other request for the day gets null.
    /// </summary>
    Task<string?> TakeDailyTicketAsync(string idempotencyKey, CancellationToken cancellationToken = default);

    /// <summary>The file of a verified battle, or null when there is none to watch.</summary>
    Task<byte[]?> ReplayAsync(long battle, CancellationToken cancellationToken = default);
}
