/*
 * Checks how an Animator stores its parameters: plain values, unknown names, rejected numbers,
 * one-shot triggers and damped floats. Each test creates the engine first and then an animator on
 * the default controller. Trigger tests must run frames, because the update is what consumes or
 * expires a trigger. Float tests run none, since a damped SetFloat advances the value by the time
 * step passed to it.
 */
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Animation;

public class AnimatorParameterTests
{
    /// <summary>
    /// No controller is assigned, so the tests rely on the parameter names that the default one
    /// declares.
    /// </summary>
    private static Animator NewAnimator() => new SceneObject("enemy").AddComponent<Animator>();

    [Fact]
    public void Each_kind_of_parameter_reads_back_what_was_set()
    {
        TestEngine.Create();
        var a = NewAnimator();
        a.SetBool("IsRun", true);
        a.SetFloat("RunType", 0.75f);
        a.SetInteger("idleVariant", 2);
        Assert.True(a.GetBool("IsRun"));
        Assert.Equal(0.75f, a.GetFloat("RunType"));
        Assert.Equal(2, a.GetInteger("idleVariant"));
        a.SetTrigger("hit");
        Assert.True(a.IsTriggerSet("hit"));
        a.ResetTrigger("hit");
        Assert.False(a.IsTriggerSet("hit"));
    }

    [Fact]
    public void Unknown_names_read_as_zero_and_are_logged_once_per_name()
    {
        TestEngine.Create();
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var a = NewAnimator();
            for (int i = 0; i < 5; i++)
            {
                // Ten writes of two kinds plus the read below must give one message, so the
                // logging goes by name and not by call or type.
                a.SetBool("IsFlying", true);
                a.SetFloat("IsFlying", 3f);
            }
            Assert.False(a.GetBool("IsFlying"));
            Assert.Equal(0f, a.GetFloat("Altitude"));
            Assert.Equal(1, log.Count("'IsFlying'"));
            Assert.Equal(1, log.Count("'Altitude'"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Values_that_are_not_numbers_are_refused()
    {
        TestEngine.Create();
        var a = NewAnimator();
        a.SetFloat("vertical", 0.4f);
        a.SetFloat("vertical", float.NaN);
        // The damped overload has to refuse bad input as well; the exact 0.4 below shows that
        // neither call touched the stored value.
        a.SetFloat("vertical", float.PositiveInfinity, 0.2f, 0.016f);
        Assert.Equal(0.4f, a.GetFloat("vertical"));
    }

    [Fact]
    public void A_trigger_is_consumed_by_the_update_that_starts_its_pose_and_fires_once()
    {
        var rt = TestEngine.Create();
        var a = NewAnimator();
        rt.RunFrame(TestEngine.Step);
        a.SetTrigger("hit");
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(PoseNames.Hit, a.CurrentPose);
        Assert.False(a.IsTriggerSet("hit"));
        rt.RunFrames(60);
        Assert.Equal(PoseNames.Locomotion, a.CurrentPose);
    }

    [Fact]
    public void A_trigger_no_rule_takes_expires_after_one_update()
    {
        var rt = TestEngine.Create();
        var a = NewAnimator();
        a.SetBool("dead", true);
        rt.RunFrame(TestEngine.Step);
        a.SetTrigger("Roll"); // death outranks the roll
        rt.RunFrame(TestEngine.Step);
        Assert.False(a.IsTriggerSet("Roll"));
        // With death out of the way, a trigger that had been kept would start the roll on this
        // update.
        a.SetBool("dead", false);
        rt.RunFrame(TestEngine.Step);
        Assert.NotEqual(PoseNames.Roll, a.CurrentPose);
    }

    [Fact]
    public void A_trigger_set_before_every_update_plays_its_pose_once()
    {
        var rt = TestEngine.Create();
        var a = NewAnimator();
        int landings = 0;
        a.Subscribe(AnimationSignals.Landed, () => landings++);
        for (int i = 0; i < 240; i++)
        {
            a.SetTrigger("Roll");
            rt.RunFrame(TestEngine.Step);
        }
        // A second completed roll would raise a second landing, so setting the trigger again each
        // frame must not replay the pose.
        Assert.Equal(1, landings);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.5f)]
    public void A_damped_float_covers_63_percent_in_one_damp_time_never_overshoots_and_arrives(float dampTime)
    {
        TestEngine.Create();
        var a = NewAnimator();
        const float dt = 1f / 60f;
        // Gives 12 steps for 0.2 s and 30 for 0.5 s, one damp time in both cases, where 1 -
        // exp(-1) is about 0.632.
        int steps = (int)MathF.Round(dampTime / dt);
        float previous = 0f;
        for (int i = 0; i < steps; i++)
        {
            a.SetFloat("vertical", 1f, dampTime, dt);
            float v = a.GetFloat("vertical");
            Assert.True(v >= previous && v <= 1f);
            previous = v;
        }
        Assert.Equal(1f - MathF.Exp(-steps * dt / dampTime), a.GetFloat("vertical"), 3);
        Assert.InRange(a.GetFloat("vertical"), 0.62f, 0.645f);
        for (int i = 0; i < 600; i++) a.SetFloat("vertical", 1f, dampTime, dt);
        // Exponential damping only approaches its target, so this exact comparison needs the value
        // to settle on 1 in the end.
        Assert.Equal(1f, a.GetFloat("vertical"));
    }

    [Fact]
    public void A_damped_float_does_not_depend_on_how_the_time_is_sliced()
    {
        TestEngine.Create();
        var fine = NewAnimator();
        var coarse = NewAnimator();
        // Both animators cover 0.3 s, so both should reach 1 - exp(-1.5), about 0.777. A plain
        // step of dt / dampTime would fail: 1 - 0.95^30 is about 0.785, but 1 - 0.5^3 is 0.875.
        for (int i = 0; i < 30; i++) fine.SetFloat("vertical", 1f, 0.2f, 0.01f);
        for (int i = 0; i < 3; i++) coarse.SetFloat("vertical", 1f, 0.2f, 0.1f);
        Assert.Equal(fine.GetFloat("vertical"), coarse.GetFloat("vertical"), 4);
    }
}
