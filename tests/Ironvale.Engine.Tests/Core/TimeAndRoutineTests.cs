/*
 * Checks the clock-driven side of the engine: routines, delayed calls by name, physics steps, the
 * time scale and work posted from other threads. Tests create a runtime, attach a Host or
 * StepCounter and advance simulated time with RunFrame, RunFrames or RunSeconds, so no real time
 * has to pass. Waiter turns a wait into a routine that runs a callback when the wait ends, and the
 * callback usually sets a local that the test then reads. Checks on durations leave a small margin
 * around the due moment, since time moves in whole frames.
 */
using System.Collections;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Core;

public class TimeAndRoutineTests
{
    private sealed class Host : Component
    {
        public int Calls;
        public readonly List<string> Journal = new();
        /// <summary>
        /// Found by its name as a string in the delayed-call tests, so renaming it breaks them
        /// without a compile error. The same holds for Named.
        /// </summary>
        private void Ping() => Calls++;
        private IEnumerator Named()
        {
            Journal.Add("named-start");
            yield return Wait.Seconds(0.5f);
            Journal.Add("named-end");
        }
    }

    /// <summary>
    /// Call this after TestEngine.Create: the object is given no runtime and relies on the one just
    /// made.
    /// </summary>
    private static Host MakeHost() => new SceneObject("host").AddComponent<Host>();

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_real_waits_do_not()
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        bool scaledDone = false, realDone = false;
        host.StartRoutine(Waiter(Wait.Seconds(1f), () => scaledDone = true));
        host.StartRoutine(Waiter(Wait.RealSeconds(1f), () => realDone = true));
        // Both waits begin before the scale drops to zero, so this also covers waits already under
        // way.
        rt.Time.TimeScale = 0f;
        rt.RunSeconds(3);
        Assert.True(realDone);
        Assert.False(scaledDone);

