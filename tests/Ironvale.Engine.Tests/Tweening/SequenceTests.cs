/*
 * Checks that a sequence places tweens, gaps and callbacks on one timeline and plays them in time
 * order, including loops, nesting, delays, early completion and dead targets. Tests build children
 * with TweenA, TweenB and TweenC, which by default move _a, _b and _c to 10 in one second, so a
 * field's value tells how far its child has played. Callbacks made by Note append names to
 * _events, which records the firing order. A sequence has to be filled before its first update,
 * since later additions are refused.
 */
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenTestBase
{
    private float _a, _b, _c;
    private readonly List<string> _events = new();

    private Tween TweenA(float end = 10f, float duration = 1f) => Tweens.To(() => _a, v => _a = v, end, duration);
    private Tween TweenB(float end = 10f, float duration = 1f) => Tweens.To(() => _b, v => _b = v, end, duration);
    private Tween TweenC(float end = 10f, float duration = 1f) => Tweens.To(() => _c, v => _c = v, end, duration);

    /// <summary>
    /// Returns a callback rather than adding the name at once, so the name lands in the list when
    /// the timeline reaches it.
    /// </summary>
    private Action Note(string name) => () => _events.Add(name);

    [Fact]
    public void Appended_tweens_play_one_after_another()
    {
        Tweens.Sequence().Append(TweenA()).Append(TweenB());
        Step(0.5f);
        Assert.Equal((5f, 0f), (_a, _b));
        // This update crosses from A into B: A is clamped to its end, and the remaining 0.5 s goes
        // to B.
        Step(1f);
        Assert.Equal(10f, _a);
        Assert.Equal(5f, _b, 4);
    }

    [Fact]
    public void A_joined_tween_starts_with_the_one_before_and_the_next_append_waits_for_the_longest()
    {
        // A runs from 0 to 1 s, B from 0 to 2 s and C from 2 to 3 s, because the append waits for
        // the longer of the joined pair.
        var sequence = Tweens.Sequence().Append(TweenA()).Join(TweenB(duration: 2f)).Append(TweenC());
        Assert.Equal(3f, sequence.Duration);
        Step(0.5f);
        Assert.Equal(5f, _a, 4);
        Assert.Equal(2.5f, _b, 4);
        Step(1f);
        Assert.Equal(0f, _c);
        Step(1f);
        Assert.Equal(5f, _c, 4);
    }

    [Fact]
    public void Inserted_tweens_and_intervals_sit_where_they_are_put()
    {
        // A fills 0 to 1 s, the gap 1 to 1.5 s and B 1.5 to 2.5 s. C is laid over A from 0.25 to
        // 0.75 s and doesn't lengthen the timeline.
        var sequence = Tweens.Sequence().Append(TweenA()).AppendInterval(0.5f).Append(TweenB()).Insert(0.25f, TweenC(duration: 0.5f));
        Assert.Equal(2.5f, sequence.Duration);
        Step(0.5f);
        Assert.Equal(5f, _c, 4);
        Step(0.75f); // 1.25 s: inside the gap
        Assert.Equal((10f, 0f, 10f), (_a, _b, _c));
        Step(0.5f);
        Assert.Equal(2.5f, _b, 4);
    }

    [Fact]
    public void Callbacks_fire_once_at_their_times()
    {
        var sequence = Tweens.Sequence()
            .InsertCallback(0f, Note("at 0"))
            .Append(TweenA())
            .AppendCallback(Note("after A"))
            .InsertCallback(0.5f, Note("at 0.5"))
            .Append(TweenB())
            .AppendCallback(Note("at end"))
            .OnCompleted(Note("completed"));
        Step(0.25f);
        Assert.Equal(new[] { "at 0" }, _events);
        Step(0.25f);
        Assert.Equal(new[] { "at 0", "at 0.5" }, _events);
        Step(0.25f, 2);
        Assert.Equal(new[] { "at 0", "at 0.5", "after A" }, _events);
        // Runs 1.5 s past the end at 2 s to catch repeats. The callback at the end fires before
        // the sequence's own completion.
        Step(0.25f, 10);
        Assert.Equal(new[] { "at 0", "at 0.5", "after A", "at end", "completed" }, _events);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void One_long_update_fires_everything_in_timeline_order()
    {
        Tweens.Sequence()
            .Append(TweenA().OnStarted(Note("A started")).OnCompleted(Note("A completed")))
            .AppendCallback(Note("between"))
            .Append(TweenB().OnStarted(() => _events.Add($"B started with A at {_a}")).OnCompleted(Note("B completed")))
            .OnCompleted(Note("sequence completed"));
        // One update covers the whole 2 s timeline. B's start callback reports _a as 10, which
        // shows that A was brought to its end before B began.
        Step(10f);
        Assert.Equal(new[] { "A started", "A completed", "between", "B started with A at 10", "B completed", "sequence completed" }, _events);
    }

    [Fact]
    public void A_finite_looping_sequence_completes_once()
    {
        int completed = 0, childCompleted = 0;
        var sequence = Tweens.Sequence().Append(TweenA().OnCompleted(() => childCompleted++)).WithLoops(3).OnCompleted(() => completed++);
        // 2.75 s, one frame short of three plays.
        Step(0.25f, 11);
        Assert.Equal(0, completed);
        Step(0.25f, 20);
        Assert.Equal(1, completed);
        // The child runs in all three plays of the sequence, yet its own completion is counted
        // once.
        Assert.Equal(1, childCompleted);
        Assert.Equal(3, sequence.CompletedLoops);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_restarting_sequence_rewinds_every_child_to_its_start()
    {
        int callbacks = 0;
        Tweens.Sequence().Append(TweenA()).Append(TweenB()).AppendCallback(() => callbacks++).WithLoops(2);
        Step(0.5f, 3);
        Assert.Equal(10f, _a);
        Assert.Equal(5f, _b, 4);
        // The jump from 1.5 s to 2.25 s passes the end of the first play, so the callback there
        // must fire before the children are rewound.
        Step(0.75f); // 0.25 s into the second play
        Assert.Equal(2.5f, _a, 4);
        Assert.Equal(0f, _b); // back at its start although the playhead has not reached it yet
        Assert.Equal(1, callbacks);
        Step(2f);
        Assert.Equal(2, callbacks);
        Assert.Equal((10f, 10f), (_a, _b));
    }

    [Fact]
    public void An_endless_yoyo_heartbeat_keeps_beating_and_never_completes()
    {
        float scale = 1f;
        int peaks = 0, completed = 0;
        // A play lasts 0.5 s. The second tween reads its start at the peak, so it falls from 1.2
        // to 0.9, and the backward play reuses those recorded starts to get back to 1.
        Tweens.Sequence()
            .Append(Tweens.To(() => scale, v => scale = v, 1.2f, 0.25f))
            .AppendCallback(() => peaks++)
            .Append(Tweens.To(() => scale, v => scale = v, 0.9f, 0.25f))
            .WithLoops(-1, LoopType.Yoyo)
            .OnCompleted(() => completed++);

        var seen = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            Step(0.125f);
            seen.Add(scale);
        }
        // Forward: up to 1.2, down to 0.9; backward: back up to 1.2, down to 1.
        Assert.Equal(new[] { 1.1f, 1.2f, 1.05f, 0.9f, 1.05f, 1.2f, 1.1f, 1f }, seen.Select(s => MathF.Round(s, 4)));
        Assert.Equal(2, peaks); // the peak is passed once in each direction

        // A further 1000 s, or 2000 plays, to show that the value doesn't drift out of its range.
        Step(0.125f, 8000);
        Assert.Equal(0, completed);
        Assert.Equal(1, Runner.ActiveCount);
        Assert.InRange(scale, 0.9f, 1.2f);
    }

    [Fact]
    public void A_callback_at_a_turning_point_fires_once_per_turn()
    {
        int atEnd = 0, atStart = 0;
        Tweens.Sequence().InsertCallback(0f, () => atStart++).Append(TweenA()).AppendCallback(() => atEnd++).WithLoops(4, LoopType.Yoyo);
        // Four seconds for four plays: the end is passed at 1 s and 3 s, and the start at 0 s, 2 s
        // and 4 s.
        Step(0.25f, 16);
        // Plays: forward, back, forward, back; the start is passed at the beginning and at each return to it.
        Assert.Equal((2, 3), (atEnd, atStart));
    }

    [Fact]
    public void Children_are_driven_by_the_sequence_only()
    {
        var child = TweenA();
        Tweens.Sequence().Append(child);
        // Appending takes the child off the runner's own list, so the count covers the sequence
        // alone. A child driven twice per frame would move too fast.
        Assert.Equal(1, Runner.ActiveCount);
        Step(0.25f);
        Assert.Equal(2.5f, _a, 4);
        Assert.Equal(1, Runner.ActiveCount);
    }

    [Fact]
    public void The_sequence_clock_drives_its_children()
    {
        Tweens.Sequence().Append(TweenA().WithTimeBase(TimeBase.Scaled)).WithTimeBase(TimeBase.Unscaled);
        // No scaled time passes here, so a child that followed its own scaled clock would stay at
        // 0.
        Runner.Update(0f, 0.5f);
        Assert.Equal(5f, _a, 4);
    }

    [Fact]
    public void Sequence_and_child_delays_are_honoured()
    {
        // With the sequence's delay first, A moves from 1 to 2 s. B's delay takes up its own part
        // of the timeline until 2.5 s, and B moves from then until 3.5 s.
        Tweens.Sequence().Append(TweenA()).Append(TweenB().WithDelay(0.5f)).WithDelay(1f);
        Step(0.5f);
        Assert.Equal(0f, _a);
        Step(1f);
        Assert.Equal(5f, _a, 4);
        Step(1f); // 1.5 s into the timeline: inside B's delay
        Assert.Equal(0f, _b);
        Step(0.5f);
        Assert.Equal(5f, _b, 4);
    }

    [Fact]
    public void A_child_reads_its_start_when_the_playhead_reaches_it()
    {
        _b = 0f;
        Tweens.Sequence().Append(TweenA()).AppendCallback(() => _b = 4f).Append(TweenB());
        // The callback sets _b to 4 within this same update, just before B reads it, so halfway B
        // is at 4 + 6 / 2 = 7.
        Step(1.5f);
        Assert.Equal(7f, _b, 4);
    }

    [Fact]
    public void Completing_a_sequence_finishes_children_and_fires_the_callbacks_left()
    {
        var sequence = Tweens.Sequence().Append(TweenA()).AppendCallback(Note("middle")).Append(TweenB()).OnCompleted(Note("done"));
        Step(0.25f);
        // Stopped at 0.25 s, before either callback was due; completing plays out the rest in
        // order, so "middle" comes before "done".
        sequence.Stop(complete: true);
        Assert.Equal((10f, 10f), (_a, _b));
        Assert.Equal(new[] { "middle", "done" }, _events);
    }

    [Fact]
    public void A_callback_can_stop_its_own_sequence()
    {
        // StopAll finds the sequence through the target set by WithTarget(this). The update still
        // has 0.5 s left when this runs, and none of it may reach B.
        Tweens.Sequence().Append(TweenA()).AppendCallback(() => Tweens.StopAll(this)).Append(TweenB()).WithTarget(this);
        Step(1.5f);
        Assert.Equal(10f, _a);
        Assert.Equal(0f, _b);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void A_callback_can_complete_its_own_sequence()
    {
        int completed = 0;
        // Declared before it is assigned so that the callback can capture it; the callback runs
        // during Step, when the variable is already set.
        Sequence? sequence = null;
        sequence = Tweens.Sequence().Append(TweenA()).AppendCallback(() => sequence!.Stop(complete: true)).Append(TweenB())
            .OnCompleted(() => completed++);
        Step(1.25f);
        Assert.Equal(10f, _b);
        // The callback completes the sequence in the middle of an update, and the rest of that
        // update must not complete it a second time.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Pausing_a_sequence_holds_its_children()
    {
        var sequence = Tweens.Sequence().Append(TweenA());
        Step(0.25f);
        sequence.Pause();
        // The paused second isn't made up later: after Play the child continues from 0.25 s.
        Step(1f);
        Assert.Equal(2.5f, _a, 4);
        sequence.Play();
        Step(0.25f);
        Assert.Equal(5f, _a, 4);
    }

    [Fact]
    public void An_eased_sequence_reshapes_its_whole_timeline()
    {
        // InQuad turns progress 0.5 into 0.25, which is 0.5 s of the 2 s timeline, so A is halfway
        // and B hasn't begun.
        Tweens.Sequence().Append(TweenA()).Append(TweenB()).WithEase(Ease.InQuad);
        Step(1f); // half the 2 s timeline: a quarter of it after easing
        Assert.Equal(5f, _a, 4);
        Assert.Equal(0f, _b);
    }

    [Fact]
    public void Sequences_nest()
    {
        // The inner sequence takes 2 s with both plays. On the outer timeline A runs from 0 to 1
        // s, the inner from 1 to 3 s and C from 3 to 4 s. The inner callback sits on the turning
        // point, so it fires once.
        var inner = Tweens.Sequence().Append(TweenB()).AppendCallback(Note("inner end")).WithLoops(2, LoopType.Yoyo);
        Tweens.Sequence().Append(TweenA()).Append(inner).Append(TweenC()).OnCompleted(Note("outer end"));
        Step(1.5f);
        Assert.Equal(5f, _b, 4);
        Step(1f);
        Assert.Equal(5f, _b, 4); // on its way back
        Step(1f);
        Assert.Equal(0f, _b);
        Assert.Equal(5f, _c, 4);
        Step(1f);
        Assert.Equal(new[] { "inner end", "outer end" }, _events);
    }

    [Fact]
    public void An_empty_sequence_completes_on_its_first_update_and_fires_its_callbacks()
    {
        int completed = 0;
        Tweens.Sequence().AppendCallback(Note("only")).OnCompleted(() => completed++);
        // The timeline has zero length, so a single short update both fires the callback and
        // completes the sequence.
        Step(0.016f);
        Assert.Equal(new[] { "only" }, _events);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_child_whose_target_is_destroyed_is_skipped_and_the_rest_plays_on()
    {
        var target = new FakeLiveObject();
        int childUpdates = 0;
        Tweens.Sequence()
            .Join(Tweens.To(() => target.Value, v => target.Value = v, 10f, 1f).WithTarget(target).OnUpdated(() => childUpdates++))
            .Join(TweenA());
        Step(0.25f);
        // The target dies between two updates. From here on neither the getter, the setter nor the
        // update callback may run, while A goes on to its end.
        target.IsAlive = false;
        int before = childUpdates;
        Step(1f);
        Assert.False(target.TouchedWhileDead);
        Assert.Equal(before, childUpdates);
        Assert.Equal(10f, _a);
    }

    [Fact]
    public void A_sequence_whose_target_is_destroyed_stops_without_callbacks()
    {
        var target = new FakeLiveObject();
        int completed = 0;
        // Both callbacks raise the same counter, so zero proves that neither of them fired.
        Tweens.Sequence().Append(TweenA()).AppendCallback(() => completed++).WithTarget(target).OnCompleted(() => completed++);
        Step(0.5f);
        target.IsAlive = false;
        Step(1f);
        Assert.Equal(5f, _a, 4);
        Assert.Equal(0, completed);
        Assert.Equal(0, Runner.ActiveCount);
    }

    [Fact]
    public void Children_cannot_be_controlled_on_their_own()
    {
        var child = TweenA();
        Tweens.Sequence().Append(child);
        // Both calls are refused with a warning, because a child's time is controlled by its
        // sequence.
        child.Stop();
        child.Pause();
        Step(0.5f);
        Assert.Equal(5f, _a, 4);
        Assert.True(child.IsPlaying);
        Assert.True(Logged.Contains("belongs to a sequence"));
    }

    [Fact]
    public void An_endless_child_plays_once_inside_its_sequence()
    {
        int completed = 0;
        // Left endless, A would keep B from starting; reduced to one play, the timeline is 2 s
        // long.
        Tweens.Sequence().Append(TweenA().WithLoops(-1)).Append(TweenB()).OnCompleted(() => completed++);
        Step(2f);
        Assert.Equal((10f, 10f), (_a, _b));
        Assert.Equal(1, completed);
        Assert.True(Logged.Contains("plays once there"));
    }

    /// <summary>
    /// Names of the cases in the switch below, where an unlisted name would reach the assertions
    /// without any bad addition.
    /// </summary>
    public static TheoryData<string> BadAdditions => new() { "null", "itself", "twice", "started", "stopped", "cycle", "after start" };

    [Theory]
    [MemberData(nameof(BadAdditions))]
    public void Unusable_additions_are_ignored_with_a_warning(string which)
    {
        var sequence = Tweens.Sequence();
        switch (which)
        {
            case "null": sequence.Append(null!); break;
            case "itself": sequence.Append(sequence); break;
            case "twice":
            {
                var shared = TweenB();
                Tweens.Sequence().Append(shared);
                sequence.Join(shared);
                break;
            }
            case "started":
            {
                var running = TweenB();
                Step(0.1f);
                // The step that starts the tween also updates the first sequence, so a fresh one
                // is needed to make the tween the reason for the refusal.
                sequence = Tweens.Sequence();
                sequence.Append(running);
                break;
            }
            case "stopped":
            {
                var stopped = TweenB();
                stopped.Stop();
                sequence.Insert(0f, stopped);
                break;
            }
            case "cycle":
            {
                var inner = Tweens.Sequence();
                sequence.Append(inner);
                // Refused because the outer sequence already holds the inner one. Both are empty,
                // so the duration check below holds here too.
                inner.Append(sequence);
                break;
            }
            case "after start":
                Step(0.1f);
                sequence.Append(TweenB());
                break;
        }
        Assert.True(Logged.Contains("ignored"));
        // A zero duration shows that the refused item took no room on the timeline.
        Assert.Equal(0f, sequence.Duration);
    }

    [Fact]
    public void A_rejected_tween_keeps_playing_on_its_own()
    {
        var sequence = Tweens.Sequence();
        Step(0.1f);
        sequence.Append(TweenB());
        // The refusal leaves the tween with the runner, so half a second moves it halfway.
        Step(0.5f);
        Assert.Equal(5f, _b, 4);
    }
}
