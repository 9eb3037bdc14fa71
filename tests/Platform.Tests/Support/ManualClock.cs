namespace Platform.Tests;

/// <summary>A clock that moves only when the test moves it: waits between retries are checked exactly, without sleeping.</summary>
public sealed class ManualClock : TimeProvider
{
    private long _millis;

    public override long TimestampFrequency => 1000;

    public override long GetTimestamp() => _millis;

    public override DateTimeOffset GetUtcNow() => new DateTimeOffset(2026, 1, 2, 3, 4, 5, TimeSpan.Zero).AddMilliseconds(_millis);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

    /// <summary>Seconds since the clock started, as the writers read them.</summary>
    public double seconds => _millis / 1000.0;

    public void Advance(double seconds) => _millis += (long)Math.Round(seconds * 1000);

    public void SetSeconds(double seconds) => _millis = (long)Math.Round(seconds * 1000);
}
