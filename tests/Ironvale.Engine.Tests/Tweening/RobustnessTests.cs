/*
 * Checks that bad input and throwing user code are logged and contained, so that the remaining
 * tweens keep running. Tests drive two independent fields, _x and _y, through TweenX and TweenY;
 * one tween usually carries the fault while the other shows that the runner still advances. Step
 * or a direct Runner.Update moves time, then the assertions look at the values, the active count
 * and the text collected in Logged. The last test measures the bytes allocated by a mixed set of
 * endless tweens.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Tweening;

public sealed class RobustnessTests : TweenTestBase
{
    private float _x, _y;

    private Tween TweenX() => Tweens.To(() => _x, v => _x = v, 10f, 1f);
    private Tween TweenY() => Tweens.To(() => _y, v => _y = v, 10f, 1f);

    private static void Boom() => throw new InvalidOperationException("boom");

    /// <summary>
    /// The names select the cases of the switch in the test below, so a new entry needs a matching
    /// case or it sets up no fault.
    /// </summary>
    public static TheoryData<string> ThrowingCallbacks => new() { "started", "updated", "completed", "sequence", "delayed call" };

    [Theory]
    [MemberData(nameof(ThrowingCallbacks))]
    public void A_throwing_callback_is_logged_and_play_goes_on(string which)
    {
        int completed = 0;
        switch (which)
        {
            case "started": TweenX().OnStarted(Boom).OnCompleted(() => completed++); break;
            case "updated": TweenX().OnUpdated(Boom).OnCompleted(() => completed++); break;
            // The counter goes up before the throw, so the completion is still counted.
            case "completed": TweenX().OnCompleted(() => { completed++; Boom(); }); break;
            case "sequence": Tweens.Sequence().AppendCallback(Boom).Append(TweenX()).OnCompleted(() => completed++); break;
            case "delayed call":
                // The completion counted here is that of the delayed call itself; the separate
                // TweenX is there for the shared check on _x.
                Tweens.DelayedCall(0.5f, Boom).OnCompleted(() => completed++);
                TweenX();
                break;
        }
        TweenY();

        // Two seconds of frames for one-second tweens, so a callback that was wrongly repeated
        // after its exception would raise the count.
        for (int i = 0; i < 8; i++) Step(0.25f);

        Assert.Equal(10f, _x);
        Assert.Equal(10f, _y);
        Assert.Equal(1, completed);
        Assert.True(Logged.Contains("boom"));
        Assert.Contains(Logged.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_throwing_setter_stops_only_its_own_tween()
    {
        int calls = 0;
        var broken = Tweens.To(() => 0f, _ => { calls++; Boom(); }, 1f, 1f);
        TweenY();
        // The setter throws on its first call and the tween is stopped, so four frames leave the
        // call count at 1.
        Step(0.25f, 4);
        Assert.False(broken.IsActive);
        Assert.Equal(1, calls);
        Assert.Equal(10f, _y);
        Assert.True(Logged.Contains("failed and was stopped"));
    }

    [Fact]
    public void A_throwing_getter_stops_its_tween_when_it_begins()
    {
        // Creating the tween doesn't throw, since the getter is first read when the tween begins
        // inside the update.
        var broken = Tweens.To(() => throw new InvalidOperationException("no value"), v => _x = v, 1f, 1f);
        TweenY();
        Step(0.5f);
        Assert.False(broken.IsActive);
        Assert.Equal(5f, _y, 4);
        Assert.True(Logged.Contains("no value"));
    }

    [Fact]
    public void A_throwing_child_is_dropped_from_its_sequence_and_the_rest_plays_on()
    {
        int completed = 0;
        // The broken child shares the first second with X, and Y fills the next one. Four
        // half-second frames cover both, so the sequence completes on schedule without the dropped
        // child.
        Tweens.Sequence().Append(Tweens.To(() => 0f, _ => Boom(), 1f, 1f)).Join(TweenX()).Append(TweenY()).OnCompleted(() => completed++);
        Step(0.5f, 4);
        Assert.Equal((10f, 10f), (_x, _y));
        Assert.Equal(1, completed);
        Assert.True(Logged.Contains("boom"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-1f)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_bad_duration_or_delay_becomes_zero_with_a_warning(float seconds)
    {
        int completed = 0;
        Tweens.To(() => _x, v => _x = v, 10f, seconds).OnCompleted(() => completed++);
        TweenY().WithDelay(seconds);
        // With a zero duration X finishes in this first update, and with a zero delay Y is already
        // 0.25 s into its play. One warning comes from the duration and one from the delay.
        Step(0.25f);
        Assert.Equal(10f, _x);
        Assert.Equal(1, completed);
        Assert.Equal(2.5f, _y, 4);
        Assert.Equal(2, Logged.Count("not a valid number of seconds"));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_frame_deltas_count_as_zero_and_are_reported_once(float delta)
    {
        TweenX();
        Step(0.25f);
        Runner.Update(delta, delta);
        // The second bad update must add neither time nor another log line, and the next good step
        // carries on from 2.5.
        Runner.Update(delta, delta);
        Assert.Equal(2.5f, _x, 4);
        Assert.Equal(1, Logged.Count("bad deltas"));
        Step(0.25f);
        Assert.Equal(5f, _x, 4);
    }

    [Fact]
    public void Missing_getters_and_setters_give_an_inert_tween_that_still_takes_settings()
    {
        int completed = 0;
        // The factory returns a real object even without a getter, so the chained settings have
        // something to act on, but it isn't registered with the runner and its completion doesn't
        // fire.
        var tween = Tweens.To(null!, v => _x = v, 1f, 1f).WithEase(Ease.OutQuad).WithLoops(3).OnCompleted(() => completed++);
        var other = Tweens.To(() => Vector3.Zero, null!, Vector3.One, 1f);
        Step(2f);
        Assert.False(tween.IsActive);
        Assert.False(other.IsActive);
        Assert.Equal(0, completed);
        Assert.Equal(0, Runner.ActiveCount);
        Assert.Equal(2, Logged.Count("needs both a getter and a setter"));
    }

    [Fact]
    public void Null_callbacks_are_simply_absent()
    {
        TweenX().OnStarted(null).OnUpdated(null).OnCompleted(null);
        Tweens.DelayedCall(0.1f, null!);
        Step(1f);
        Assert.Equal(10f, _x);
        Assert.True(Logged.Contains("no callback"));
    }

    [Fact]
    public void Settings_on_a_missing_tween_warn_instead_of_crashing()
    {
        Tween? missing = null;
        // This chain can run on null because the setters are extension methods; an instance call
        // would throw. Null is handed on through the chain to the end.
        Assert.Null(missing!.WithEase(Ease.InQuad).WithDelay(1f).OnCompleted(() => { }));
        Assert.True(Logged.Contains("missing tween"));
    }

    [Fact]
    public void Unknown_enum_values_fall_back_with_a_warning()
    {
        TweenX().WithEase((Ease)77).WithLoops(2, (LoopType)9).WithTimeBase((TimeBase)5);
        // The first argument is the scaled delta and the second the unscaled one, so a tween on
        // the unscaled clock would stay at 0. At 1.5 s the second play is half done.
        Runner.Update(1.5f, 0f);
        Assert.Equal(5f, _x, 4); // linear, restarted, on the scaled clock
        Assert.True(Logged.Contains("unknown ease"));
        Assert.True(Logged.Contains("unknown loop type"));
        Assert.True(Logged.Contains("unknown time base"));
    }

    [Fact]
    public void An_update_started_from_a_callback_is_refused()
    {
        // Had the nested update run, its extra second would have taken X to 10 instead of 2.5.
        TweenX().OnUpdated(() => Runner.Update(1f, 1f));
        Step(0.25f);
        Assert.Equal(2.5f, _x, 4);
        Assert.True(Logged.Contains("inside its own update"));
    }

    [Fact]
    public void Steady_state_updates_allocate_nothing()
    {
        var position = Vector3.Zero;
        var colour = Color.Black;
        var rotation = Quaternion.Identity;
        Tweens.To(() => _x, v => _x = v, 10f, 0.7f).WithLoops(-1, LoopType.Yoyo).WithEase(Ease.OutBounce);
        Tweens.To(() => colour, c => colour = c, Color.White, 0.3f).WithLoops(-1, LoopType.Incremental);
        Tweens.To(() => rotation, q => rotation = q, MathUtil.Euler(0f, 90f, 0f), 0.5f).WithLoops(-1, LoopType.Incremental);
        Tweens.Shake(() => position, v => position = v, 0.4f).WithLoops(-1);
        int beats = 0;
        Tweens.Sequence()
            .Append(TweenY())
            .AppendCallback(() => beats++)
            .Append(Tweens.To(() => _y, v => _y = v, 0f, 0.5f))
            .WithLoops(-1, LoopType.Yoyo);
        Tweens.Sequence().Append(Tweens.To(() => position, v => position = v, Vector3.One, 0.2f)).WithLoops(-1);
        // Warm-up frames, so that one-time costs such as compiling methods and growing lists are
        // paid before the measurement starts.
        Step(1f / 60f, 120);

        long before = TestEngine.AllocationMark();
        Step(1f / 60f, 600);
        // Counts the current thread's allocations, so the updates have to run on the test's own
        // thread. The closures above were created before the mark.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Guards against a zero that comes from nothing running: 720 frames are 12 s, and a play
        // of 1.5 s passes the callback once, which makes about 8 beats.
        Assert.True(beats > 5);
    }
}
