/*
 * Checks how tweens end early: stopped singly, by target through StopAll, by the death of their
 * target, or with the whole runner through Clear. Tweens are created through the static Tweens
 * class and land on the runner that the base class made current, so Runner.ActiveCount shows
 * whether one was released. Time moves only when a test calls Step, which makes values and
 * callback counts exact. Most tests take one more step after the stop, because a tween that
 * wrongly survived would only show itself then.
 */
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Tweening;

public sealed class StopTests : TweenTestBase
{
    private float _x;

    /// <summary>
    /// The getter is read when the tween starts, not here, so a test can set _x first. With the
    /// default ease the value runs linearly from 0 to 10, reaching 5 after half a second.
    /// </summary>
    private Tween ZeroToTen() => Tweens.To(() => _x, v => _x = v, 10f, 1f);

    [Fact]
    public void Stop_leaves_the_value_where_it_is_and_fires_nothing()
    {
        int completed = 0, updated = 0;
        var tween = ZeroToTen().OnCompleted(() => completed++).OnUpdated(() => updated++);
        Step(0.5f);
        tween.Stop();
        // This step would carry a surviving tween to 10 and raise the update count to 2.
        Step(1f);
        Assert.Equal(5f, _x, 4);
        Assert.Equal(0, completed);
        Assert.Equal(1, updated);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Completing_a_tween_that_never_advanced_reads_its_start_and_fires_a_balanced_pair()
    {
        var events = new List<string>();
        _x = 4f;
        var tween = ZeroToTen().WithDelay(5f)
            .OnStarted(() => events.Add($"started {_x}"))
            .OnCompleted(() => events.Add($"completed {_x}"));
        // The five-second delay is still pending and nothing has stepped, so this call itself has
        // to read the start value 4, fire OnStarted, write 10 and then fire OnCompleted.
        tween.Stop(complete: true);
        Assert.Equal(new[] { "started 4", "completed 10" }, events);
        tween.Stop(complete: true);
        Assert.Equal(2, events.Count);
    }

    [Fact]
    public void StopAll_stops_only_the_tweens_and_sequences_on_that_target()
    {
        var target = new object();
        var other = new object();
        float y = 0f, z = 0f;
        ZeroToTen().WithTarget(target);
        var sequence = Tweens.Sequence().WithTarget(target);
        // The appended tween has no target of its own; it stops because its sequence matches.
        // StopAll therefore counts two: the _x tween and the sequence, not the child.
        sequence.Append(Tweens.To(() => y, v => y = v, 10f, 1f));
        var untouched = Tweens.To(() => z, v => z = v, 10f, 1f).WithTarget(other);
        Step(0.5f);

        Assert.Equal(2, Tweens.StopAll(target));
        Step(0.25f);
        Assert.Equal(5f, _x, 4);
        Assert.Equal(5f, y, 4);
        // The tween on the other target keeps going for 0.5 + 0.25 s, hence 7.5.
        Assert.Equal(7.5f, z, 4);
        Assert.True(untouched.IsActive);
        Assert.Equal(1, Runner.ActiveCount);
    }

    [Fact]
    public void StopAll_with_completion_jumps_to_the_ends_and_fires_completions()
    {
        var target = new object();
        int completed = 0;
        ZeroToTen().WithTarget(target).OnCompleted(() => completed++);
        float y = 0f;
        Tweens.To(() => y, v => y = v, 10f, 1f).WithTarget(target).WithLoops(-1).OnCompleted(() => completed++);
        Step(0.25f);
        Assert.Equal(2, Tweens.StopAll(target, complete: true));
        // Compared without tolerance, since completion writes the end value itself.
        Assert.Equal(10f, _x);
        Assert.Equal(10f, y);
        Assert.Equal(1, completed); // the endless one never completes
    }

    [Fact]
    public void StopAll_matches_tweens_created_this_frame_and_ignores_finished_ones()
    {
        var target = new object();
        ZeroToTen().WithTarget(target);
        // Two seconds outlast the one-second tween, so only the next one, which has not been
        // stepped yet, may be counted.
        Step(2f);
        float y = 0f;
        Tweens.To(() => y, v => y = v, 1f, 1f).WithTarget(target);
        Assert.Equal(1, Tweens.StopAll(target));
        Assert.Equal(0, Tweens.StopAll(target));
    }

    [Fact]
    public void StopAll_without_a_target_warns_and_stops_nothing()
    {
        ZeroToTen();
        // The running tween has no target either, so a null argument must not be taken to match
        // it.
        Assert.Equal(0, Tweens.StopAll(null!));
        Assert.True(Logged.Contains("no target"));
        Assert.Equal(1, Runner.ActiveCount);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    public void A_tween_on_a_destroyed_target_stops_silently_without_touching_it(float delay)
    {
        var target = new FakeLiveObject();
        int started = 0, updated = 0, completed = 0;
        var tween = Tweens.To(() => target.Value, v => target.Value = v, 10f, 1f)
            .WithDelay(delay).WithTarget(target)
            .OnStarted(() => started++).OnUpdated(() => updated++).OnCompleted(() => completed++);
        if (delay == 0f) Step(0.25f);
        // Without a delay the tween has started and updated once by now; with one it is still
        // waiting and both counts are 0. Keeping the counts lets the same assertion cover both
        // cases.
        int startedBefore = started, updatedBefore = updated;

        target.IsAlive = false;
        Step(0.25f);
        // Completion would normally write 10 and fire OnCompleted; on a dead target it must do
        // neither.
        tween.Stop(complete: true);
        Step(1f);

        Assert.False(target.TouchedWhileDead);
        Assert.Equal((startedBefore, updatedBefore, 0), (started, updated, completed));
        Assert.False(tween.IsActive);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_paused_tween_on_a_destroyed_target_is_released_too()
    {
        var target = new FakeLiveObject();
        var tween = Tweens.To(() => target.Value, v => target.Value = v, 10f, 1f).WithTarget(target);
        // A paused tween does not advance, so the runner has to notice the dead target even
        // without advancing it, or the entry would stay for good.
        tween.Pause();
        Step(0.1f);
        target.IsAlive = false;
        Step(0.1f);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Completing_on_a_destroyed_target_through_StopAll_fires_nothing()
    {
        var target = new FakeLiveObject();
        int completed = 0;
        Tweens.To(() => target.Value, v => target.Value = v, 10f, 1f).WithTarget(target).OnCompleted(() => completed++);
        Step(0.25f);
        target.IsAlive = false;
        // No step lies between the death and this call, so StopAll has to respect the dead target
        // itself rather than rely on an update.
        Tweens.StopAll(target, complete: true);
        Assert.Equal(0, completed);
        Assert.False(target.TouchedWhileDead);
    }

    [Fact]
    public void Clear_stops_everything_without_callbacks()
    {
        int completed = 0;
        ZeroToTen().OnCompleted(() => completed++);
        Tweens.Sequence().AppendInterval(1f).AppendCallback(() => completed++);
        Step(0.1f);
        // Created after the last step, so Clear must also catch a call that has not been through
        // an update.
        Tweens.DelayedCall(0f, () => completed++);
        Runner.Clear();
        Step(5f);
        Assert.Equal(0, completed);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Clear_from_inside_a_callback_stops_the_rest_of_that_update()
    {
        int laterCalls = 0;
        // Both calls fall due in the same step and run in creation order, so the second is still
        // to come when Clear empties the runner.
        Tweens.DelayedCall(0.1f, () => Runner.Clear());
        Tweens.DelayedCall(0.1f, () => laterCalls++);
        Step(0.1f);
        Assert.Equal(0, laterCalls);
        Assert.Equal(0, Runner.ActiveCount);
    }
}
