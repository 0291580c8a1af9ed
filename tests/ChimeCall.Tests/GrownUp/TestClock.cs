// A wall clock for tests: local time in a fixed zone, set and moved by the test.
namespace ChimeCall.Tests.GrownUp;

public sealed class TestClock(DateTime localStart, int utcOffsetHours = 9) : TimeProvider
{
    private readonly TimeZoneInfo zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(utcOffsetHours), "test", "test");
    private DateTimeOffset now = new(DateTime.SpecifyKind(localStart, DateTimeKind.Unspecified), TimeSpan.FromHours(utcOffsetHours));

    public override TimeZoneInfo LocalTimeZone => zone;
    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();

    /// <summary>Sets the local date and time (forwards or back, as a person setting the clock would).</summary>
    public void Set(DateTime local) => now = new DateTimeOffset(DateTime.SpecifyKind(local, DateTimeKind.Unspecified), now.Offset);

    public DateTime Local => now.DateTime;
}
