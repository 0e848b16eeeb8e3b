/*
 * Checks how a looping tween turns played time into a value, a completed-play count and a
 * completion callback, for restart, yoyo and incremental loops. Tests build a tween through
 * ZeroToTen, which moves the _x field from 0 to 10 in one second, so seconds into a play times ten
 * gives the linear value. Step then advances the runner, and the assertions read _x, the tween's
 * counters or a local completion counter. Loop settings are applied before the first step, except
 * where a test lowers the count midway.
 */
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Tweening;

public sealed class LoopTests : TweenTestBase
{
    private float _x;

    private Tween ZeroToTen() => Tweens.To(() => _x, v => _x = v, 10f, 1f);

    /// <summary>
    /// Past a play boundary the rows follow from the leftover time. Yoyo at 1.75 s is 0.75 s into
    /// the backward play, so 10 - 7.5 = 2.5; incremental at 2.25 s has two finished plays, so 20 +
    /// 2.5 = 22.5. Rows at or beyond the total length expect the final value to hold.
    /// </summary>
    public static TheoryData<LoopType, int, float, float> ValuesAtTimes => new()
    {
        // type, plays, seconds played, expected value
        { LoopType.Restart, 3, 0.25f, 2.5f },
        { LoopType.Restart, 3, 1.25f, 2.5f },
        { LoopType.Restart, 3, 2.75f, 7.5f },
        { LoopType.Restart, 3, 3f, 10f },
        { LoopType.Restart, 3, 5f, 10f },
        { LoopType.Yoyo, 4, 0.75f, 7.5f },
        { LoopType.Yoyo, 4, 1.25f, 7.5f },
        { LoopType.Yoyo, 4, 1.75f, 2.5f },
        { LoopType.Yoyo, 4, 2.25f, 2.5f },
        { LoopType.Yoyo, 4, 4f, 0f },
        { LoopType.Yoyo, 3, 3f, 10f },
        { LoopType.Incremental, 3, 0.5f, 5f },
        { LoopType.Incremental, 3, 1.5f, 15f },
        { LoopType.Incremental, 3, 2.25f, 22.5f },
        { LoopType.Incremental, 3, 3f, 30f },
    };

    [Theory]
    [MemberData(nameof(ValuesAtTimes))]
    public void Value_follows_the_loop_type_when_stepped_in_frames(LoopType type, int plays, float seconds, float expected)
    {
        ZeroToTen().WithLoops(plays, type);
        // The times are multiples of 0.125, which a float holds exactly, so the division gives
        // whole frames: 2.75 s is 22 frames.
        Step(0.125f, (int)(seconds / 0.125f));
        Assert.Equal(expected, _x, 4);
    }

    [Theory]
    [MemberData(nameof(ValuesAtTimes))]
    public void Value_follows_the_loop_type_when_one_update_crosses_several_plays(LoopType type, int plays, float seconds, float expected)
    {
        ZeroToTen().WithLoops(plays, type);
        // A single update of 2.75 s crosses two play boundaries, so the leftover 0.75 s has to
        // carry into the third play to reach 7.5.
        Step(seconds);
        Assert.Equal(expected, _x, 4);
    }

    [Fact]
    public void A_yoyo_play_runs_the_eased_curve_backwards()
    {
        // InQuad squares the progress, so 0.25 gives 0.625. An uneven curve is needed here,
        // because with a linear one a mirrored curve and a freshly eased return would look alike.
        ZeroToTen().WithEase(Ease.InQuad).WithLoops(2, LoopType.Yoyo);
        Step(0.25f);
        float forwardAtQuarter = _x;
        Step(0.5f);
        float forwardAtThreeQuarters = _x;
        Step(0.5f); // 0.25 s into the backward play: where the forward play was at 0.75 s
        Assert.Equal(forwardAtThreeQuarters, _x, 4);
        Step(0.5f);
        Assert.Equal(forwardAtQuarter, _x, 4);
        Assert.Equal(0.625f, forwardAtQuarter, 4);
    }

