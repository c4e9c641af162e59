using Barricade.Leaderboard.Data;

namespace Barricade.Leaderboard.Api;

/// <summary>Which board a request means: all time (the default) or this week, whose weeks start Monday 00:00 UTC.</summary>
internal static class Boards
{
    public const string PeriodProblem = "period must be \"all\" or \"week\".";

    /// <summary>The board's key, or null for an unknown period.</summary>
    public static long? Parse(string? period, TimeProvider clock) => period switch
    {
        null or "" or "all" => LeaderboardRepository.AllTime,
        "week" => WeekOf(clock.GetUtcNow()),
        _ => null,
    };

    /// <summary>The start of the week holding the time, in Unix milliseconds.</summary>
    public static long WeekOf(DateTimeOffset time)
    {
        var day = time.UtcDateTime.Date;
        var sinceMonday = ((int)day.DayOfWeek + 6) % 7;
        return new DateTimeOffset(day.AddDays(-sinceMonday), TimeSpan.Zero).ToUnixTimeMilliseconds();
    }
}
