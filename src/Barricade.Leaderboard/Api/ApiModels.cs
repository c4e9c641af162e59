/*
 * Defines the JSON bodies the HTTP handlers read and write. The request records have nullable
 * fields, so a missing value reaches AccountNames or RunCheck and gets its own message, while the
 * answer records carry values already worked out. The JsonPropertyName attributes fix the names
 * clients see, so renaming a C# property leaves the wire format alone.
 */
using System.Text.Json.Serialization;

namespace Barricade.Leaderboard.Api;

internal sealed record AccountRequest(
    [property: JsonPropertyName("name")] string? Name,
    [property: JsonPropertyName("password")] string? Password);

/// <summary>
/// The counts are long although they are stored as int, so 3000000000 still parses and reaches
/// RunCheck instead of failing as bad JSON.
/// </summary>
internal sealed record ScoreRequest(
    [property: JsonPropertyName("submissionId")] string? SubmissionId,
    [property: JsonPropertyName("score")] long? Score,
    [property: JsonPropertyName("kills")] long? Kills,
    [property: JsonPropertyName("wave")] long? Wave,
    [property: JsonPropertyName("durationSeconds")] double? DurationSeconds);

internal sealed record ErrorAnswer([property: JsonPropertyName("error")] string Error);

internal sealed record AccountAnswer([property: JsonPropertyName("name")] string Name);

internal sealed record SessionAnswer(
    [property: JsonPropertyName("token")] string Token,
    [property: JsonPropertyName("expiresAt")] DateTimeOffset ExpiresAt,
    [property: JsonPropertyName("name")] string Name);

/// <summary>
/// Score is what the first post of this submission id stored; Rank and Best are the player's
/// all-time standing at the time of the answer.
/// </summary>
internal sealed record ScoreAnswer(
    [property: JsonPropertyName("submissionId")] string SubmissionId,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("at")] DateTimeOffset At,
    [property: JsonPropertyName("rank")] long? Rank,
    [property: JsonPropertyName("best")] int? Best);

internal sealed record BoardEntry(
    [property: JsonPropertyName("rank")] long Rank,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("at")] DateTimeOffset At);

/// <summary>
/// Rank and Score are null, and both lists empty, when the player has no score on the board.
/// </summary>
internal sealed record PlaceAnswer(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("rank")] long? Rank,
    [property: JsonPropertyName("score")] int? Score,
    [property: JsonPropertyName("players")] long Players,
    [property: JsonPropertyName("above")] IReadOnlyList<BoardEntry> Above,
    [property: JsonPropertyName("below")] IReadOnlyList<BoardEntry> Below);

internal sealed record HealthAnswer(
    [property: JsonPropertyName("status")] string Status,
    [property: JsonPropertyName("database")] string Database);
