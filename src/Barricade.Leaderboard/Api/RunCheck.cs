namespace Barricade.Leaderboard.Api;

/// <summary>
/// Whether a posted run could have happened: every kill scores one point, the waves can only have
/// sent so many zombies in the time played, and no value is negative or past any real game.
/// </summary>
internal sealed class RunCheck(SpawnSchedule schedule)
{
    public const int MaxSubmissionIdLength = 64;

    /// <summary>A week of game time without a pause; no run lasts that long.</summary>
    public const double MaxDurationSeconds = 7 * 24 * 3600;

    /// <summary>Game time granted past the reported duration (the post comes a little after the death, clocks round).</summary>
    public const double SlackSeconds = 10;

    /// <summary>Null when the run is possible, else the reason for the 400 answer.</summary>
    public string? Problem(ScoreRequest run)
    {
        if (string.IsNullOrEmpty(run.SubmissionId) || run.SubmissionId.Length > MaxSubmissionIdLength || !run.SubmissionId.All(IsIdChar))
            return $"submissionId must be 1 to {MaxSubmissionIdLength} letters, digits, '-' or '_'.";
        if (run.Score is not { } score || run.Kills is not { } kills || run.Wave is not { } wave || run.DurationSeconds is not { } duration)
            return "score, kills, wave and durationSeconds are all needed.";
        if (score < 0 || kills < 0 || wave < 0)
            return "score, kills and wave cannot be negative.";
        if (!double.IsFinite(duration) || duration < 0)
            return "durationSeconds must be a number of seconds, 0 or more.";
        if (duration > MaxDurationSeconds)
            return "durationSeconds is longer than any game.";
        if (score != kills)
            return "score and kills disagree: every kill scores one point.";
        var steps = (long)Math.Ceiling((duration + SlackSeconds) * SpawnSchedule.StepsPerSecond);
        if (kills > schedule.MaxZombies(steps))
            return $"{kills} kills in {duration:0.#} s is more than the waves can send in that time.";
        if (wave > schedule.WaveAt(steps))
            return $"wave {wave} cannot be reached in {duration:0.#} s.";
        return null;
    }

    private static bool IsIdChar(char ch) => char.IsAsciiLetterOrDigit(ch) || ch is '-' or '_';
}
