namespace Glimmerfen.Server.Accounts;

/// <summary>Times as the protocol counts them: milliseconds since 1970 UTC, days in China time (UTC+8).</summary>
public static class AccountClock
{
    private const long DayMs = 86_400_000;
    private const long ChinaOffsetMs = 8 * 3_600_000;

    public static long NowMs(this TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static int ChinaDay(long ms) => (int)((ms + ChinaOffsetMs) / DayMs);
}
