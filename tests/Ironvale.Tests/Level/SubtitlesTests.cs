/*
 * Follows radio lines from the playing clip to the words on screen. The intro tests step the game
 * with ClipStarts, which records clip starts and visible words in a Timeline, and
 * AssertInTimeWithClips then compares the two. The tests in play trigger lines directly and read
 * Subtitles.Current, while the remaining ones check the table of lines and the screen layout. The
 * subtitle setting lives in the shared PlayerProgress.Current, so a test that needs it off from
 * the start sets it before the level loads.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Tests.Insertion;
using Ironvale.Tests.Scenes;
using Xunit;

namespace Ironvale.Tests.Level;

/// <summary>The words of the radio lines: with their clips in the intros and in play, following the setting, never breaking the level.</summary>
public class SubtitlesTests
{
    // The frames each line's words first and last showed, and what they said.
    private sealed class Timeline
    {
        public readonly Dictionary<string, int> FirstShown = new();
        public readonly Dictionary<string, int> LastShown = new();
        public readonly Dictionary<string, string> Words = new();
        /// <summary>
        /// Advances once per stepped frame and stamps clip starts and shown words alike, which
        /// makes the two directly comparable.
        /// </summary>
        public int Frame;
    }

    /// <summary>
    /// Loads level 2 and steps up to 180 frames, returning as soon as the intro is seen to have
    /// started, so callers begin counting close to its first line. The optional action runs before
    /// the level loads, for settings that must already hold by then.
    /// </summary>
    private static GameplayRig CompanionIntroStarted(Action? beforeLoad = null)
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 2, beforeLoad: beforeLoad);
        for (int i = 0; i < 60 * 3 && !rig.Controller.CurrentLevel!.CompanionIntroStarted; i++) rig.Frames(1);
        Assert.True(rig.Controller.CurrentLevel!.CompanionIntroStarted);
        return rig;
    }

    // The frames a line's words show, each compared with the frame its clip started: it appears with the clip (within
    // a frame) and stays its reading time, unless the line two after it pushed it out first.
    private static void AssertInTimeWithClips(GameplayRig rig, Func<CutsceneSoundHandler, AudioClip?>[] clipOf, string[] ids, Dictionary<string, int> clipStarts, Timeline t)
    {
        var clips = rig.Controller.CutsceneClips()!;
        for (int k = 0; k < ids.Length; k++)
        {
            string id = ids[k];
            var line = VoiceLines.Shipped[id];
            // Ties the table to the audio: the entry must name the very clip that the intro plays
            // for this line.
            Assert.Equal(line.Clip, clipOf[k](clips)!.Name);
            Assert.True(t.FirstShown.ContainsKey(id), $"'{id}' never showed");
            int start = clipStarts[id];
            Assert.InRange(t.FirstShown[id], start - 1, start + 1);
            Assert.Equal($"{line.Speaker}: {line.Text}", t.Words[id]);
            // Turns the hold into whole frames, rounded up: 2.51 seconds is 150.6 frames and
            // becomes 151.
            int hold = (int)MathF.Ceiling(Subtitles.HoldSeconds(line.Text, clipOf[k](clips)!.Length) * 60f);
            int end = start + hold;
            // Two lines fit on screen at once, so line k can be cut short when line k + 2 appears.
            // With four lines, only the first two can be pushed out this way. If line k + 2 never
            // showed, its own turn in the loop reports that.
            if (k + 2 < ids.Length && t.FirstShown.TryGetValue(ids[k + 2], out int pushed)) end = Math.Min(end, pushed);
            // A line may vanish up to two frames early but never late.
            Assert.InRange(t.LastShown[id], end - 2, end);
        }
    }

    // Runs the intro, noting the frame each clip of the list starts on its audio source (in that order) and the frames each line shows.
    private static Dictionary<string, int> ClipStarts(GameplayRig rig, Timeline t, int frames, string[] ids, Func<CutsceneSoundHandler, AudioClip?>[] clipOf)
    {
        var source = rig.Controller.CutsceneAudio()!;
        var clips = rig.Controller.CutsceneClips()!;
        var starts = new Dictionary<string, int>();
        var subtitles = Subtitles.Current!;
        AudioClip? last = null;
        int next = 0;
        for (int i = 0; i < frames; i++)
        {
            rig.Frames(1);
            int frame = t.Frame++;
            // A start counts only when the next expected clip is playing and was not already
            // playing a frame ago. Because next moves on only after a match, a clip played out of
            // turn is not recorded and the count at the end comes up short.
            if (next < ids.Length && source.IsPlaying && ReferenceEquals(source.Clip, clipOf[next](clips)) && !ReferenceEquals(last, source.Clip))
                starts[ids[next++]] = frame;
            // Silence resets this to null, so a clip that stops and plays again is seen as a new
            // start.
            last = source.IsPlaying ? source.Clip : null;
            foreach (var c in subtitles.Showing)
            {
                // TryAdd keeps the first frame, while the plain assignment for LastShown
                // overwrites it each time and so ends on the last.
                t.FirstShown.TryAdd(c.Id, frame);
                t.LastShown[c.Id] = frame;
                t.Words[c.Id] = c.Shown;
            }
        }
        Assert.Equal(ids.Length, starts.Count);
        return starts;
    }

    [Fact]
    public void The_cabin_intro_shows_each_line_with_its_clip_in_order_and_takes_it_down_after_its_time()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 1);
        rig.Frames(2);
        // Starts the cabin intro right before recording begins, so frame 0 of the timeline is also
        // the start of the cabin.
        rig.Controller.ParachuteFun(1);
        var t = new Timeline();
        string[] ids = { "MaleSound", "FemaleSound", "StayAlertMale", "BuckleUpFemale" };
        var clipOf = new Func<CutsceneSoundHandler, AudioClip?>[] { c => c.MaleSound, c => c.FemaleSound, c => c.StayAlertMale, c => c.BuckleUpFemale };
        var starts = ClipStarts(rig, t, 60 * 16, ids, clipOf);
        AssertInTimeWithClips(rig, clipOf, ids, starts, t);
        // In order, a second apart, seven seconds into the cabin.
        Assert.InRange(starts["MaleSound"], 60 * 7 - 2, 60 * 7 + 2);
        Assert.True(t.FirstShown["MaleSound"] < t.FirstShown["FemaleSound"] && t.FirstShown["FemaleSound"] < t.FirstShown["StayAlertMale"]
            && t.FirstShown["StayAlertMale"] < t.FirstShown["BuckleUpFemale"]);
        Assert.Equal("JUMPMASTER: It's Time to Jump!", t.Words["MaleSound"]);
        // Sixteen seconds have been played by now, enough for the last line's hold to run out as
        // well.
        Assert.Empty(Subtitles.Current!.Showing);
    }

    [Fact]
    public void The_partner_intro_shows_each_line_with_its_clip_in_order_and_takes_it_down_after_its_time()
    {
        var rig = CompanionIntroStarted();
        var t = new Timeline();
        string[] ids = { "Level2together", "Level2Container", "Level2LastCover", "Level2WalkieTalkie" };
        var clipOf = new Func<CutsceneSoundHandler, AudioClip?>[] { c => c.Level2together, c => c.Level2Container, c => c.Level2LastCover, c => c.Level2WalkieTalkie };
        // Records 22 seconds, which must cover the starts of all four clips and the hold of the
        // last line; a shorter run would end with clips missing or a line still up.
        var starts = ClipStarts(rig, t, 60 * 22, ids, clipOf);
        AssertInTimeWithClips(rig, clipOf, ids, starts, t);
        Assert.Equal("PARTNER: I'm Moving Forward!", t.Words["Level2together"]);
        Assert.Equal("PARTNER: Take Cover!", t.Words["Level2Container"]);
        Assert.Equal("PARTNER: Cover Me!", t.Words["Level2LastCover"]);
        Assert.StartsWith("COMMAND: ", t.Words["Level2WalkieTalkie"]);
    }

    [Fact]
    public void While_the_intro_shows_its_own_line_the_subtitles_sit_above_that_box_inside_the_window()
    {
        var rig = CompanionIntroStarted();
        // Stops at a moment when the first subtitle and the intro's own box are both up; the
        // single showing line confirms the timing before the rectangles are compared.
        rig.Seconds(0.9f);
        var subtitles = Subtitles.Current!;
        Assert.Single(subtitles.Showing);
        var plate = subtitles.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var box = rig.Controller.ConversationDialogue!.GetComponent<RectTransform>()!.ScreenRect;
        // Screen y grows downwards, so the plate lies above the box when its largest y is no
        // greater than the box's smallest.
        Assert.True(plate.YMax <= box.Y, $"the subtitle ({plate}) runs into the intro's line ({box})");
        Assert.True(plate.X >= 0 && plate.XMax <= Screen.Width && plate.Y >= 0);
    }

    [Fact]
    public void With_subtitles_off_no_line_shows_and_switching_them_off_takes_down_what_shows()
    {
        // The setting is switched off before loading, so that even the first line of the intro
        // meets it.
        var rig = CompanionIntroStarted(() => PlayerProgress.Current.Subtitles = false);
        var subtitles = Subtitles.Current!;
        for (int i = 0; i < 60 * 16; i++)
        {
            rig.Frames(1);
            // Checked after each frame, so a line that flashes up for a single frame fails too.
            Assert.Empty(subtitles.Showing);
        }
        // An empty list is not enough: an empty background plate left on screen would still be
        // visible to the player.
        Assert.All(subtitles.SceneObject.GetComponentsInChildren<Image>(includeInactive: true), i => Assert.False(i.SceneObject.ActiveInHierarchy));

        // Back on in the middle of play, from the settings: the next line shows; off again, it goes at once.
        PlayerProgress.Current.Subtitles = true;
        rig.Controller.PlayHeadShotPraise();
        rig.Frames(1);
        Assert.Single(subtitles.Showing);
        PlayerProgress.Current.Subtitles = false;
        // One frame is all it gets: the line must go because of the setting, not because its hold
        // ran out.
        rig.Frames(1);
        Assert.Empty(subtitles.Showing);
    }

    [Fact]
    public void The_sergeants_radio_calls_on_his_path_and_the_head_shot_praise_show_in_play()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3);
        rig.IntoPlay();
        var alert = rig.Level!.CompanionObj!.GetComponentInChildren<AIAlert>(includeInactive: true)!;
        var subtitles = Subtitles.Current!;
        // The words belong to the clips that say them.
        Assert.Equal(VoiceLines.Shipped[VoiceLines.CourierPinned].Clip, alert.VoiceOver1!.Clip!.Name);
        Assert.Equal(VoiceLines.Shipped[VoiceLines.CourierMovesOn].Clip, alert.VoiceOver2!.Clip!.Name);
        Assert.Equal(VoiceLines.Shipped[VoiceLines.HeadShotPraise].Clip, rig.Controller.GreatSound[1]!.Clip!.Name);
        // Calls the alert directly instead of walking the courier to his stop, so the test depends
        // on the radio line alone.
        alert.AlertEnemiesOnWayPoints(0);
        rig.Frames(1);
        Assert.Equal(VoiceLines.CourierPinned, Assert.Single(subtitles.Showing).Id);
        Assert.StartsWith("KERR: ", subtitles.Showing[0].Shown);
        Assert.True(alert.VoiceOver1!.IsPlaying);
        // Looks for the words in an active Text as well, since the Showing list alone does not
        // prove that anything is drawn.
        Assert.Contains(subtitles.SceneObject.GetComponentsInChildren<Text>(), t => t.Value == subtitles.Showing[0].Shown && t.SceneObject.ActiveInHierarchy);
        alert.AlertCampanion(0);
        rig.Controller.PlayHeadShotPraise();
        rig.Frames(1);
        // Two at most: the newest pushes the oldest out and shows lowest.
        Assert.Equal(new[] { VoiceLines.CourierMovesOn, VoiceLines.HeadShotPraise }, subtitles.Showing.Select(c => c.Id));
    }

    [Fact]
    public void A_paused_game_holds_the_line_and_a_decided_level_takes_it_down()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 4);
        rig.IntoPlay();
        var subtitles = Subtitles.Current!;
        rig.Controller.PlayHeadShotPraise();
        rig.Controller.pause_game_play();
        // Time spent in the pause must not count towards the line's hold; otherwise it could run
        // out while the player is away.
        rig.Seconds(6f);
        Assert.Single(subtitles.Showing);
        rig.Controller.resume_game_play();
        rig.Frames(1);
        rig.Controller.level_complete_dailoug();
        rig.Frames(1);
        Assert.Empty(subtitles.Showing);
        // A decided level also refuses new lines, which is a separate rule from clearing the one
        // that was up.
        rig.Controller.PlayHeadShotPraise();
        rig.Frames(1);
        Assert.Empty(subtitles.Showing);
    }

    [Fact]
    public void A_line_without_words_in_the_table_plays_without_a_subtitle_reported_once_and_the_intro_goes_on()
    {
        using var log = new LogCapture();
        var rig = CompanionIntroStarted();
        var subtitles = Subtitles.Current!;
        // Replaces the table of this Subtitles instance with a filtered copy. The shared Shipped
        // table stays whole for other tests.
        subtitles.Lines = VoiceLines.Shipped.Where(p => p.Key != "Level2Container").ToDictionary(p => p.Key, p => p.Value);
        var seen = new HashSet<string>();
        for (int i = 0; i < 60 * 22; i++)
        {
            rig.Frames(1);
            foreach (var c in subtitles.Showing) seen.Add(c.Id);
        }
        Assert.Equal(new HashSet<string> { "Level2together", "Level2LastCover", "Level2WalkieTalkie" }, seen);
        // Asks for the missing line a second time, after the intro already did. Exactly one
        // matching log message shows that repeats stay silent.
        subtitles.Say("Level2Container");
        Assert.Single(log.Sink.Lines, l => l.Message.Contains("'Level2Container'"));
        // The objective dialog comes up after the intro, so seeing it shows that the missing words
        // did not stall the sequence.
        Assert.True(rig.Shown(rig.Controller.objective_dailoug));
    }

    /// <summary>
    /// Each entry spoils one field and leaves the others valid, so a refusal can only come from
    /// that field. The blank text is a space, not an empty string, and the last case has no entry
    /// at all.
    /// </summary>
    public static TheoryData<string, VoiceLine?> BadEntries => new()
    {
        { "no words", new VoiceLine("A", "RadioBlip0", "COMMAND", " ") },
        { "no speaker", new VoiceLine("A", "RadioBlip0", "", "Go.") },
        { "no name", new VoiceLine("", "RadioBlip0", "COMMAND", "Go.") },
        { "unknown clip", new VoiceLine("A", "RadioBlip9", "COMMAND", "Go.") },
        { "empty entry", null },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void The_table_check_leaves_out_a_bad_entry_with_a_log_line_and_keeps_the_rest(string why, VoiceLine? bad)
    {
        using var log = new LogCapture();
        var good = new VoiceLine("B", "RadioBlip1", "PARTNER", "Moving.");
        // Passes three entries: the bad one, a good "B", and a second "B" with other words. Only
        // the first "B" may survive with its text "Moving.", so a duplicate never overwrites an
        // earlier entry, and each entry left out costs one warning.
        var table = VoiceLines.Check(new[] { bad, good, good with { Text = "Again." } }, GameSounds.Names);
        Assert.True(table.Keys.SequenceEqual(new[] { "B" }), why);
        Assert.Equal("Moving.", table["B"].Text);
        // The bad entry and the second "B".
        Assert.Equal(bad == null || bad.Id != "B" ? 2 : 1, log.Sink.Lines.Count(l => l.Level == LogLevel.Warning));
    }

    [Fact]
    public void The_shipped_table_passes_its_check_whole_and_keeps_the_intros_words_as_written()
    {
        // Equal counts mean that the check dropped no entry, whether for a bad field or a repeated
        // name.
        Assert.Equal(VoiceLines.Written.Count, VoiceLines.Shipped.Count);
        Assert.Equal("It's Time to Jump!", VoiceLines.Shipped["MaleSound"].Text);
        Assert.Equal("Let's GO!", VoiceLines.Shipped["FemaleSound"].Text);
        Assert.Equal("Stay Alert!", VoiceLines.Shipped["StayAlertMale"].Text);
        Assert.Equal("Buckle Up!", VoiceLines.Shipped["BuckleUpFemale"].Text);
    }

    [Theory]
    [InlineData(800, 450)]
    [InlineData(1920, 1080)]
    public void Two_long_lines_fit_the_window_in_their_band_over_the_HUD_without_touching_another_text(int width, int height)
    {
        // The window size is set before loading, so the canvas is laid out and scaled for it from
        // the start.
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 3, beforeLoad: () => LayoutProbe.UseWindow(width, height));
        using var probe = new LayoutProbe(rig.Runtime);
        rig.IntoPlay();
        var subtitles = Subtitles.Current!;
        // The longest text is the worst case for width and wrapping; a second line is added to
        // fill both places.
        var longest = VoiceLines.Shipped.Values.MaxBy(l => l.Text.Length)!;
        subtitles.Say(longest.Id);
        subtitles.Say(VoiceLines.CourierPinned);
        probe.Look("subtitles", "KERR: ", 0.1f);
        probe.AssertClean();
        float scale = subtitles.SceneObject.GetComponent<Canvas>()!.ScaleFactor;
        var plates = subtitles.SceneObject.GetComponentsInChildren<Image>().Select(i => i.RectTransform.ScreenRect).ToList();
        Assert.Equal(2, plates.Count);
        foreach (var p in plates)
        {
            Assert.True(p.X >= 0 && p.XMax <= width, $"{p} leaves the window");
            // Converts pixels measured from the top into canvas units measured from the bottom, so
            // one band fits both windows. With height 450, scale 0.5 and a plate ending at y =
            // 400, the bottom is (450 - 400) / 0.5 = 100 units up.
            float bottomUp = (height - p.YMax) / scale, topUp = (height - p.Y) / scale;
            // The plates must stay between BandBottom, with one unit of tolerance, and 200 units
            // above the window's lower edge.
            Assert.InRange(bottomUp, Subtitles.BandBottom - 1f, 200f);
            Assert.InRange(topUp, 0f, 200f);
        }
        // Readable: the glyphs are at least 14 pixels high on the small window.
        Assert.True(Subtitles.FontSize * scale >= 14f);
    }
}
