/*
 * Checks that NativeClasses keeps static calls in the order they were made, writes a debug line
 * for them, and forgets them on Reset.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Device;

namespace Ironvale.Engine.Tests.Packages.Device;

public class NativeClassesTests
{
    [Fact]
    public void Calls_are_recorded_in_order_and_logged_at_debug_level()
    {
        // The recorded calls are static, so leftovers from elsewhere would spoil the exact
        // comparison below.
        NativeClasses.Reset();
        var log = Log.AddSink(new MemoryLogSink());
        var level = Log.MinimumLevel;
        // The lines are counted at debug level, so the minimum is lowered here and put back in the
        // finally block.
        Log.MinimumLevel = LogLevel.Debug;
        try
        {
            NativeClasses.CallStatic("QualityControl", "create");
            NativeClasses.CallStatic("QualityControl", "start");
            Assert.Equal(new[] { new NativeCall("QualityControl", "create"), new NativeCall("QualityControl", "start") }, NativeClasses.Calls);
            Assert.Equal(2, log.Lines.Count(l => l.Level == LogLevel.Debug && l.Message.Contains("QualityControl", StringComparison.Ordinal)));
            NativeClasses.Reset();
            Assert.Empty(NativeClasses.Calls);
        }
        finally
        {
            Log.MinimumLevel = level;
            Log.RemoveSink(log);
        }
    }
}
