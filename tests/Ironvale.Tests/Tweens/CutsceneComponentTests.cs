/*
 * Steps an engine runtime frame by frame and checks what cutscene, timed-reveal and
 * sprite-animation components have done at chosen moments. The camera-shot tests get a Rig from
 * Shots, which leaves the root object inactive, so the tweener is configured and its ShotStarted
 * event is being recorded before the test switches the root on. Frames and Seconds then push the
 * runtime on, and the asserts read object state, recorded shots or counters. Tests that set
 * GameTime.TimeScale to zero show that the component under test keeps going while game time stands
 * still.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.UI;
using Xunit;

namespace Ironvale.Tests.Tweens;

/// <summary>Camera shots, random cutscenes, timed reveals and frame animations.</summary>
public class CutsceneComponentTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case gets a runtime of
    /// its own before its body builds any object.
    /// </summary>
    private readonly EngineRuntime _runtime = GameFixture.Create();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runtime.RunFrame(GameFixture.Frame);
    }

    /// <summary>
    /// Converts at 60 frames to the second and rounds a partial frame up: 6.5 s gives 390 frames,
    /// and 0.51 s (30.6) gives 31.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    private sealed class Rig
    {
        public required SceneObject Root;
        public required CutsceneTweener Tweener;
        public required Transform Camera;
        public required Image Fade;
        /// <summary>
        /// Shots and ShotTimes are filled together by the ShotStarted handler, so the same index in
        /// both describes the same start.
        /// </summary>
        public readonly List<int> Shots = new();
        public readonly List<float> ShotTimes = new();
    }

    private static Rig Shots(int count, float seconds, bool loop = false, bool random = false)
    {
        var root = new SceneObject("Cutscene");
        root.SetActive(false);
        var camera = new SceneObject("Camera", root.Transform);
        var canvas = new SceneObject("Overlay", root.Transform).AddComponent<Canvas>();
        var fade = UiFactory.Panel(canvas, 10f, 10f, name: "Fade");
        var shots = new Cutscene[count];
        for (int i = 0; i < count; i++)
        {
            var a = new SceneObject($"Start {i}", root.Transform).Transform;
            // Shot i travels from x = 100i to 100i + 50, so the camera's x tells which shot is
            // running: 0 to 50 for the first, 100 to 150 for the second. The gap of 50 between
            // them makes a cut show up as a jump.
            a.Position = new Vector3(i * 100f, 10f, 0f);
            var b = new SceneObject($"End {i}", root.Transform).Transform;
            b.Position = new Vector3(i * 100f + 50f, 10f, 0f);
            b.EulerAngles = new Vector3(0f, 90f, 0f);
            shots[i] = new Cutscene { startingTransform = a, endingTransform = b, duration = seconds };
        }
        var tweener = root.AddComponent<CutsceneTweener>(t =>
        {
            t.cameraObject = camera.Transform;
            t.fadeImage = fade;
            t.cutscenes = shots;
            t.isLoop = loop;
            t.isRandom = random;
        });
        var rig = new Rig { Root = root, Tweener = tweener, Camera = camera.Transform, Fade = fade };
        tweener.ShotStarted += i =>
        {
            rig.Shots.Add(i);
            rig.ShotTimes.Add(GameTime.UnscaledTime);
        };
        return rig;
    }

    [Theory]
    [InlineData(false, new[] { 0, 1, 2 })]
    [InlineData(true, new[] { 0, 1, 2, 0, 1, 2, 0 })]
    public void Shots_play_in_order_once_or_round_and_round(bool loop, int[] expected)
    {
        var rig = Shots(3, 1f, loop);
        rig.Root.SetActive(true);
        // Three shots of one second end at 3 s. With a loop, starts fall at about 0, 1, 2, 3, 4, 5
        // and 6 s, which is seven entries by 6.5 s; stopping on the half second keeps the count
        // clear of a shot boundary.
        Seconds(6.5f);
        Assert.Equal(expected, rig.Shots);
        // Played out without a loop, the cut-scene switches its own object off.
        Assert.Equal(loop, rig.Root.ActiveSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void A_random_start_shows_at_least_one_shot_and_every_later_one(int seed)
    {
        // The seed must be set before the root is switched on, so that the random first shot is
        // repeatable for each case.
        GameRandom.Seed(seed);
        var rig = Shots(4, 0.5f, random: true);
        rig.Root.SetActive(true);
        // Even a run from shot 0 takes only 4 x 0.5 = 2 s, so after 3 s the cutscene is over
        // whichever shot came first.
        Seconds(3f);
        Assert.NotEmpty(rig.Shots);
        // The recorded first index fixes the rest: a start at 2 must give Range(2, 2), that is 2
        // and 3, with no wrap back to 0.
        Assert.Equal(Enumerable.Range(rig.Shots[0], 4 - rig.Shots[0]), rig.Shots);
        Assert.False(rig.Root.ActiveSelf);
    }

    [Fact]
    public void A_ten_second_shot_fades_in_for_one_second_and_out_from_nine_and_the_next_starts_at_ten()
    {
        var rig = Shots(2, 10f);
        rig.Root.SetActive(true);
        // Taken before any frame runs, so the second shot's start can be measured against the
        // moment of activation.
        float t0 = GameTime.UnscaledTime;
        Assert.Equal(1f, rig.Fade.Color.A);
        Seconds(0.5f);
        Assert.InRange(rig.Fade.Color.A, 0.4f, 0.6f);
        Seconds(0.55f);
        Assert.Equal(0f, rig.Fade.Color.A);
        Seconds(7.9f); // 8.95 s
        Assert.Equal(0f, rig.Fade.Color.A);
        Seconds(0.55f); // 9.5 s
        Assert.InRange(rig.Fade.Color.A, 0.4f, 0.6f);
        // The waits now add up to 10.1 s. That is just past the cut, so the second shot has
        // started but has covered only a small part of its way from x = 100 to 150.
        Seconds(0.6f);
        Assert.Equal(new[] { 0, 1 }, rig.Shots);
        Assert.Equal(10f, rig.ShotTimes[1] - t0, 1);
        // The camera reached the first shot's end, then jumped to the second shot's start.
        Assert.InRange(rig.Camera.Position.X, 100f, 104f);
    }

    [Fact]
    public void Nothing_moves_or_starts_once_the_cut_scene_is_switched_off()
    {
        var rig = Shots(3, 2f);
        rig.Root.SetActive(true);
        Seconds(1f);
        rig.Tweener.Enabled = false;
        var at = rig.Camera.Position;
        Assert.Equal(0f, rig.Fade.Color.A);
        // The full cutscene lasts 3 x 2 = 6 s and 1 s had already run, so a tweener that was still
        // working would have started the other two shots in this wait.
        Seconds(6f);
        Assert.Equal(at, rig.Camera.Position);
        Assert.Equal(new[] { 0 }, rig.Shots);
        Assert.Equal(0f, rig.Fade.Color.A);
    }

    [Fact]
    public void A_destroyed_camera_and_fade_are_left_alone_and_the_shots_run_out()
    {
        // The sink collects log lines so the test can show that losing the camera and the fade
        // image logged no error. It is removed in the finally block, so a failed assert can't
        // leave it attached to the static Log.
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            var rig = Shots(2, 1f);
            rig.Root.SetActive(true);
            Seconds(0.3f);
            SceneObject.Destroy(rig.Camera.SceneObject);
            SceneObject.Destroy(rig.Fade.SceneObject);
            Seconds(3f);
            Assert.Equal(new[] { 0, 1 }, rig.Shots);
            Assert.False(rig.Root.ActiveSelf);
            Assert.DoesNotContain(sink.Lines, l => l.Level == LogLevel.Error);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>
    /// Counts how often its object comes on, which makes a replay visible even though the object is
    /// active both before and after it.
    /// </summary>
    private sealed class ShowCounter : Component
    {
        public int Shows;
        protected override void OnEnabled() => Shows++;
    }

    [Fact]
    public void One_cutscene_is_replayed_after_every_run_of_its_clip_in_real_time()
    {
        GameTime.TimeScale = 0f;
        var scene = new SceneObject("Scene A");
        var counter = scene.AddComponent<ShowCounter>();
        var holder = new SceneObject("Cutscenes");
        holder.SetActive(false);
        holder.AddComponent<Cutscenes>(c => c.cutscenes = new CutsceneData?[]
        {
            new() { cutscene = scene, cutsceneClip = new LegacyAnimationClip("Pan", 1f, WrapMode.Once, _ => default) },
        });
        // Drops anything counted while the objects were set up. The scene object is active at this
        // point, so the count of 1 after the holder comes on means it was enabled afresh.
        counter.Shows = 0;
        holder.SetActive(true);
        Assert.Equal(1, counter.Shows);
        // The first show plus replays after 1, 2 and 3 s of the one-second clip make 4; the half
        // second on top keeps clear of the next replay.
        Seconds(3.5f);
        Assert.True(scene.ActiveSelf);
        Assert.Equal(4, counter.Shows);
        holder.SetActive(false);
        Seconds(2f);
        Assert.Equal(4, counter.Shows);
    }

    [Fact]
    public void Objects_appear_and_vanish_on_real_time_while_the_game_is_paused_and_not_after_a_disable()
    {
        GameTime.TimeScale = 0f;
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        var gone = new SceneObject("Gone");
        var fallback = new SceneObject("Fallback");
        foreach (var o in new[] { a, b, fallback }) o.SetActive(false);
        var timetable = new SceneObject("Timetable");
        timetable.SetActive(false);
        timetable.AddComponent<EnableObjectAfterDelay>(e =>
        {
            // Objects and times pair up by index: a at 0.5 s, b at 2 s and a once more at 9 s,
            // which the test never runs long enough to reach.
            e.EnableObjects.AddRange(new SceneObject?[] { a, b, a });
            e.EnableTime = new[] { 0.5f, 2f, 9f };
            e.DisableObjects.Add(gone);
            e.DisableTime = new[] { 1f };
            e.showOnDisable = true;
            e.objectOnDisable = fallback;
        });
        timetable.SetActive(true);
        // The checks fall just either side of the due times: 0.45 and 0.55 s around a at 0.5, 1.05
        // s after gone at 1, and 2.05 s after b at 2.
        Seconds(0.45f);
        Assert.False(a.ActiveSelf);
        Seconds(0.1f);
        Assert.True(a.ActiveSelf);
        Assert.True(gone.ActiveSelf);
        Seconds(0.5f);
        Assert.False(gone.ActiveSelf);
        Assert.False(b.ActiveSelf);
        Seconds(1f);
        Assert.True(b.ActiveSelf);

        // Switched off early: the pending shows never come.
        a.SetActive(false);
        b.SetActive(false);
        timetable.SetActive(false);
        Assert.True(fallback.ActiveSelf);
        timetable.SetActive(true);
        Seconds(0.2f);
        timetable.SetActive(false);
        // Long enough for the 0.5 s and 2 s entries of the interrupted second run to have come
        // due, had they still been pending.
        Seconds(3f);
        Assert.False(a.ActiveSelf);
        Assert.False(b.ActiveSelf);
    }

    [Fact]
    public void Four_frames_cycle_one_per_rendered_frame_even_while_paused()
    {
        var canvas = UiFactory.Canvas("Canvas");
        var image = UiFactory.Panel(canvas, 10f, 10f);
        var sprites = new Sprite?[4];
        for (int i = 0; i < 4; i++) sprites[i] = new Sprite(new Texture("Frame " + i, 2, 2));
        var anim = image.SceneObject.AddComponent<SpriteAnimationManager>(s => s.sprites = sprites);
        var seen = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            Frames(1);
            seen.Add(Array.IndexOf(sprites, image.Sprite));
        }
        // The first rendered frame already shows index 1, so the step happens before the sprite is
        // read here, and index 3 wraps to 0. Six frames end on 2, which is why one more while
        // paused must give 3.
        Assert.Equal(new[] { 1, 2, 3, 0, 1, 2 }, seen);
        GameTime.TimeScale = 0f;
        Frames(1);
        Assert.Equal(3, anim.CurrentFrame);
    }

    /// <summary>
    /// The component is added with its sprites left at their default, and the image must keep
    /// having no sprite.
    /// </summary>
    [Fact]
    public void No_frames_means_no_animation()
    {
        var canvas = UiFactory.Canvas("Canvas");
        var image = UiFactory.Panel(canvas, 10f, 10f);
        image.SceneObject.AddComponent<SpriteAnimationManager>();
        Frames(5);
        Assert.Null(image.Sprite);
    }
}
