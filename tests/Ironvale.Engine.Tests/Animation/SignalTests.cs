/*
 * Checks the signals an Animator raises while its grenade throw plays. One signal can reach
 * listeners three ways: through the Signal event, through a handler given to Subscribe, and
 * through a method of the same name on a component of the same object. The tests start the pose,
 * run the engine for a set time and then look at what was raised and when. The pose lasts 1.4
 * seconds, with the release at 0.45 of it and the end at 0.95, so a run of two seconds passes
 * both.
 */
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Animation;

public class SignalTests
{
    /// <summary>
    /// Nothing in the test calls these private methods directly. The Animator finds them by the
    /// signal's name, so renaming one would break the link without a compile error. Each call also
    /// notes the Animator's time at that moment.
    /// </summary>
    private sealed class Thrower : Component
    {
        public readonly List<string> Calls = new();
        public readonly List<float> At = new();
        public Animator? Animator;
        private void ThrowGernade() { Calls.Add(nameof(ThrowGernade)); At.Add(Animator!.NormalizedTime); }
        private void ThrowGernadeEnd() { Calls.Add(nameof(ThrowGernadeEnd)); At.Add(Animator!.NormalizedTime); }
    }

    [Fact]
    public void The_throw_raises_release_then_end_at_their_times_once_per_play()
    {
        var rt = TestEngine.Create();
        var obj = new SceneObject("enemy");
        var a = obj.AddComponent<Animator>();
        var thrower = obj.AddComponent<Thrower>(t => t.Animator = obj.GetComponent<Animator>());
        var events = new List<string>();
        a.Signal += events.Add;
        int releases = 0;
        a.Subscribe(AnimationSignals.ThrowGernade, () => releases++);

        a.SetBool("IsGernade", true);
        // The marks fall at 0.63 and 1.33 seconds. The flag stays on beyond the end of the pose,
        // which shows that holding it does not raise the signals again.
        rt.RunSeconds(2.0);
        a.SetBool("IsGernade", false);
        rt.RunSeconds(0.5);

        Assert.Equal(new[] { "ThrowGernade", "ThrowGernadeEnd" }, events);
        Assert.Equal(new[] { "ThrowGernade", "ThrowGernadeEnd" }, thrower.Calls);
        Assert.Equal(1, releases);
        // Raised in the update that passes the mark, so within one frame's worth of it.
        float frame = (float)TestEngine.Step / 1.4f;
        Assert.InRange(thrower.At[0], 0.45f, 0.45f + frame + 1e-4f);
        Assert.InRange(thrower.At[1], 0.95f, 0.95f + frame + 1e-4f);

        // After the pose has been left for half a second, a new play must raise both signals
        // again.
        events.Clear();
        a.SetBool("IsGernade", true);
        rt.RunSeconds(2.0);
        Assert.Equal(new[] { "ThrowGernade", "ThrowGernadeEnd" }, events);
    }

    [Fact]
    public void Leaving_the_pose_early_raises_no_later_signal()
    {
        var rt = TestEngine.Create();
        var a = new SceneObject("enemy").AddComponent<Animator>();
        var events = new List<string>();
        a.Signal += events.Add;
        a.SetBool("IsGernade", true);
        rt.RunSeconds(0.3); // before the release at 0.63 s
        a.SetBool("IsGernade", false);
        rt.RunSeconds(2.0);
        Assert.Empty(events);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_other_handlers_still_run()
    {
        var rt = TestEngine.Create();
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var a = new SceneObject("enemy").AddComponent<Animator>();
            int ends = 0;
            // The exception must stay inside the signal dispatch. If it escaped, the update would
            // stop and the end signal, due 0.7 seconds later, would not be counted.
            a.Subscribe(AnimationSignals.ThrowGernade, () => throw new InvalidOperationException("boom"));
            a.Subscribe(AnimationSignals.ThrowGernadeEnd, () => ends++);
            // A trigger starts the same throw here, without a flag to switch off afterwards.
            a.SetTrigger("throw");
            rt.RunSeconds(2.0);
            Assert.Equal(1, ends);
            Assert.True(log.Contains("boom"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_frozen_animator_raises_nothing_and_holds_its_time()
    {
        var rt = TestEngine.Create();
        var a = new SceneObject("enemy").AddComponent<Animator>();
        var events = new List<string>();
        a.Signal += events.Add;
        a.SetBool("IsGernade", true);
        rt.RunSeconds(0.3);
        // With speed 0 the time must hold exactly, hence the comparison without tolerance. The two
        // seconds that follow would otherwise carry the pose past both marks.
        a.Speed = 0f;
        float t = a.NormalizedTime;
        rt.RunSeconds(2.0);
        Assert.Equal(t, a.NormalizedTime);
        Assert.Empty(events);
    }
}
