/*
 * Plays clips on a LegacyAnimationPlayer and reads the result from the object's position, the
 * state weights or a rig's hips. Most clips slide the object along X in proportion to clip time,
 * so X shows directly which moment of the clip was sampled. Setup supplies a fresh runtime and a
 * player with two such clips, and tests add others before playing them. Playback moves only as the
 * runtime runs frames.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Animation;

public class LegacyPlayerTests
{
    // Moves the object along X from 0 to `reach` over the clip.
    private static LegacyAnimationClip Slide(string name, float reach, WrapMode wrap, float length = 1f) =>
        new(name, length, wrap, u => new TransformSample(new Vector3(reach * u, 0f, 0f), Quaternion.Identity));

    private static (EngineRuntime, LegacyAnimationPlayer) Setup()
    {
        var rt = TestEngine.Create();
        var player = new SceneObject("chest").AddComponent<LegacyAnimationPlayer>();
        // Both clips last one second, so X equals the seconds played for "Opening" and ten times
        // that for "Far", up to the clip's end.
        player.AddClip(Slide("Opening", 1f, WrapMode.Once));
        player.AddClip(Slide("Far", 10f, WrapMode.ClampForever));
        return (rt, player);
    }

    [Fact]
    public void Play_runs_a_clip_to_its_end_and_a_once_clip_stops_there_leaving_its_last_frame()
    {
        var (rt, player) = Setup();
        Assert.True(player.Play("Opening"));
        rt.RunSeconds(0.5);
        Assert.True(player.IsPlaying("Opening"));
        Assert.Equal(0.5f, player.Transform.LocalPosition.X, 2);
        // Brings the total to 1.1 s, past the one-second clip, so frame rounding cannot leave it
        // just short of its end.
        rt.RunSeconds(0.6);
        Assert.False(player.IsPlaying("Opening"));
        Assert.Equal(1f, player.Transform.LocalPosition.X, 3);
    }

    [Theory]
    [InlineData(WrapMode.Loop, 2.25f, 0.25f, true)]
    [InlineData(WrapMode.PingPong, 1.25f, 0.75f, true)]
    [InlineData(WrapMode.PingPong, 2.25f, 0.25f, true)]
    [InlineData(WrapMode.ClampForever, 3f, 1f, true)]
    [InlineData(WrapMode.Once, 3f, 1f, false)]
    public void Wrap_modes_map_play_time_onto_the_clip(WrapMode wrap, float seconds, float expected, bool playing)
    {
        var (rt, player) = Setup();
        player.AddClip(Slide("Test", 1f, wrap));
        player.Play("Test");
        // With a length and reach of 1, X is the wrapped clip time. Ping-pong at 1.25 s is a
        // quarter into the backward pass, so 0.75; at 2.25 s it runs forward again, at 0.25. Clamp
        // and once both rest at 1, but only the clamped clip still counts as playing.
        rt.RunSeconds(seconds);
        Assert.Equal(expected, player.Transform.LocalPosition.X, 2);
        Assert.Equal(playing, player.IsPlaying("Test"));
    }

    [Fact]
    public void Cross_fade_weights_sum_to_one_throughout_and_the_old_clip_stops_at_the_end()
    {
        var (rt, player) = Setup();
        // A reach of 0 keeps the object still, as only the weights matter here.
        player.AddClip(Slide("A", 0f, WrapMode.Loop));
        player.AddClip(Slide("B", 0f, WrapMode.Loop));
        player.AddClip(Slide("C", 0f, WrapMode.Loop));
        player.Play("A");
        rt.RunFrames(5);
        player.CrossFade("B", 0.5f);
        rt.RunFrames(10);
        player.CrossFade("C", 0.5f); // a fade from a fade: A and B give way together
        for (int i = 0; i < 40; i++)
        {
            rt.RunFrame(TestEngine.Step);
            // Only enabled states are summed: a clip that has faded out must be disabled, and the
            // remaining ones must still make up the whole.
            float sum = player.States.Where(s => s.Enabled).Sum(s => s.Weight);
            Assert.Equal(1f, sum, 4);
        }
        Assert.Equal(1f, player["C"]!.Weight);
        Assert.False(player.IsPlaying("A"));
        Assert.False(player.IsPlaying("B"));
    }

    [Fact]
    public void A_cross_fade_blends_placements_by_weight()
    {
        var (rt, player) = Setup();
        player.AddClip(new LegacyAnimationClip("Here", 1f, WrapMode.Loop, _ => new TransformSample(Vector3.Zero, Quaternion.Identity)));
        player.AddClip(new LegacyAnimationClip("There", 1f, WrapMode.Loop, _ => new TransformSample(new Vector3(4f, 0f, 0f), Quaternion.Identity)));
        player.Play("Here");
        rt.RunFrame(TestEngine.Step);
        player.CrossFade("There", 1f);
        rt.RunSeconds(0.5);
        float w = player["There"]!.Weight;
        Assert.InRange(w, 0.45f, 0.55f);
        // "Here" sits at the origin, so the blend is 4 times the weight of "There": a weight of
        // 0.5 gives X = 2. The measured weight is used because whole frames need not land exactly
        // on half the fade.
        Assert.Equal(4f * w, player.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void State_speed_and_normalised_time_control_playback()
    {
        var (rt, player) = Setup();
        player.Play("Far");
        var state = player["Far"]!;
        state.Speed = 2f;
        rt.RunSeconds(0.25);
        // Twice the speed for 0.25 s covers half of the one-second clip.
        Assert.Equal(0.5f, state.NormalizedTime, 2);
        state.NormalizedTime = 0.1f;
        // At speed 0 the frame must still sample the pose. Time 0.1 on a reach of 10 gives X = 1,
        // whereas skipping the sample would leave the object near 5.
        state.Speed = 0f;
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(1f, player.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void Unknown_clip_names_are_logged_once_and_change_nothing()
    {
        var (rt, player) = Setup();
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            player.Play("Opening");
            Assert.False(player.Play("Closing"));
            Assert.False(player.CrossFade("Closing"));
            Assert.Null(player["Closing"]);
            Assert.True(player.IsPlaying("Opening"));
            // Play, CrossFade and the indexer all looked up the missing name, yet share one
            // message.
            Assert.Equal(1, log.Count("'Closing'"));
            player.Stop();
            Assert.False(player.IsPlayingAny);
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void Pose_clips_drive_the_rig_on_the_same_object()
    {
        var rt = TestEngine.Create();
        var rig = HumanoidRig.Create("companion", withParts: false);
        // The automatic clip is named before any clip exists, so the player has to find it among
        // those added afterwards.
        var player = rig.SceneObject.AddComponent<LegacyAnimationPlayer>(p => p.PlayAutomatically = "IdleBag");
        player.AddClip(LegacyAnimationClip.FromPose("IdleBag", PoseNames.Idle));
        player.AddClip(LegacyAnimationClip.FromPose("Crouch", PoseNames.Crouch));
        rt.RunFrames(3);
        Assert.True(player.IsPlaying("IdleBag"));
        float standing = rig.Hips!.Position.Y;
        player.CrossFade("Crouch", 0.3f);
        rt.RunSeconds(1.0);
        Assert.True(rig.Hips.Position.Y < standing - 0.3f);
    }
}
