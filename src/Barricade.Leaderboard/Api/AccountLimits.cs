using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Barricade.Leaderboard.Api;

/// <summary>
/// The per-account limits, taken inside the handlers once the account is known (a login by the
/// name it tries, a score by the account its token belongs to). The per-address limits are the
/// rate-limiter middleware's policies. Both live in this instance's memory.
/// </summary>
internal sealed class AccountLimits : IDisposable
{
    private readonly PartitionedRateLimiter<string> _sessions;
    private readonly PartitionedRateLimiter<long> _scores;

    public AccountLimits(IOptions<LeaderboardOptions> options)
    {
        var o = options.Value;
        _sessions = PartitionedRateLimiter.Create<string, string>(name =>
            RateLimitPartition.GetFixedWindowLimiter(name, _ => Window(o.SessionsPerAccountPerMinute)));
        _scores = PartitionedRateLimiter.Create<long, long>(account =>
            RateLimitPartition.GetFixedWindowLimiter(account, _ => Window(o.ScoresPerAccountPerMinute)));
    }

    public static FixedWindowRateLimiterOptions Window(int perMinute, TimeSpan? window = null) => new()
    {
        PermitLimit = Math.Max(1, perMinute),
        Window = window ?? TimeSpan.FromMinutes(1),
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    public bool TryLogin(string nameKey)
    {
        using var lease = _sessions.AttemptAcquire(nameKey);
        return lease.IsAcquired;
    }

    public bool TryScore(long accountId)
    {
        using var lease = _scores.AttemptAcquire(accountId);
        return lease.IsAcquired;
    }

    public void Dispose()
    {
        _sessions.Dispose();
        _scores.Dispose();
    }
}