    [Theory]
    [InlineData(1, LoopType.Restart)]
    [InlineData(2, LoopType.Yoyo)]
    [InlineData(5, LoopType.Incremental)]
    public void Completion_fires_once_after_the_last_play(int plays, LoopType type)
    {
        int completed = 0;
        var tween = ZeroToTen().WithLoops(plays, type).OnCompleted(() => completed++);
        // One frame short of the end: five plays take 49 frames, which leaves four plays finished
        // and the last one running.
        Step(0.1f, plays * 10 - 1);
        Assert.Equal(0, completed);
        Assert.Equal(plays - 1, tween.CompletedLoops);
        // Twenty more frames run well past the end, so a repeated completion would show in the
        // counter.
        Step(0.1f, 20);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
        Assert.Equal(plays, tween.CompletedLoops);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Theory]
    [InlineData(LoopType.Restart)]
    [InlineData(LoopType.Yoyo)]
    [InlineData(LoopType.Incremental)]
    public void Endless_tweens_never_complete(LoopType type)
    {
        int completed = 0;
        var tween = ZeroToTen().WithLoops(-1, type).OnCompleted(() => completed++);
        Step(0.1f, 2000);
        // One huge update crosses a thousand plays at once, after 200 s of ordinary frames.
        Step(1000f);
        Assert.Equal(0, completed);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsComplete);
        Assert.Equal(1, Runner.ActiveCount);
    }

    [Fact]
    public void Completing_an_endless_tween_ends_its_current_play_without_firing_completion()
    {
        int completed = 0;
        var tween = ZeroToTen().WithLoops(-1, LoopType.Incremental).OnCompleted(() => completed++);
        // Halfway through the third play, which runs from 20 to 30, so completing must land on 30.
        Step(2.5f);
        tween.Stop(complete: true);
        Assert.Equal(30f, _x, 4);
        Assert.Equal(0, completed);
        Assert.False(tween.IsComplete);
        Assert.False(tween.IsActive);
        Step(1f);
        Assert.Equal(30f, _x, 4);
    }

    [Fact]
    public void Completing_a_looping_tween_jumps_to_the_end_of_its_last_play()
    {
        int completed = 0;
        var tween = ZeroToTen().WithLoops(3, LoopType.Incremental).OnCompleted(() => completed++);
        Step(0.5f);
        tween.Stop(complete: true);
        // Stopped in the first play, yet the value is that of the third play's end, 3 x 10. A
        // finite count has a real end, so completion fires here, unlike for an endless tween.
        Assert.Equal(30f, _x, 4);
        Assert.Equal(1, completed);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void Lowering_the_loop_count_lets_an_endless_tween_finish()
    {
        int completed = 0;
        var tween = ZeroToTen().WithLoops(-1).OnCompleted(() => completed++);
        Step(0.25f, 21); // 5.25 s: inside the sixth play
        // Five plays are already done, more than the new count, so the next update finishes the
        // tween at the end value of a play.
        tween.WithLoops(2);
        Step(0.25f);
        Assert.Equal(1, completed);
        Assert.Equal(10f, _x);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-7, -1)]
    public void Odd_loop_counts_are_corrected_with_a_warning(int given, int playsAs)
    {
        int completed = 0;
        ZeroToTen().WithLoops(given).OnCompleted(() => completed++);
        Step(1f);
        Step(5f);
        // Six seconds are enough for a count of 0, played as 1, to complete, while -7, played as
        // -1, keeps looping.
        Assert.Equal(playsAs == 1 ? 1 : 0, completed);
        Assert.True(Logged.Contains("loop count"));
    }

    [Fact]
    public void Elapsed_counts_every_play_but_not_the_delay()
    {
        var tween = ZeroToTen().WithDelay(0.5f).WithLoops(3);
        Step(0.25f, 8); // 2 s: 0.5 s delay, then 1.5 s of plays
        Assert.Equal(1.5f, tween.Elapsed, 4);
        Assert.Equal(1, tween.CompletedLoops);
        // Duration is the length of one play, without the loops or the delay.
        Assert.Equal(1f, tween.Duration);
    }
}
