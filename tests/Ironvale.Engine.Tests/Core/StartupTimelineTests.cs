/*
 * Checks the record of start-up phases, from Begin through each Mark to FirstFrameDrawn, which
 * closes it and logs one summary line. Most tests drive it with a hand-moved clock, so phase
 * lengths are exact and need no real waiting; the last one lets the engine's own frames close the
 * timeline.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Tests.Storage;

namespace Ironvale.Engine.Tests.Core;

public class StartupTimelineTests
{
    private sealed class Ticks
    {
        public long Now;
        /// <summary>
        /// The clock runs at 1,000,000 ticks a second, so a millisecond is 1000 ticks: 12.4 ms adds
        /// 12400.
        /// </summary>
        public void Ms(double ms) => Now += (long)(ms * 1000);
    }

    // A clock of microseconds that moves only when told.
    private static (StartupTimeline Timeline, Ticks Clock) Make()
    {
        var clock = new Ticks();
        return (new StartupTimeline(() => clock.Now, 1_000_000), clock);
    }

    [Fact]
    public void The_summary_names_each_phase_with_its_own_length_and_the_total()
    {
        var (timeline, clock) = Make();
        using var log = new LogCapture();

        // The time given to Begin is what passed before it, and shows up as the runtime phase. The
        // total is 70 + 280 + 12.4 + 120 = 482.4, printed as 482.
        timeline.Begin(TimeSpan.FromMilliseconds(70));
        clock.Ms(280);
        timeline.Mark("window");
        clock.Ms(12.4);
        timeline.Mark("fonts");
        clock.Ms(120);
        timeline.FirstFrameDrawn();

        const string expected = "Start-up: runtime 70 ms, window 280 ms, fonts 12 ms, first frame 120 ms; 482 ms in all.";
        Assert.Equal(expected, timeline.Summary);
        Assert.Equal(expected, Assert.Single(log.Infos));
        Assert.Equal(280, timeline.Milliseconds("window")!.Value, 3);
        Assert.Null(timeline.Milliseconds("sounds"));
    }

    [Fact]
    public void It_is_told_once_and_marks_afterwards_change_nothing_nor_allocate()
    {
        var (timeline, clock) = Make();
        timeline.Begin();
        clock.Ms(5);
        timeline.FirstFrameDrawn();
        var told = timeline.Summary;
        using var log = new LogCapture();

        // Taken after the capture and the summary exist, so that only the loop's allocations on
        // this thread are counted.
        long before = TestEngine.AllocationMark();
        for (int i = 0; i < 1000; i++)
        {
            clock.Ms(1);
            timeline.Mark("late");
            timeline.FirstFrameDrawn();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Empty(log.Infos);
        Assert.Same(told, timeline.Summary);
        Assert.False(timeline.Recording);
    }

    [Fact]
    public void A_timeline_never_begun_tells_nothing()
    {
        var (timeline, clock) = Make();
        using var log = new LogCapture();
        timeline.Mark("window");
        clock.Ms(10);
        timeline.FirstFrameDrawn();

        Assert.Null(timeline.Summary);
        Assert.Empty(log.Infos);
    }

    [Fact]
    public void More_phases_than_it_keeps_are_dropped_without_harm()
    {
        var (timeline, clock) = Make();
        timeline.Begin();
        for (int i = 0; i < StartupTimeline.Capacity + 10; i++)
        {
            clock.Ms(1);
            timeline.Mark("step");
        }
        timeline.FirstFrameDrawn();

        Assert.StartsWith("Start-up: step 1 ms", timeline.Summary);
        // Phases of the same name are added up, 1 ms each, so a sum equal to Capacity shows that
        // the ten extra marks were dropped.
        Assert.Equal(StartupTimeline.Capacity, timeline.Milliseconds("step")!.Value, 3);
    }

    private sealed class CountingRenderer : IRenderSystem
    {
        public int Frames;
        public void Render() => Frames++;
    }

    [Fact]
    public void The_engine_ends_it_after_its_first_drawn_frame_only()
    {
        var runtime = TestEngine.Create();
        using var log = new LogCapture();
        runtime.Startup.Begin();
        runtime.RunFrame(TestEngine.Step);
        // With no renderer set, a frame draws nothing and therefore must not close the timeline.
        Assert.True(runtime.Startup.Recording);

        runtime.Renderer = new CountingRenderer();
        runtime.RunFrames(3);

        Assert.False(runtime.Startup.Recording);
        // Three frames are drawn but only the first closes the timeline, so a single summary is
        // logged.
        Assert.Single(log.Infos, l => l.StartsWith("Start-up: ", StringComparison.Ordinal));
        Assert.NotNull(runtime.Startup.Milliseconds("first frame"));
    }
}
