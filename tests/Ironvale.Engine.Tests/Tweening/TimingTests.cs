/*
 * Checks when a tween reads its start, moves, loops and completes, and which clock drives it.
 * Runner.Update takes the scaled delta first and the unscaled one second; Step passes the same
 * number for both, so tests that separate the clocks call Update directly. Expected values follow
 * from the time played after any delay, as a share of the duration, passed through the ease.
 * Several tests change the animated variable between steps to show exactly when the tween reads or
 * writes it.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Tweening;

public sealed class TimingTests : TweenTestBase
{
    private float _x;

    private Tween ZeroToTen(float duration = 1f) => Tweens.To(() => _x, v => _x = v, 10f, duration);

    [Fact]
    public void The_first_update_after_creation_already_advances_by_its_delta()
    {
        ZeroToTen();
        Assert.Equal(0f, _x);
        Step(0.25f);
        Assert.Equal(2.5f, _x, 5);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_the_rest_of_that_frame_counts_towards_the_play()
    {
        ZeroToTen().WithDelay(0.5f);
        // Changed after creation, so it shows both that a waiting tween writes nothing and that
        // the start is read late.
        _x = 3f;
        Step(0.25f);
        Assert.Equal(3f, _x);
        Step(0.5f); // 0.25 s past the delay
        // 0.75 s have passed, 0.5 of them delay, so a quarter of the way from 3 to 10 gives 4.75.
        Assert.Equal(3f + 7f * 0.25f, _x, 4);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends()
    {
        ZeroToTen().WithDelay(1f);
        Step(0.5f);
        _x = 6f; // moved by something else while the tween waits
        // This step ends exactly with the delay: the start is read as 6 and no play time is left
        // over. The next half second covers half of the way from 6 to 10, giving 8.
        Step(0.5f);
        Assert.Equal(6f, _x);
        Step(0.5f);
        Assert.Equal(8f, _x, 4);
    }

    [Fact]
    public void The_start_value_set_just_before_creating_the_tween_is_honoured()
    {
        _x = 100f;
        ZeroToTen();
        Step(0.5f);
        Assert.Equal(55f, _x, 4);
    }

    [Fact]
    public void OnStarted_fires_once_when_the_delay_ends_and_before_the_first_value_is_set()
    {
        var seenAtStart = new List<float>();
        _x = 1f;
        ZeroToTen().WithDelay(0.5f).WithLoops(3).OnStarted(() => seenAtStart.Add(_x));
        Step(0.25f);
        Assert.Empty(seenAtStart);
        Step(0.5f);
        // The step ran 0.25 s past the delay. Had the value been written before the callback, the
        // list would hold 3.25 instead of 1.
        Assert.Equal(new[] { 1f }, seenAtStart);
        // Five more seconds run through all three plays, so a callback fired per loop would show
        // up here.
        Step(0.5f, 10);
        Assert.Single(seenAtStart);
    }

    [Fact]
    public void The_delay_runs_once_not_before_every_loop()
    {
        ZeroToTen().WithDelay(1f).WithLoops(2);
        // One second of delay, then half of the first play. The next second finishes that play and
        // half of the second, so the value is 5 again; a repeated delay would still be holding the
        // tween at that point.
        Step(1.5f);
        Assert.Equal(5f, _x, 4);
        Step(1f);
        Assert.Equal(5f, _x, 4);
    }

    [Theory]
    [InlineData(1, LoopType.Restart, 10f)]
    [InlineData(2, LoopType.Yoyo, 0f)]
    [InlineData(3, LoopType.Incremental, 30f)]
    public void A_zero_duration_tween_takes_its_end_value_and_completes_on_its_first_update(int plays, LoopType type, float end)
    {
        int started = 0, completed = 0;
        // All plays collapse into one update: one restart play ends on 10, a yoyo of two plays
        // comes back to 0, and three incremental plays add 10 each for 30.
        var tween = ZeroToTen(0f).WithLoops(plays, type).OnStarted(() => started++).OnCompleted(() => completed++);
        Step(0.016f);
        Assert.Equal(end, _x);
        Assert.Equal((1, 1), (started, completed));
        Assert.True(tween.IsComplete);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_zero_duration_tween_completes_even_on_a_zero_delta_update()
    {
        int completed = 0;
        ZeroToTen(0f).OnCompleted(() => completed++);
        // A zero delta leaves a running tween untouched, but one without duration has no time to
        // wait for and must still finish.
        Runner.Update(0f, 0f);
        Assert.Equal(10f, _x);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void An_endless_zero_duration_tween_stops_at_its_end_value_without_completing()
    {
        int completed = 0;
        // An endless loop of zero length could never use up the delta, so the tween writes its end
        // value, logs a warning and stops. It does not count as completed.
        var tween = ZeroToTen(0f).WithLoops(-1).OnCompleted(() => completed++);
        Step(0.016f);
        Assert.Equal(10f, _x);
        Assert.Equal(0, completed);
        Assert.False(tween.IsActive);
        Assert.True(Logged.Contains("cannot repeat"));
    }

    [Fact]
    public void Float_deltas_that_add_up_to_the_duration_complete_the_tween()
    {
        int completed = 0;
        ZeroToTen().OnCompleted(() => completed++);
        Step(0.7f);
        // The accumulated float time has to count as the full second here; rounding must not hold
        // the tween back for another update.
        Step(0.3f);
        Assert.Equal(1, completed);
        Assert.Equal(10f, _x);
    }

    [Fact]
    public void The_end_value_is_set_exactly()
    {
        float y = 0.1f;
        Tweens.To(() => y, v => y = v, 0.3f, 0.37f);
        // The duration runs out in the middle of a step. The comparison has no tolerance because
        // 0.1 + (0.3 - 0.1) in floats need not give 0.3, so the end has to be written as given.
        Step(0.1f, 10);
        Assert.Equal(0.3f, y);
    }

    [Fact]
    public void While_the_game_is_paused_scaled_tweens_freeze_and_unscaled_ones_run()
    {
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 10f, 1f);
        Tweens.To(() => unscaled, v => unscaled = v, 10f, 1f).WithTimeBase(TimeBase.Unscaled);
        Runner.Update(0.25f, 0.25f);
        // A scaled delta of 0 stands for the paused game. The scaled tween keeps its first 0.25 s,
        // while the unscaled one collects 0.25 + 0.5 + 0.25 = 1 s and finishes.
        Runner.Update(0f, 0.5f);
        Runner.Update(0f, 0.25f);
        Assert.Equal(2.5f, scaled, 4);
        Assert.Equal(10f, unscaled, 4);
    }

    [Fact]
    public void A_frozen_clock_leaves_the_value_to_other_code()
    {
        var tween = ZeroToTen();
        int updates = 0;
        tween.OnUpdated(() => updates++);
        Runner.Update(0.5f, 0.5f);
        _x = -1f; // e.g. a menu repositions the object while the game is paused
        // Writing the value again on a zero delta would put 5 back over the -1, and would raise
        // the update count.
        Runner.Update(0f, 0.1f);
        Assert.Equal(-1f, _x);
        Assert.Equal(1, updates);
    }

    [Fact]
    public void Time_scale_changes_arrive_through_the_scaled_delta()
    {
        var tween = ZeroToTen();
        Runner.Update(0.5f * 0.5f, 0.5f); // time scale 0.5
        Assert.Equal(2.5f, _x, 4);
        Assert.Equal(0.25f, tween.Elapsed, 5);
    }

    [Fact]
    public void Pausing_holds_the_tween_and_its_delay_until_played_again()
    {
        var tween = ZeroToTen().WithDelay(0.5f);
        // Uses half of the delay. The five paused seconds must not count, so the first step after
        // Play uses the other half and leaves the value at 0, and the next one plays half the
        // tween.
        Step(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        Step(5f);
        Assert.Equal(0f, _x);
        tween.Play();
        Step(0.25f);
        Assert.Equal(0f, _x);
        Step(0.5f);
        Assert.Equal(5f, _x, 4);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void Settings_given_right_after_creation_apply_to_the_first_update()
    {
        var tween = ZeroToTen();
        tween.WithEase(Ease.OutQuad).WithTimeBase(TimeBase.Unscaled);
        // With no scaled time, movement proves that the time base was taken. OutQuad at the
        // halfway point is 1 - 0.5 * 0.5 = 0.75, hence 7.5.
        Runner.Update(0f, 0.5f);
        Assert.Equal(7.5f, _x, 4);
    }

    [Fact]
    public void Changing_the_default_ease_affects_tweens_without_one()
    {
        TweenSettings.DefaultEase = Ease.InQuad;
        ZeroToTen();
        float y = 0f;
        Tweens.To(() => y, v => y = v, 10f, 1f).WithEase(Ease.Linear);
        Step(0.5f);
        // InQuad at the halfway point is 0.5 * 0.5 = 0.25, hence 2.5; the tween with its own ease
        // ignores the default.
        Assert.Equal(2.5f, _x, 4);
        Assert.Equal(5f, y, 4);
    }

    [Fact]
    public void Tweens_created_during_an_update_start_on_the_next_one()
    {
        float y = 0f;
        Tweens.DelayedCall(0.1f, () => Tweens.To(() => y, v => y = v, 10f, 1f));
        ZeroToTen(); // still to be advanced when the new tween appears, so the pass goes on after it
        Step(0.1f);
        Assert.Equal(0f, y);
        // The delayed call has finished and gone, which leaves the _x tween and the new one.
        Assert.Equal(2, Runner.ActiveCount);
        Step(0.5f);
        Assert.Equal(5f, y, 4);
    }

    [Fact]
    public void A_delayed_call_runs_once_after_its_time_on_its_clock()
    {
        int calls = 0;
        Tweens.DelayedCall(1f, () => calls++, TimeBase.Unscaled);
        Runner.Update(0f, 0.6f);
        Assert.Equal(0, calls);
        // 1.2 s of unscaled time passes the one-second mark, although the scaled clock never
        // moved.
        Runner.Update(0f, 0.6f);
        Assert.Equal(1, calls);
        Runner.Update(0f, 5f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Vector_colour_and_rotation_tweens_interpolate_their_kinds()
    {
        var v2 = Vector2.Zero;
        var v3 = new Vector3(1f, 2f, 3f);
        var colour = Color.Black;
        var rotation = Quaternion.Identity;
        Tweens.To(() => v2, v => v2 = v, new Vector2(4f, -4f), 1f);
        Tweens.To(() => v3, v => v3 = v, new Vector3(3f, 2f, 1f), 1f);
        Tweens.To(() => colour, c => colour = c, Color.White.WithAlpha(0f), 1f);
        Tweens.To(() => rotation, q => rotation = q, MathUtil.Euler(0f, 90f, 0f), 1f);
        Step(0.5f);
        Assert.Equal(new Vector2(2f, -2f), v2);
        Assert.Equal(new Vector3(2f, 2f, 2f), v3);
        // Alpha is interpolated along with the colour, from opaque black to white at alpha 0.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), colour);
        Assert.Equal(45f, MathUtil.Angle(Quaternion.Identity, rotation), 3);
        // Measured from both ends: 45 degrees from each places the rotation midway on the
        // 90-degree arc, not merely 45 degrees off in some direction.
        Assert.Equal(45f, MathUtil.Angle(MathUtil.Euler(0f, 90f, 0f), rotation), 3);
    }

    [Fact]
    public void A_rotation_tween_takes_the_short_way_round()
    {
        var rotation = MathUtil.Euler(0f, 350f, 0f);
        Tweens.To(() => rotation, q => rotation = q, MathUtil.Euler(0f, 10f, 0f), 1f);
        Step(0.5f);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so the midpoint is the
        // identity. The long way would be at 180.
        Assert.Equal(0f, MathUtil.Angle(Quaternion.Identity, rotation), 2);
    }
}
