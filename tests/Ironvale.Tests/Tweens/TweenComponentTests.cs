/*
 * Attaches one tween component at a time to a fresh object, runs the engine for a set number of
 * frames and compares the resulting position, scale, alpha or visibility with worked-out values.
 * Settings are passed through the AddComponent callback, and several tests read the start value
 * straight afterwards, before any frame has run. Frames and Seconds move time on. Setting
 * GameTime.TimeScale to zero separates components that follow real time from the fade, which
 * follows game time. Tests that disable, re-enable or destroy a component check that no earlier
 * tween or blink chain goes on acting, partly through the active count of TweenRunner.Current.
 */
using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;
using Sniper;
using TweenLibraries;
using Xunit;

namespace Ironvale.Tests.Tweens;

/// <summary>The tween components on their own: start values, loops, time bases and what an interruption leaves.</summary>
public class TweenComponentTests
{
    /// <summary>
    /// A new instance of the class is made by xUnit for each case, so runtimes are not carried from
    /// one case to the next in this field.
    /// </summary>
    private readonly EngineRuntime _runtime = GameFixture.Create();

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) _runtime.RunFrame(GameFixture.Frame);
    }

    /// <summary>
    /// Rounds a partial frame up, at 60 frames to the second, so short waits still run at least one
    /// frame.
    /// </summary>
    private void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    private static RectTransform UiElement(string name = "Element")
    {
        var canvas = UiFactory.Canvas("Canvas");
        return UiFactory.Panel(canvas, 100f, 100f, name: name).RectTransform;
    }

    /// <summary>
    /// Builds the sound channels on the object before the manager is added, and gives the manager
    /// its whoosh clip. The rect tween test then looks at the whoosh channel to learn whether the
    /// sound was used.
    /// </summary>
    private static SoundManager_Script WhooshManager()
    {
        var obj = new SceneObject("SoundManager");
        SoundChannels.Build(obj);
        return obj.AddComponent<SoundManager_Script>(m => m.whoosh = GameSounds.Get("Whoosh"));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void A_looping_transform_tween_never_completes(bool loop, int completions)
    {
        int done = 0;
        var o = new SceneObject("Box");
        o.AddComponent<TransformTweener>(t =>
        {
            t.tweenType = TransformTweener.TweenType.Position;
            t.duration = 0.2f;
            t.endVector = new Vector3(1f, 0f, 0f);
            t.isLoop = loop;
            t.OnCompleted.Add(() => done++);
        });
        // Two seconds is ten times the 0.2 s duration, so a loop that reported completion on each
        // pass would be caught many times over, and a single run has long ended.
        Seconds(2f);
        Assert.Equal(completions, done);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_looping_rect_tween_never_plays_its_end_sound(bool loop, bool whooshed)
    {
        var manager = WhooshManager();
        var rect = UiElement();
        rect.SceneObject.AddComponent<RectTweener>(t =>
        {
            t.tweenType = RectTweener.TweenType.Position;
            t.duration = 0.2f;
            t.endVector = new Vector3(0f, 80f, 0f);
            t.isLoop = loop;
            t.isSound = true;
        });
        Seconds(2f);
        // A clip on the whoosh channel is the evidence that the end sound was played; the loop
        // must leave the channel without one.
        Assert.Equal(whooshed, manager.Channel(SoundManager_Script.WhooshChannel)!.Clip != null);
    }

    [Fact]
    public void The_whoosh_is_silent_without_a_sound_manager()
    {
        var rect = UiElement();
        rect.SceneObject.AddComponent<RectTweener>(t =>
        {
            t.tweenType = RectTweener.TweenType.Scale;
            t.duration = 0.1f;
            t.startVector = new Vector3(0.5f);
            t.endVector = Vector3.One;
            t.isSound = true;
        });
        // No manager is created here though isSound is on. Reaching the exact end scale shows that
        // the missing manager did not stop the tween from finishing.
        Seconds(0.5f);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
    }

    [Fact]
    public void Re_enabling_restarts_from_the_start_value_without_the_old_tween_pulling_back()
    {
        var o = new SceneObject("Box");
        o.AddComponent<TransformTweener>(t =>
        {
            t.tweenType = TransformTweener.TweenType.Position;
            t.duration = 1f;
            t.startVector = Vector3.Zero;
            t.endVector = new Vector3(10f, 0f, 0f);
        });
        Seconds(0.5f);
        // Half of the one-second move from 0 to 10 puts x near 5, so the object is well away from
        // its start when it is switched off.
        Assert.InRange(o.Transform.LocalPosition.X, 4f, 6f);
        o.SetActive(false);
        o.SetActive(true);
        // Read with no frame in between, so enabling must itself write the start value.
        Assert.Equal(Vector3.Zero, o.Transform.LocalPosition);
        // Six frames are 0.1 s, which puts a single fresh tween near x = 1. The old tween would
        // have been near 6 by now.
        Frames(6);
        // One tween from 0: a tenth of a second in, not halfway.
        Assert.InRange(o.Transform.LocalPosition.X, 0.5f, 1.5f);
        Seconds(1f);
        Assert.Equal(new Vector3(10f, 0f, 0f), o.Transform.LocalPosition);
    }

    [Fact]
    public void Scale_tweens_take_the_library_easing_whatever_ease_says()
    {
        var scaled = new SceneObject("Scaled");
        var moved = new SceneObject("Moved");
        // Both objects get identical settings apart from the tween type, so any difference in
        // progress comes from how that type treats ease.
        foreach (var (o, type) in new[] { (scaled, TransformTweener.TweenType.Scale), (moved, TransformTweener.TweenType.Position) })
            o.AddComponent<TransformTweener>(t =>
            {
                t.tweenType = type;
                t.duration = 1f;
                t.startVector = Vector3.Zero;
                t.endVector = Vector3.One;
                t.ease = Ease.InCubic;
            });
        Seconds(0.5f);
        // Linear (the default) is at about a half; InCubic would be at an eighth.
        Assert.InRange(scaled.Transform.LocalScale.X, 0.45f, 0.55f);
        // InCubic at half time gives 0.5 x 0.5 x 0.5 = 0.125, inside this band and well below the
        // 0.5 of a linear move.
        Assert.InRange(moved.Transform.LocalPosition.X, 0.1f, 0.16f);
    }

    [Fact]
    public void Transform_and_rect_tweens_run_on_real_time_while_the_game_is_paused()
    {
        GameTime.TimeScale = 0f;
        var rect = UiElement();
        rect.SceneObject.AddComponent<RectTweener>(t =>
        {
            t.tweenType = RectTweener.TweenType.Scale;
            t.duration = 0.3f;
            t.startVector = new Vector3(0.2f);
            t.endVector = Vector3.One;
        });
        Seconds(0.5f);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
    }

    [Fact]
    public void The_fade_follows_game_time_and_adds_its_group()
    {
        var rect = UiElement();
        var fade = rect.SceneObject.AddComponent<FadeTweener>(f => f.duration = 0.5f);
        // The test adds no CanvasGroup itself, so finding one here proves that the fade tweener
        // supplied it.
        var group = rect.SceneObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(0f, group.Alpha);
        Seconds(1f);
        Assert.Equal(1f, group.Alpha);
        rect.SceneObject.SetActive(false);
        // Game time is stopped before the object comes back on, so the restarted fade is set to 0
        // and stays there for the whole second.
        GameTime.TimeScale = 0f;
        rect.SceneObject.SetActive(true);
        Seconds(1f);
        Assert.Equal(0f, group.Alpha);
        _ = fade;
    }

    // ---- blinking ----

    private (Image Graphic, BlinkingTweener Blink) Blinker(bool loop, int count)
    {
        var rect = UiElement();
        var graphic = rect.GetComponent<Image>()!;
        var blink = rect.SceneObject.AddComponent<BlinkingTweener>(b =>
        {
            b.onDuration = 0.5f;
            b.offDuration = 0.5f;
            b.isLoop = loop;
            b.loopCount = count;
        });
        return (graphic, blink);
    }

    /// <summary>Counts how often the graphic turns on over <paramref name="seconds"/>.</summary>
    private int CountShows(Graphic g, float seconds)
    {
        int shows = 0;
        // Starting from false means a graphic that is on after the first frame counts as a show.
        // Callers hide the graphic beforehand, so that first show is the blinker's doing.
        bool was = false;
        for (int i = 0; i < (int)(seconds * 60f); i++)
        {
            Frames(1);
            // Counts only the change from off to on, since the graphic stays on for many frames in
            // a row.
            if (g.Enabled && !was) shows++;
            was = g.Enabled;
        }
        return shows;
    }

    /// <summary>
    /// A loop count of 0 still gives one show. Three shows need about 3 s, so the 6 s window would
    /// also reveal any extra ones.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 1)]
    [InlineData(false, 1, 1)]
    [InlineData(false, 3, 3)]
    public void Blinking_without_a_loop_shows_the_graphic_loop_count_times_at_least_once_and_ends_hidden(bool loop, int count, int shows)
    {
        var (g, blink) = Blinker(loop, count);
        g.Enabled = false;
        Assert.Equal(shows, CountShows(g, 6f));
        Assert.False(g.Enabled);
        Assert.False(blink.IsBlinking);
    }

    [Fact]
    public void A_looping_blink_keeps_going_in_real_time()
    {
        var (g, blink) = Blinker(true, 0);
        GameTime.TimeScale = 0f;
        g.Enabled = false;
        // Six one-second cycles fit in the 6 s window, and game time is stopped throughout, so the
        // count shows that blinking uses real time.
        Assert.Equal(6, CountShows(g, 6f));
        Assert.True(blink.IsBlinking);
    }

    [Fact]
    public void A_blink_switched_off_mid_chain_shows_its_graphic_and_never_acts_again_and_re_enabling_runs_one_chain()
    {
        var (g, blink) = Blinker(true, 0);
        // At 0.7 s the 0.5 s on phase is over and the off phase lasts until 1 s, so the blink is
        // interrupted while its graphic is hidden.
        Seconds(0.7f);
        Assert.False(g.Enabled);
        blink.SceneObject.SetActive(false);
        Assert.True(g.Enabled, "an interrupted blink must not leave the graphic hidden");
        Seconds(3f);
        Assert.True(g.Enabled);

        // Off and on again within one step: still one chain, on and off once a second.
        blink.SceneObject.SetActive(true);
        blink.SceneObject.SetActive(false);
        blink.SceneObject.SetActive(true);
        g.Enabled = false;
        // One chain shows the graphic once a second, so 3 s must give exactly 3.
        Assert.Equal(3, CountShows(g, 3f));
    }

    [Fact]
    public void A_destroyed_blinker_never_touches_its_graphic_again()
    {
        var (g, blink) = Blinker(true, 0);
        Seconds(0.2f);
        // Destroys the component alone and keeps the graphic. The frame that follows lets the
        // removal take effect before the graphic is hidden by hand, so anything that turns it on
        // later would be the old chain.
        SceneObject.Destroy(blink);
        Frames(1);
        g.Enabled = false;
        Seconds(3f);
        Assert.False(g.Enabled);
    }

    [Fact]
    public void A_blinker_without_a_graphic_does_nothing()
    {
        // The object has no graphic to blink, so the component must not even report itself as
        // blinking.
        var o = new SceneObject("Bare");
        var blink = o.AddComponent<BlinkingTweener>();
        Seconds(1f);
        Assert.False(blink.IsBlinking);
    }

    // ---- heart ----

    [Fact]
    public void The_heart_squashes_one_axis_then_the_other_in_real_time()
    {
        GameTime.TimeScale = 0f;
        var rect = UiElement();
        // Starting from 2 and not 1 shows that the squash is relative to the object's own scale:
        // nine tenths of 2 is 1.8.
        rect.Transform.LocalScale = new Vector3(2f);
        rect.SceneObject.AddComponent<HeartTweener>();
        Seconds(1f);
        Assert.Equal(new Vector3(2f, 1.8f, 2f), rect.Transform.LocalScale, new Vec3Tolerance(0.02f));
        // The second leg does two things at once, bringing y back to 2 while x goes down to 1.8.
        Seconds(1f);
        Assert.Equal(new Vector3(1.8f, 2f, 2f), rect.Transform.LocalScale, new Vec3Tolerance(0.02f));
        // Yo-yo: back the way it came.
        Seconds(1f);
        Assert.Equal(new Vector3(2f, 1.8f, 2f), rect.Transform.LocalScale, new Vec3Tolerance(0.02f));
    }

    [Fact]
    public void A_heart_switched_off_stops_at_its_own_scale_and_re_enabling_runs_one_sequence()
    {
        var rect = UiElement();
        var heart = rect.SceneObject.AddComponent<HeartTweener>();
        // Interrupts the first squash halfway, so a return to exactly one can only come from the
        // reset on disabling.
        Seconds(0.5f);
        rect.SceneObject.SetActive(false);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        Assert.False(heart.IsBeating);
        Seconds(1f);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        // Quick on and off switches would pile up sequences if disabling left any behind; the
        // active count must still be 1 after the last enable.
        for (int i = 0; i < 3; i++)
        {
            rect.SceneObject.SetActive(true);
            rect.SceneObject.SetActive(false);
        }
        rect.SceneObject.SetActive(true);
        Frames(2);
        Assert.Equal(1, TweenRunner.Current.ActiveCount);
        SceneObject.Destroy(rect.SceneObject);
        // Destroying the object must also take its endless sequence out of the runner, which would
        // otherwise keep the count at 1.
        Seconds(0.5f);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
    }

    // ---- carousel ----

    [Fact]
    public void An_empty_carousel_does_nothing()
    {
        var rect = UiElement();
        var carousel = rect.SceneObject.AddComponent<CarouselTweener>();
        // Five seconds is longer than two of the carousel's two-second steps, so an attempt to
        // advance with no panels would have shown itself.
        Seconds(5f);
        Assert.Equal(0, carousel.CurrentIndex);
        Assert.Equal(0, TweenRunner.Current.ActiveCount);
    }

    [Fact]
    public void The_carousel_brings_in_one_panel_every_two_seconds_and_hides_the_last()
    {
        var canvas = UiFactory.Canvas("Canvas");
        // Makes a bare RectTransform that serves only as a position for the carousel: 500 to the
        // left, the middle, or 500 to the right.
        RectTransform Anchor(float x)
        {
            var a = new SceneObject("Anchor", canvas.Transform).AddComponent<RectTransform>();
            a.AnchoredPosition = new Vector2(x, 0f);
            return a;
        }
        var panels = new RectTransform?[3];
        for (int i = 0; i < 3; i++) panels[i] = UiFactory.Panel(canvas, 100f, 50f, name: "Panel " + i).RectTransform;
        var carousel = canvas.SceneObject.AddComponent<CarouselTweener>(c =>
        {
            c.carouselObjects = panels;
            c.leftMostTransform = Anchor(-500f);
            c.middleTransform = Anchor(0f);
            c.rightMostTransform = Anchor(500f);
        });
        Assert.False(panels[1]!.SceneObject.ActiveSelf);
        Seconds(1f);
        Assert.Equal(Vector2.Zero, panels[0]!.AnchoredPosition);
        // The total is 2.8 s, one change past the two-second mark, with enough time left for the
        // new panel to have reached the middle.
        Seconds(1.8f);
        Assert.Equal(1, carousel.CurrentIndex);
        Assert.False(panels[0]!.SceneObject.ActiveSelf);
        Assert.True(panels[1]!.SceneObject.ActiveSelf);
        Assert.Equal(Vector2.Zero, panels[1]!.AnchoredPosition);
        // At 6.8 s the changes at about 2, 4 and 6 s have taken the index from 0 through 1 and 2
        // and back to 0, which checks the wrap at the end of the array.
        Seconds(4f);
        Assert.Equal(0, carousel.CurrentIndex);
        Assert.True(panels[0]!.SceneObject.ActiveSelf);
    }

    // ---- entrances ----

    [Fact]
    public void The_3d_entrance_keeps_z_at_its_end_value_when_z_is_off()
    {
        var o = new SceneObject("Crate");
        // Each axis starts with a different value, so the asserts can tell them apart: x keeps its
        // own 3, y is taken over by startY, and z leaves 9 for endZ.
        o.Transform.LocalPosition = new Vector3(3f, 4f, 9f);
        o.AddComponent<TweenManager3D>(t =>
        {
            t.isZ = false;
            t.endZ = -2f;
            t.startY = 10f;
            t.endY = 0f;
            t.duration = 0.5f;
        });
        Assert.Equal(new Vector3(3f, 10f, -2f), o.Transform.LocalPosition);
        // A look at mid-move, since z must hold its end value all the way and not only at both
        // ends.
        Seconds(0.25f);
        Assert.Equal(-2f, o.Transform.LocalPosition.Z);
        Seconds(0.5f);
        Assert.Equal(new Vector3(3f, 0f, -2f), o.Transform.LocalPosition);
    }

    [Fact]
    public void The_ui_entrance_moves_scales_fades_and_settles_in_real_time()
    {
        GameTime.TimeScale = 0f;
        var rect = UiElement();
        var child = UiFactory.Label(rect, "text", 20f, 100f, 20f);
        rect.SceneObject.AddComponent<TweenManager>(t =>
        {
            t.startY = -200f;
            t.endY = 0f;
            t.isScale = true;
            t.isFade = true;
            t.startFadeVal = 0f;
            t.endFadeVal = 1f;
            t.duration = 0.4f;
        });
        Assert.Equal(-200f, rect.AnchoredPosition.Y);
        // No scale values are set above, so 2 is the component's own starting scale, and the tween
        // brings it down to 1.
        Assert.Equal(new Vector3(2f), rect.Transform.LocalScale);
        // The label is a child of the animated element, so this shows that the fade reaches
        // graphics further down and not just the element's own image.
        Assert.Equal(0f, child.Color.A);
        Seconds(0.6f);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        Assert.Equal(1f, child.Color.A);
        Assert.Equal(1f, rect.GetComponent<Image>()!.Color.A);
    }

    // ---- the hand-made pulse ----

    [Fact]
    public void The_install_button_reaches_0_89_after_11_frames_then_grows_and_resets_when_switched_off()
    {
        var rect = UiElement();
        var pulse = rect.SceneObject.AddComponent<InstallButtonAnimation>();
        // The pulse moves by 0.01 a frame: eleven steps down from 1 give 0.89, and the twelfth
        // already goes up to 0.90.
        Frames(11);
        Assert.Equal(0.89f, rect.Transform.LocalScale.X, 3);
        Frames(1);
        Assert.Equal(0.90f, rect.Transform.LocalScale.X, 3);
        // Eleven steps up from 0.90 give 1.01 on frame 23, and frame 24 is the first one down
        // again, at 1.00.
        Frames(11);
        // The top of the swing, just over full size, then down again.
        Assert.Equal(1.01f, rect.Transform.LocalScale.X, 3);
        Frames(1);
        Assert.Equal(1.00f, rect.Transform.LocalScale.X, 3);
        // Frame 24 left the scale at about 1 after many small float steps; switching off must set
        // both the field and the transform to exactly 1.
        rect.SceneObject.SetActive(false);
        Assert.Equal(1f, pulse.scale);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
    }
}

/// <summary>
/// Treats two vectors as equal when the distance between them is at most the tolerance, so a small
/// error on several axes adds up. Closeness of this kind doesn't carry over from one pair to the
/// next, so use it to compare a value with its expected one, not to group values.
/// </summary>
internal sealed class Vec3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearby ones can differ in every
    /// component, so a constant is the simple value that keeps this rule.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
