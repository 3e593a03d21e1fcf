/*
 * Checks that device texts are read from the host's platform and that Unix timestamps become UTC
 * dates. FromUnixTimestamp takes its unit from the argument's type: a long counts milliseconds and
 * an int counts seconds. Changing a variable's type therefore changes the date without any compile
 * error.
 */
using Quillmoor.Engine.Testing;
using Quillmoor.Sdk.Utils;

namespace Quillmoor.Sdk.Tests.Utils;

public sealed class DeviceIdentityTests : IDisposable
{
    private readonly TestHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void IdentityTextsComeFromThePlatform()
    {
        _host.Platform.OperatingSystemText = "Linux 6.1";
        _host.Platform.DeviceModelText = "Framework Laptop";
        _host.Platform.DeviceId = "0123abcd";
        Assert.Equal("Linux 6.1", DeviceUtility.GetDeviceOs());
        Assert.Equal("Framework Laptop", DeviceUtility.GetDeviceModel());
        Assert.Equal("0123abcd", DeviceUtility.GetDeviceUniqueId());
    }

    [Theory]
    [InlineData(1000L, "1970-01-01T00:00:01.0000000Z")]
    [InlineData(1L, "1970-01-01T00:00:00.0010000Z")]
    [InlineData(1_700_000_000_123L, "2023-11-14T22:13:20.1230000Z")]
    public void MillisecondTimestampsAreUtcDates(long milliseconds, string expected)
    {
        var date = milliseconds.FromUnixTimestamp();
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Equal(expected, date.ToString("O"));
    }

    [Theory]
    [InlineData(1000, "1970-01-01T00:16:40.0000000Z")]
    [InlineData(int.MaxValue, "2038-01-19T03:14:07.0000000Z")]
    public void SecondTimestampsAreUtcDates(int seconds, string expected)
    {
        var date = seconds.FromUnixTimestamp();
        Assert.Equal(DateTimeKind.Utc, date.Kind);
        Assert.Equal(expected, date.ToString("O"));
    }

    [Fact]
    public void ZeroOrLessGivesTheSmallestDateAndTooLargeGivesTheLargest()
    {
        // Zero is treated as no date, so it gives DateTime.MinValue and not 1 January 1970.
        Assert.Equal(DateTime.MinValue, 0.FromUnixTimestamp());
        Assert.Equal(DateTime.MinValue, (-5).FromUnixTimestamp());
        Assert.Equal(DateTime.MinValue, 0L.FromUnixTimestamp());
        Assert.Equal(DateTime.MinValue, (-5L).FromUnixTimestamp());
        Assert.Equal(DateTime.MaxValue, long.MaxValue.FromUnixTimestamp());
        // MaxTimestampDate is the 2038 date of the largest int, not the DateTime.MaxValue that an
        // oversized long gives.
        Assert.Equal(int.MaxValue.FromUnixTimestamp(), DateTimeExtensions.MaxTimestampDate);
    }
}
