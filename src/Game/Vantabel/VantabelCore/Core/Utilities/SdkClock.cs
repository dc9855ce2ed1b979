namespace Wendhold.Publisher;

/// <summary>The wall clock the SDK reads for its time stamps, retry waits and timers.</summary>
public interface ISdkClock
{
    /// <summary>Milliseconds since 1970-01-01 00:00 UTC.</summary>
    long NowMs { get; }
}

/// <summary>Where the SDK gets "now". Tests swap in a clock they move by hand.</summary>
public static class SdkClock
{
    sealed class SystemClock : ISdkClock
    {
        public long NowMs => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
    }

    public static readonly ISdkClock system = new SystemClock();

    public static ISdkClock current { get; set; } = system;

    public static long NowMs => current.NowMs;

    /// <summary>"now" as a UTC date, for the install date and the daily session count.</summary>
    public static DateTime UtcNow => DateTimeOffset.FromUnixTimeMilliseconds(current.NowMs).UtcDateTime;
}