        rt.Time.TimeScale = 1f;
        // The scaled wait made no progress while stopped, so it needs its whole second now; the
        // extra 0.05 covers frame rounding.
        rt.RunSeconds(1.05);
        Assert.True(scaledDone);
    }

    [Theory]
    [InlineData(1f, 1.0)]
    [InlineData(0.5f, 2.0)]
    [InlineData(2f, 0.5)]
    public void A_scaled_wait_lasts_its_game_time_whatever_the_time_scale(float scale, double realSeconds)
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        bool done = false;
        rt.Time.TimeScale = scale;
        host.StartRoutine(Waiter(Wait.Seconds(1f), () => done = true));
        // Real length is game length divided by the scale: at 0.5, one game second takes 2 real
        // ones, so the wait is pending at 1.95 and over by 2.05.
        rt.RunSeconds(realSeconds - 0.05);
        Assert.False(done);
        rt.RunSeconds(0.1);
        Assert.True(done);
    }

    [Fact]
    public void Changing_the_time_scale_mid_wait_stretches_only_the_rest_of_it()
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        bool done = false;
        host.StartRoutine(Waiter(Wait.Seconds(1f), () => done = true));
        rt.RunSeconds(0.5);           // half the wait at full speed
        rt.Time.TimeScale = 0.25f;    // the other 0.5 game seconds now take 2 real seconds
        // 1.9 real seconds at 0.25 add 0.475 game seconds, making 0.975 in all, just short of 1.
        // The next 0.2 add 0.05 and pass it.
        rt.RunSeconds(1.9);
        Assert.False(done);
        rt.RunSeconds(0.2);
        Assert.True(done);
    }

    [Fact]
    public void Routines_run_to_their_first_yield_at_once_and_resume_in_later_frames()
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        var steps = new List<int>();
        host.StartRoutine(Steps());
        // No frame has run yet: StartRoutine itself carries the routine to its first yield.
        Assert.Equal(new[] { 0 }, steps);
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(new[] { 0, 1 }, steps);
        rt.RunFrames(5);
        Assert.Equal(new[] { 0, 1, 2, 3 }, steps);

        IEnumerator Steps()
        {
            steps.Add(0);
            yield return null;
            steps.Add(1);
            // Yielding another enumerator runs it to its end before this one goes on, which is why
            // 2 is recorded before 3.
            yield return Inner();
            steps.Add(3);
        }

        IEnumerator Inner()
        {
            yield return Wait.NextFrame;
            steps.Add(2);
        }
    }

    [Fact]
    public void A_stopped_routine_never_resumes_and_others_can_wait_for_a_routine_to_end()
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        bool waiterDone = false;
        bool flag = false;
        // The flag is never set, so this routine can end only through StopRoutine.
        var long1 = host.StartRoutine(Waiter(Wait.Until(() => flag), () => { }));
        host.StartRoutine(WaitFor(long1));
        rt.RunFrames(5);
        Assert.False(waiterDone);
        host.StopRoutine(long1);
        Assert.False(long1.IsRunning);
        rt.RunFrames(2);
        // Stopping counts as ending for whoever waits on the handle; otherwise the waiter would
        // hang for good.
        Assert.True(waiterDone);

        IEnumerator WaitFor(RoutineHandle h)
        {
            yield return h;
            waiterDone = true;
        }
    }

    [Fact]
    public void Wait_until_resumes_in_the_frame_the_condition_holds()
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        int counter = 0;
        int resumedAt = -1;
        host.StartRoutine(Waiter(Wait.Until(() => counter >= 3), () => resumedAt = rt.Time.FrameCount));
        // The counter rises before each frame, so it reaches 3 ahead of the third frame. Resuming
        // one frame late would give 4.
        for (int i = 0; i < 6; i++) { counter++; rt.RunFrame(TestEngine.Step); }
        Assert.Equal(3, resumedAt);
    }

    [Fact]
    public void Routines_end_with_a_destroyed_component_and_cannot_start_on_an_inactive_object()
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        var h = host.StartRoutine(Waiter(Wait.Seconds(10f), () => { }));
        SceneObject.Destroy(host.SceneObject);
        // The check comes after a full frame, so it does not require the routine to end inside the
        // Destroy call itself.
        rt.RunFrame(TestEngine.Step);
        Assert.False(h.IsRunning);

        var other = MakeHost();
        other.SceneObject.SetActive(false);
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            // A refused start returns a handle that is not running and logs the reason, so callers
            // can read the handle without a null check.
            Assert.False(other.StartRoutine(Waiter(Wait.NextFrame, () => { })).IsRunning);
            Assert.True(log.Contains("Cannot start a routine"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_routine_can_be_started_by_name()
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        var h = host.StartRoutine("Named");
        Assert.Equal(new[] { "named-start" }, host.Journal);
        rt.RunSeconds(0.6);
        Assert.Equal(new[] { "named-start", "named-end" }, host.Journal);
        Assert.False(h.IsRunning);
        Assert.False(host.StartRoutine("NoSuchRoutine").IsRunning);
    }

    [Fact]
    public void Delayed_calls_by_name_fire_once_or_repeatedly_and_can_be_cancelled()
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        host.CallLater("Ping", 1f);
        Assert.True(host.IsCallPending("Ping"));
        rt.RunSeconds(0.9);
        Assert.Equal(0, host.Calls);
        rt.RunSeconds(0.2);
        Assert.Equal(1, host.Calls);
        Assert.False(host.IsCallPending("Ping"));

        host.CallRepeating("Ping", 0f, 0.5f);
        // The small excess over 2 seconds lets the call due at exactly 2 fire, while the next, at
        // 2.5, stays well out of reach.
        rt.RunSeconds(2.01);
        Assert.Equal(1 + 5, host.Calls); // at 0, 0.5, 1, 1.5, 2
        host.CancelCalls("Ping");
        rt.RunSeconds(2);
        Assert.Equal(6, host.Calls);
    }

    [Fact]
    public void Delayed_calls_keep_running_while_the_object_is_inactive()
    {
        var rt = TestEngine.Create();
        var host = MakeHost();
        host.CallLater("Ping", 0.5f);
        // Unlike a routine, which cannot start on an inactive object, a call already scheduled
        // still fires.
        host.SceneObject.SetActive(false);
        rt.RunSeconds(1);
        Assert.Equal(1, host.Calls);
    }

    [Fact]
    public void Physics_steps_follow_game_time_and_a_slow_frame_runs_a_bounded_number()
    {
        var rt = TestEngine.Create();
        var counter = new SceneObject("p").AddComponent<StepCounter>();
        rt.RunFrame(0); // starts the component
        rt.RunSeconds(1.0, 0.01);
        // One game second should give about 50 steps, that is 0.02 seconds each; one either way is
        // allowed because leftover time carries over between frames.
        Assert.InRange(counter.Steps, 49, 51);

        counter.Steps = 0;
        rt.Time.TimeScale = 0f;
        rt.RunSeconds(1.0);
        Assert.Equal(0, counter.Steps);

        rt.Time.TimeScale = 1f;
        counter.Steps = 0;
        rt.RunFrame(5.0); // a stall: the frame counts as at most a third of a second
        Assert.True(counter.Steps <= rt.Time.MaxPhysicsStepsPerFrame);
        Assert.Equal(1f / 3f, rt.Time.UnscaledDeltaTime, 5);
    }

    [Fact]
    public void Delta_time_inside_a_physics_step_is_the_step()
    {
        var rt = TestEngine.Create();
        var counter = new SceneObject("p").AddComponent<StepCounter>();
        rt.Time.PhysicsStep = 0.01f;
        rt.RunFrames(3, 0.05);
        // The same DeltaTime reads 0.01 inside a physics step and 0.05 once the frame is over, so
        // step code can use it without knowing which loop it runs in.
        Assert.Equal(0.01f, counter.SeenDelta);
        Assert.Equal(0.05f, GameTime.DeltaTime, 5);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Invalid_time_scales_are_refused(float bad)
    {
        var rt = TestEngine.Create();
        // Starts from a value other than 1, so that a refused value which reset the scale to
        // normal would be noticed.
        rt.Time.TimeScale = 0.5f;
        rt.Time.TimeScale = bad;
        Assert.Equal(0.5f, rt.Time.TimeScale);
    }

    [Fact]
    public void Work_posted_from_another_thread_runs_on_the_frame_thread_next_frame()
    {
        var rt = TestEngine.Create();
        int frameThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        var t = new Thread(() => rt.Post(() => ranOn = Environment.CurrentManagedThreadId));
        t.Start();
        // Joining ensures the work is already queued, so the -1 below shows it waits for a frame
        // and not merely for the other thread.
        t.Join();
        Assert.Equal(-1, ranOn);
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(frameThread, ranOn);
    }

    private sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            SeenDelta = GameTime.DeltaTime;
        }
    }

    private static IEnumerator Waiter(Wait wait, Action done)
    {
        yield return wait;
        done();
    }
}
