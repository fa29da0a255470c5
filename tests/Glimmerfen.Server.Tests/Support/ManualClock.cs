namespace Glimmerfen.Server.Tests.Support;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock(DateTimeOffset start) : TimeProvider
{
    private long ticks = start.UtcTicks;

    public override DateTimeOffset GetUtcNow() => new(Interlocked.Read(ref ticks), TimeSpan.Zero);

    /// <summary>10:00 in China on 1 March 2026: the China day ends six hours later, at 16:00 UTC.</summary>
    public static ManualClock ChinaMorning() => new(new DateTimeOffset(2026, 3, 1, 2, 0, 0, TimeSpan.Zero));

    public void Advance(TimeSpan by) => Interlocked.Add(ref ticks, by.Ticks);
}
