using System.Text.Json.Serialization;

namespace Barricade.Platform.PortalPlugin;

/// <summary>One score on its way to the leaderboard; its submission id makes a repeated post count once.</summary>
public sealed record OutboxEntry(
    [property: JsonPropertyName("submissionId")] string SubmissionId,
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("score")] int Score,
    [property: JsonPropertyName("kills")] int Kills,
    [property: JsonPropertyName("wave")] int Wave,
    [property: JsonPropertyName("durationSeconds")] double DurationSeconds,
    [property: JsonPropertyName("queuedAt")] DateTimeOffset QueuedAt);
