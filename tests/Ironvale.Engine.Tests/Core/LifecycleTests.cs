/*
 * Pins down when component callbacks run: creation, enabling, first frame, the repeating phases,
 * disabling and destruction. Tests create an engine, attach probes that write their callbacks to a
 * shared journal, run frames by hand and compare the journal's order with the expected one.
 * Because scene objects are made without naming an engine, TestEngine.Create has to come first.
 * Later tests add routines, tweens, input, UI and scene loading to the same frame, so a reordering
 * of phases shows up here.
 */
using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_component_on_an_active_object_is_created_and_enabled_at_once_and_starts_next_frame()
    {
        var rt = TestEngine.Create();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        // The journal is handed over in the configure callback because the creation and enabling
        // entries are written before AddComponent returns.
        obj.AddComponent<Probe>(p => p.Journal = journal);
        Assert.Equal(new[] { "probe:created", "probe:enabled" }, journal);

        journal.Clear();
        rt.RunFrame(0.02);
        // Physics comes before the first-frame phase, so a new component's first step waits for the next frame.
        Assert.Equal(new[] { "probe:first", "probe:frame", "probe:late" }, journal);

        journal.Clear();
        rt.RunFrame(0.02);
        Assert.Equal(new[] { "probe:physics", "probe:frame", "probe:late" }, journal);
    }

    [Fact]
    public void Configure_runs_before_creation_so_the_component_sees_its_fields()
    {
        TestEngine.Create();
        string? seen = null;
        new SceneObject("a").AddComponent<Probe>(p =>
        {
            p.Label = "configured";
            // The label is captured from inside the creation callback, so setting the fields any
            // later would leave seen with another value.
            p.OnCreatedAction = x => seen = x.Label;
        });
        Assert.Equal("configured", seen);
    }

    [Fact]
    public void An_object_activated_during_a_frame_is_created_then_but_updates_from_the_next_frame()
    {
        var rt = TestEngine.Create();
        var journal = new List<string>();
        var late = new SceneObject("late");
        // Deactivating before the component is added keeps it uncreated, which the empty journal
        // confirms.
        late.SetActive(false);
        late.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "B"; });
        Assert.Empty(journal);

        new SceneObject("trigger").AddComponent<Probe>(p =>
        {
            p.Journal = journal;
            p.Label = "A";
            p.OnFrameAction = _ => late.SetActive(true);
        });
        // Drops the trigger's own creation and enabling entries, which went into the same journal.
        journal.Clear();

        rt.RunFrame(TestEngine.Step);
        // B is created and enabled inside A's frame callback, ahead of A:late, but takes no
        // further part in the running frame, not even in its late phase.
        Assert.Equal(new[] { "A:first", "A:frame", "B:created", "B:enabled", "A:late" }, journal);

        journal.Clear();
        rt.RunFrame(TestEngine.Step);
        // B:first comes before A:frame although A was in the scene earlier, because the
        // first-frame phase finishes before the frame phase begins. Physics entries are filtered
        // out so that the comparison covers just the other phases.
        Assert.Equal(new[] { "B:first", "A:frame", "B:frame", "A:late", "B:late" }, journal.Where(e => !e.EndsWith(":physics")));
    }

    [Fact]
    public void A_component_added_to_an_inactive_object_is_created_only_when_the_object_becomes_active()
    {
        var rt = TestEngine.Create();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // The child itself is left active; its inactive parent alone holds back creation.
        var child = new SceneObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>(p => p.Journal = journal);
        rt.RunFrames(3);
        Assert.Empty(journal);
        Assert.False(probe.IsActiveAndEnabled);

        parent.SetActive(true);
        Assert.Equal(new[] { "probe:created", "probe:enabled" }, journal);
    }

    [Fact]
    public void A_disabled_component_is_created_but_not_enabled()
    {
        var rt = TestEngine.Create();
        var journal = new List<string>();
        // Disabling inside configure takes effect before the component would be enabled, so only
        // the creation entry appears, even after two frames.
        var probe = new SceneObject("a").AddComponent<Probe>(p => { p.Journal = journal; p.Enabled = false; });
        rt.RunFrames(2);
        Assert.Equal(new[] { "probe:created" }, journal);

        probe.Enabled = true;
        rt.RunFrame(TestEngine.Step);
        // The first-frame callback waited for the component to be enabled; the two frames that
        // passed while it was disabled did not use it up.
        Assert.Equal(new[] { "probe:created", "probe:enabled", "probe:first", "probe:frame", "probe:late" }, journal);
    }

    [Fact]
    public void Deactivating_a_parent_disables_childrens_components_and_ends_their_routines()
    {
        var rt = TestEngine.Create();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>(p => p.Journal = journal);
        int ticks = 0;
        var handle = probe.StartRoutine(Count());
        rt.RunFrames(3);
        Assert.True(handle.IsRunning);
        // Remembers the count while the routine still runs, so that any later tick, including one
        // after reactivation, can be noticed.
        int before = ticks;

        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(new[] { "probe:disabled" }, journal);
        // The routine ends within the SetActive call itself, without waiting for another frame.
        Assert.False(handle.IsRunning);
        Assert.False(child.ActiveInHierarchy);
        // Only the effective state follows the parent. The child's own flag stays true, which is
        // why reactivating the parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        rt.RunFrames(3);
        Assert.Equal(before, ticks);

        // Coming back enables again but neither re-creates nor re-runs the first frame.
        journal.Clear();
        parent.SetActive(true);
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(new[] { "probe:enabled", "probe:frame", "probe:late" }, journal);
        Assert.Equal(before, ticks); // the routine stays ended

        IEnumerator Count()
        {
            while (true) { ticks++; yield return null; }
        }
    }

    [Fact]
    public void Destroy_happens_at_the_end_of_the_frame_children_included_and_only_once()
    {
        var rt = TestEngine.Create();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        parent.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "P"; });
        var child = new SceneObject("child", parent.Transform);
        child.AddComponent<Probe>(p => { p.Journal = journal; p.Label = "C"; });
        rt.RunFrame(TestEngine.Step);

        journal.Clear();
        SceneObject.Destroy(parent);
        // The second request must have no effect: the journal below holds a single disabled and a
        // single destroyed entry per component.
        SceneObject.Destroy(parent);
        // Destroy only schedules. The object stays alive and still gets its frame and late
        // callbacks in the coming frame.
        Assert.True(parent.IsAlive);
        rt.RunFrame(TestEngine.Step);
        // Teardown goes through the hierarchy in two passes: parent and child are both disabled
        // before either is destroyed, so a destroy callback runs when the whole branch is already
        // disabled.
        Assert.Equal(new[] { "P:frame", "C:frame", "P:late", "C:late", "P:disabled", "C:disabled", "P:destroyed", "C:destroyed" }, journal.Where(e => !e.EndsWith(":physics")));
        Assert.False(parent.IsAlive);
        Assert.False(child.IsAlive);
        Assert.DoesNotContain(parent, rt.ActiveScene.RootObjects);

        journal.Clear();
        rt.RunFrames(2);
        Assert.Empty(journal);
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_game_time()
    {
        var rt = TestEngine.Create();
        var obj = new SceneObject("shell");
        SceneObject.Destroy(obj, 1f);
        // 55 frames make about 0.92 s and the next 10 bring it to about 1.08 s. Staying clear of
        // exactly 1 s keeps rounding in the summed time from deciding the result.
        rt.RunFrames(55, 1.0 / 60);
        Assert.True(obj.IsAlive);
        rt.RunFrames(10, 1.0 / 60);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void A_component_can_be_destroyed_on_its_own()
    {
        var rt = TestEngine.Create();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        var probe = obj.AddComponent<Probe>(p => p.Journal = journal);
        // Destroying the component and not its object must leave the object alive, merely without
        // the component.
        SceneObject.Destroy(probe);
        rt.RunFrame(TestEngine.Step);
        Assert.Contains("probe:destroyed", journal);
        Assert.Null(obj.GetComponent<Probe>());
        Assert.True(obj.IsAlive);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_the_others_still_run()
    {
        var rt = TestEngine.Create();
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var journal = new List<string>();
            // The faulty probe is added before the good one, so the good one's entries show that
            // the exception did not cut the phase short.
            new SceneObject("bad").AddComponent<Probe>(p => { p.Label = "bad"; p.OnFrameAction = _ => throw new InvalidOperationException("boom"); });
            new SceneObject("good").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "good"; });
            rt.RunFrames(2);
            Assert.Equal(2, journal.Count(s => s == "good:frame"));
            // One message per frame: the throwing component is not switched off after its first
            // fault, and the log names it as 'bad'.
            Assert.Equal(2, log.Count("boom"));
            Assert.True(log.Contains("'bad'"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Re_enabling_inside_the_update_phase_does_not_update_a_component_twice()
    {
        var rt = TestEngine.Create();
        var journal = new List<string>();
        var target = new SceneObject("t").AddComponent<Probe>(p => { p.Journal = journal; p.Label = "T"; });
        // The toggler was added after the target, so the target has already had its frame callback
        // when it is switched off and on. Being enabled again must not put it back into the phase
        // in progress.
        new SceneObject("toggler").AddComponent<Probe>(p => p.OnFrameAction = _ => { target.Enabled = false; target.Enabled = true; });
        rt.RunFrame(TestEngine.Step);
        journal.Clear();
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(1, journal.Count(s => s == "T:frame"));
    }

    private sealed class OrderProbe : Component
    {
        public readonly List<string> Journal = new();
        protected internal override void OnInput() => Journal.Add("input");
        protected internal override void OnPhysicsStep() => Journal.Add("physics");
        protected internal override void OnFrame() => Journal.Add("frame");
        protected internal override void OnLateFrame() => Journal.Add("late");

        /// <summary>
        /// Yielding null hands control back until the next frame, giving one "routine" entry per
        /// frame.
        /// </summary>
        public IEnumerator EveryFrame()
        {
            while (true) { Journal.Add("routine"); yield return null; }
        }
    }

    private sealed class JournalInput(List<string> journal) : IInputSystem
    {
        public void Sample() => journal.Add("sample");
        /// <summary>
        /// Records whether a UI was passed in, so the expected "settle" entry also proves that the
        /// runtime hands its UI to the input system.
        /// </summary>
        public void Settle(IUiSystem? ui) => journal.Add(ui != null ? "settle" : "settle without UI");
    }

    private sealed class JournalUi(List<string> journal) : IUiSystem
    {
        public void ProcessPointers() => journal.Add("pointers");
    }

    /// <summary>
    /// Destroyed in the measured frame to mark where deferred destruction falls in relation to the
    /// scene switch.
    /// </summary>
    private sealed class Victim : Component
    {
        public List<string>? Journal;
        protected internal override void OnDestroyed() => Journal?.Add("destroyed");
    }

    [Fact]
    public void The_frame_runs_its_phases_in_the_documented_order()
    {
        var rt = TestEngine.Create();
        rt.Scenes.Register(0, "Next", _ => { });
        var probe = new SceneObject("order").AddComponent<OrderProbe>();
        // The measured frame replaces the scene, and this keeps the probe's object from going away
        // with the old one.
        probe.SceneObject.KeepAcrossLoads();
        probe.StartRoutine(probe.EveryFrame());
        rt.Input = new JournalInput(probe.Journal);
        rt.Ui = new JournalUi(probe.Journal);
        // A warm-up frame gets the first-frame phase out of the way. Without it the measured frame
        // would have no physics entry, since a new component's physics starts one frame later.
        rt.RunFrame(0.02);
        probe.Journal.Clear();

        Tweens.DelayedCall(0f, () => probe.Journal.Add("tween"));
        var victim = new SceneObject("victim").AddComponent<Victim>(v => v.Journal = probe.Journal);
        rt.SceneLoaded += _ => probe.Journal.Add("scene");
        SceneObject.Destroy(victim.SceneObject);
        // Loading is only requested here. The switch comes at the end of the next frame, after
        // pending destruction, as "destroyed" before "scene" shows.
        var load = rt.Scenes.LoadAsync("Next");
        Assert.False(load.IsDone);
        rt.RunFrame(0.02);
        Assert.Equal(new[] { "sample", "pointers", "settle", "input", "physics", "frame", "routine", "tween", "late", "destroyed", "scene" }, probe.Journal);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
    }

    [Fact]
    public void Tweens_advance_in_the_frame_loop_and_unscaled_ones_ignore_a_paused_clock()
    {
        var rt = TestEngine.Create();
        var t = new SceneObject("panel").Transform;
        float scaled = 0f, unscaled = 0f;
        Tweens.To(() => scaled, v => scaled = v, 1f, 1f);
        Tweens.To(() => unscaled, v => unscaled = v, 1f, 1f).WithTimeBase(TimeBase.Unscaled);
        // At time scale 0 the scaled tween must not move at all, while the unscaled one gets about
        // halfway through its single second.
        rt.Time.TimeScale = 0f;
        rt.RunSeconds(0.5);
        Assert.Equal(0f, scaled);
        Assert.InRange(unscaled, 0.4f, 0.6f);

        // A tween on an object that goes away with its scene just stops.
        rt.Scenes.Register(0, "Other", _ => { });
        float moved = 0f;
        // The setter reads the transform's position, so the tween has to stop once its target is
        // gone. Running 1.2 s goes beyond its 1 s duration; had it carried on, moved would have
        // ended at 1.
        Tweens.To(() => moved, v => { moved = v; _ = t.Position; }, 1f, 1f).WithTarget(t).WithTimeBase(TimeBase.Unscaled);
        rt.Scenes.Load("Other");
        rt.RunSeconds(1.2);
        Assert.False(t.IsAlive);
        Assert.Equal(0f, moved, 2);
    }
}
