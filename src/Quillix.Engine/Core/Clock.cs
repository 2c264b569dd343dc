// The wall clock, kept apart from game time so tests can set any local date and time.
namespace Quillix.Engine;

public static class Clock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    /// <summary>Local date and time in the provider's time zone.</summary>
    public static DateTime Now => Provider.GetLocalNow().DateTime;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    public static DateTime Today => Now.Date;

    /// <summary>Seconds since 1970-01-01 UTC.</summary>
    public static long UnixSeconds => Provider.GetUtcNow().ToUnixTimeSeconds();

    internal static void Reset() => Provider = TimeProvider.System;
}

/// <summary>A clock that only moves when told to; the headless host can advance it with game time.</summary>
public sealed class ManualClock : TimeProvider
{
    private DateTimeOffset _utcNow;
    private readonly TimeZoneInfo _zone;

    public ManualClock(DateTimeOffset utcNow, TimeZoneInfo? zone = null)
    {
        _utcNow = utcNow.ToUniversalTime();
        _zone = zone ?? TimeZoneInfo.Utc;
    }

    /// <summary>A clock whose local time (in UTC unless a zone is given) is <paramref name="localNow"/>.</summary>
    public static ManualClock AtLocal(DateTime localNow, TimeZoneInfo? zone = null)
    {
        zone ??= TimeZoneInfo.Utc;
        var unspecified = DateTime.SpecifyKind(localNow, DateTimeKind.Unspecified);
        var utc = TimeZoneInfo.ConvertTimeToUtc(unspecified, zone);
        return new ManualClock(new DateTimeOffset(utc, TimeSpan.Zero), zone);
    }

    public override TimeZoneInfo LocalTimeZone => _zone;

    public override DateTimeOffset GetUtcNow() => _utcNow;

    public void Advance(TimeSpan by) => _utcNow += by;

    public void SetUtcNow(DateTimeOffset utc) => _utcNow = utc.ToUniversalTime();

    public void SetLocalNow(DateTime local)
    {
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        _utcNow = new DateTimeOffset(TimeZoneInfo.ConvertTimeToUtc(unspecified, _zone), TimeSpan.Zero);
    }
}
