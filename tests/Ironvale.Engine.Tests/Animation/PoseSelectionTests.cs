/*
 * Checks which pose an Animator picks from its parameters, and how that pose fades in, holds and
 * ends. Setup creates the runtime before the animator and swaps in a controller when a test brings
 * its own. Tests set parameters first and then run a frame, since the choice is made in the
 * update. The allocation test calls Advance directly instead, so that only the animator's work is
 * measured.
 */
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Animation;

public class PoseSelectionTests
{
    private static (EngineRuntime, Animator) Setup(AnimatorController? controller = null)
    {
        var rt = TestEngine.Create();
        var a = new SceneObject("soldier").AddComponent<Animator>();
        if (controller != null) a.Controller = controller;
        return (rt, a);
    }

    /// <summary>
    /// Each row holds space-separated parameters and the pose expected after one frame. A bare name
    /// is a bool or trigger to set, and name=number is a float. Rows with several names check
    /// priority: "dead IsShooting IsRun" must give death, whatever the order of the words.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "", PoseNames.Locomotion },
        { "dead", PoseNames.Death },
        { "IsHited HitType=1", PoseNames.Death },
        { "IsHited HitType=0", PoseNames.Hit },
        { "IsShooting", PoseNames.Shoot },
        { "shoot", PoseNames.Shoot },
        { "IsGernade", PoseNames.ThrowGrenade },
        { "IsRun RunType=0", PoseNames.Run },
        { "IsRun RunType=1", PoseNames.InjuredRun },
        { "injured speed=1", PoseNames.InjuredRun },
        { "injured speed=0.3", PoseNames.Locomotion },
        { "IsWalk", PoseNames.Walk },
        { "IsWalking", PoseNames.Walk },
        { "IsIdel IdelType=0", PoseNames.Idle },
        { "IsIdel IdelType=1", PoseNames.IdleLookAround },
        { "IsIdel IdelType=2", PoseNames.IdleWeaponCheck },
        { "InTrigger", PoseNames.Sit },
        { "crouch", PoseNames.Crouch },
        { "isLeft", PoseNames.CanopyLeft },
        { "isRight", PoseNames.CanopyRight },
        { "isIdle", PoseNames.Canopy },
        { "falling", PoseNames.FreeFall },
        { "dead IsShooting IsRun", PoseNames.Death },
        { "IsShooting IsRun", PoseNames.Shoot },
        { "Para", PoseNames.Canopy },
        { "Roll", PoseNames.Roll },
        { "IsRun hit", PoseNames.Hit },
        { "dead hit", PoseNames.Death },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Parameters_select_the_pose(string parameters, string expected)
    {
        var (rt, a) = Setup();
        foreach (var item in parameters.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = item.Split('=');
            // The controller's own declaration decides which setter is used. "IsRun RunType=1"
            // sets a bool to true and a float to 1, which selects the injured run. A name that is
            // none of the three kinds throws, so a mistyped row fails instead of testing nothing.
            switch (a.Controller.GetParameterType(parts[0]))
            {
                case AnimatorParameterType.Bool: a.SetBool(parts[0], true); break;
                case AnimatorParameterType.Float: a.SetFloat(parts[0], float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture)); break;
                case AnimatorParameterType.Trigger: a.SetTrigger(parts[0]); break;
                default: throw new InvalidOperationException(item);
            }
        }
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(expected, a.CurrentPose);
    }

    [Fact]
    public void A_cross_fade_completes_in_its_time()
    {
        var (rt, a) = Setup();
        // Lets the starting pose settle, so the only transition measured is the one into shooting.
        rt.RunFrames(3);
        a.SetBool("IsShooting", true); // the shooting rule fades over 0.1 s
        rt.RunFrame(TestEngine.Step);
        Assert.True(a.IsInTransition);
        // With frames of 1/60 s, for example, the weight is about 0.17 after one frame and 0.83
        // after five, and it is held at 1 by the seventh.
        Assert.InRange(a.TransitionWeight, 0.1f, 0.25f);
        rt.RunFrames(4);
        Assert.True(a.IsInTransition);
        rt.RunFrames(2);
        Assert.False(a.IsInTransition);
        Assert.Equal(1f, a.TransitionWeight);
    }

    [Fact]
    public void The_death_pose_holds_and_ends_lying_down()
    {
        var (rt, a) = Setup();
        var rig = HumanoidRig.Create("soldier", a.Transform, withParts: false);
        a.SetBool("dead", true);
        rt.RunSeconds(2.0);
        Assert.Equal(PoseNames.Death, a.CurrentPose);
        var hips = rig.Hips!.Position;
        var head = rig.Head!.Position;
        rt.RunSeconds(3.0);
        Assert.Equal(PoseNames.Death, a.CurrentPose);
        // Exactly 1 means the clip stopped at its end; a looping pose would have wrapped.
        Assert.Equal(1f, a.NormalizedTime);
        Assert.True(Vector3Near(head, rig.Head.Position), "the body lies still");
        Assert.True(head.Y < 0.45f && hips.Y < 0.4f, $"head {head.Y:F2} and hips {hips.Y:F2} are near the ground");
    }

    [Fact]
    public void The_sky_diver_falls_opens_the_canopy_and_stands_after_rolling()
    {
        var (rt, a) = Setup(AnimatorController.SkyDiver());
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(PoseNames.FreeFall, a.CurrentPose);
        a.SetTrigger("Para");
        // The trigger is set only once, so the canopy has to hold by itself for the three seconds.
        rt.RunSeconds(3.0);
        Assert.Equal(PoseNames.Canopy, a.CurrentPose);
        a.SetTrigger("Roll");
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(PoseNames.Roll, a.CurrentPose);
        rt.RunSeconds(2.0);
        // Once the roll ends, the diver must neither fall again nor go back to the canopy,
        // although no parameter says that he has landed.
        Assert.Equal(PoseNames.Locomotion, a.CurrentPose);
    }

    [Fact]
    public void A_rule_naming_an_unknown_pose_logs_and_shows_the_idle()
    {
        // The sink is added before the controller is built, so a message logged while building it
        // would be caught too.
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            var c = new AnimatorController("Custom").AddBool("wave").AddRule(new PoseRule("WaveHello", new PoseCondition("wave", ConditionTest.IsTrue)));
            var (rt, a) = Setup(c);
            a.SetBool("wave", true);
            rt.RunFrame(TestEngine.Step);
            Assert.Equal(PoseNames.Idle, a.CurrentPose);
            Assert.True(log.Contains("'WaveHello'"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Theory]
    [InlineData("speed")]
    [InlineData("IsShooting")]
    [InlineData("IsGernade")]
    public void The_steady_pose_update_allocates_nothing(string parameter)
    {
        var (rt, a) = Setup();
        HumanoidRig.Create("soldier", a.Transform, withParts: false);
        if (parameter == "speed") a.SetFloat("speed", 0.7f); else a.SetBool(parameter, true);
        // Half a second of updates gets the 0.1 s shooting fade and any first-use allocations out
        // of the way before the mark is taken.
        for (int i = 0; i < 30; i++) a.Advance(1f / 60f);
        long before = TestEngine.AllocationMark();
        for (int i = 0; i < 200; i++)
        {
            a.SetFloat("vertical", 0.5f, 0.2f, 1f / 60f);
            a.Advance(1f / 60f);
        }
        // The counter covers this thread only, so tests running in parallel on other threads
        // cannot disturb it.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Compares by distance, as sampled positions may differ by rounding.
    /// </summary>
    private static bool Vector3Near(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => (a - b).Length() < 1e-4f;
}
