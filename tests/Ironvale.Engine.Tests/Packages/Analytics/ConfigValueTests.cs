/*
 * Checks how one configuration text reads as a boolean, a whole number, a floating-point number
 * and a string, where text that does not fit a type gives false or 0 instead of an exception.
 */
using Ironvale.Engine.Core;
using Ironvale.Packages.Analytics;

namespace Ironvale.Engine.Tests.Packages.Analytics;

public class ConfigValueTests
{
    /// <summary>
    /// Each type judges the text by itself: "1" is true, 1 and 1.0, while "2.5" and "1e3" are
    /// numbers only as a double. Spaces around " 42 " are ignored for numbers but kept in the
    /// string, and a decimal comma is not accepted.
    /// </summary>
    [Theory]
    [InlineData("true", true, 0L, 0.0)]
    [InlineData("On", true, 0L, 0.0)]
    [InlineData("1", true, 1L, 1.0)]
    [InlineData("false", false, 0L, 0.0)]
    [InlineData(" 42 ", false, 42L, 42.0)]
    [InlineData("-7", false, -7L, -7.0)]
    [InlineData("9223372036854775807", false, long.MaxValue, 9.223372036854775807e18)]
    [InlineData("2.5", false, 0L, 2.5)]
    [InlineData("1e3", false, 0L, 1000.0)]
    [InlineData("1,5", false, 0L, 0.0)]
    [InlineData("abc", false, 0L, 0.0)]
    [InlineData("", false, 0L, 0.0)]
    public void Text_reads_invariantly_as_each_type(string text, bool asBool, long asLong, double asDouble)
    {
        var v = new ConfigValue(text, ValueSource.Remote);
        Assert.Equal(asBool, v.BooleanValue);
        Assert.Equal(asLong, v.LongValue);
        Assert.Equal(asDouble, v.DoubleValue);
        Assert.Equal(text, v.StringValue);
    }

    [Fact]
    public void A_whole_number_beyond_64_bits_reads_0_with_a_log_line()
    {
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var v = new ConfigValue("99999999999999999999", ValueSource.Remote);
            // The largest 64-bit value is 9223372036854775807, about 9.2e18, so twenty nines
            // cannot fit; as a double they round to 1e20. Only one log line may result, so the
            // double read adds none.
            Assert.Equal(0, v.LongValue);
            Assert.Equal(1e20, v.DoubleValue);
            Assert.Equal(1, log.Count("does not fit in 64 bits"));
            Assert.Equal("", new ConfigValue(null!, ValueSource.Static).StringValue);
        }
        finally { Log.RemoveSink(log); }
    }
}
