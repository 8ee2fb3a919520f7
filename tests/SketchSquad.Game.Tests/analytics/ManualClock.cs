namespace SketchSquad.Game.Tests.Analytics;

/// <summary>A clock a test sets by hand, in a time zone of its choosing.</summary>
sealed class ManualClock(DateTimeOffset now, TimeZoneInfo? zone = null) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = now;

    public override DateTimeOffset GetUtcNow() => Now.ToUniversalTime();

    public override TimeZoneInfo LocalTimeZone { get; } = zone ?? TimeZoneInfo.Utc;

    /// <summary>A clock whose local time reads <paramref name="local"/> in a fixed zone of <paramref name="offsetHours"/>.</summary>
    public static ManualClock AtLocal(DateTime local, int offsetHours = 2)
    {
        var offset = TimeSpan.FromHours(offsetHours);
        var zone = TimeZoneInfo.CreateCustomTimeZone("test+" + offsetHours, offset, "test", "test");
        return new ManualClock(new DateTimeOffset(local, offset), zone);
    }

    public void SetLocal(DateTime local) => Now = new DateTimeOffset(local, LocalTimeZone.BaseUtcOffset);
}
