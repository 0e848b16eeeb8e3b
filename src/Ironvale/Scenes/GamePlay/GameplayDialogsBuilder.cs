using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Sniper;
using TweenLibraries;
using static Ironvale.Scenes.GamePlay.HudLayout;

namespace Ironvale.Scenes.GamePlay;

/// <summary>Builds the gameplay dialogs (loading, objectives, pause, trophy, complete, fail, opening) and wires their buttons.</summary>
internal static class GameplayDialogsBuilder
{
    private static readonly Vector2 Center = new(0.5f, 0.5f);

    public static void Build(Canvas canvas, Gameplay_Script_Handler gsh, string levelTitle, string tip)
    {
        var objective = UiFactory.Dialog(canvas, "MISSION OBJECTIVE", "", ("OK", gsh.Ok_dailoug_pressed));
        objective.Group.SceneObject.Name = "objective_dailoug";
        objective.Body.FontSize = 26f;
        gsh.objective_dailoug = objective.Group.SceneObject;
        gsh.objectives = objective.Body;
        // Escape over the briefings and the outcomes pauses, as it does in play: their one way on stays the button's.
        objective.Scope.Back = gsh.pause_game_play;
        // The whole dialog fades in over the level while its panel grows into place.
        objective.Group.SceneObject.AddComponent<FadeTweener>(f => f.duration = 0.4f);
        PopIn(objective.Panel);

        var pause = UiFactory.Dialog(canvas, "PAUSED", "Take a breath, soldier.",
            ("RESUME", gsh.resume_game_play), ("RESTART", gsh.restart_game_play), ("HOME", gsh.home), ("SETTINGS", null));
        pause.Group.SceneObject.Name = "pause_dailoug";
        Menu.SettingsDialogBuilder.ForPause(canvas, pause, pause.Buttons[3]);
        gsh.pause_dailoug = pause.Group.SceneObject;
        // Escape (pad B) resumes, as RESUME does.
        pause.Scope.BackButton = pause.Buttons[0];
        PopIn(pause.Panel);

        // The arena has no next level and ends only with the player's death: its run closes with a survival report.
        bool survival = MyGameConstants.ModSelected == MyGameConstants.FreeMod;
        var complete = survival
            ? UiFactory.Dialog(canvas, SurvivalTitle, "", ("RESTART", gsh.restart_game_play), ("HOME", gsh.home))
            : UiFactory.Dialog(canvas, "MISSION COMPLETE", "",
                ("NEXT", gsh.NextButtonNewForChest), ("RESTART", gsh.restart_game_play), ("HOME", gsh.home));
        complete.Group.SceneObject.Name = "level_complete";
        complete.Title.Color = UiTheme.Accent;
        gsh.level_complete = complete.Group.SceneObject;
        // The outcome stays until the player picks a way on: Escape neither leaves nor skips the chest's reward.
        complete.Scope.Back = gsh.pause_game_play;
        PopIn(complete.Panel, 0.7f);
        gsh.NextButtonobj = survival ? null : complete.Buttons[0].SceneObject;
        var reward = new SceneObject("LevelRewardCash", complete.Body.Transform).AddComponent<RectTransform>();
        reward.Stretch();
        var rewardCaption = UiFactory.Label(reward, "REWARD", UiTheme.SmallSize, 300f, 24f, "Caption");
        rewardCaption.Color = UiTheme.TextMuted;
        // The first text under the reward object is the amount; the caption comes after it.
        rewardCaption.SceneObject.Transform.SetSiblingIndex(1);
        var amount = UiFactory.Label(reward, "0", 44f, 300f, 56f, "Amount");
        amount.Bold = true;
        amount.Color = UiTheme.Accent;
        amount.SceneObject.Transform.SetSiblingIndex(0);
        Place(rewardCaption, Center, new Vector2(0.5f, 0.5f), new Vector2(0f, 36f));
        Place(amount, Center, new Vector2(0.5f, 0.5f), new Vector2(0f, -8f));
        var cashTag = UiFactory.Label(reward, "CASH", UiTheme.SmallSize, 300f, 24f, "Unit");
        cashTag.Color = UiTheme.Khaki;
        Place(cashTag, Center, new Vector2(0.5f, 0.5f), new Vector2(0f, -48f));
        gsh.LevelRewardCash = reward.SceneObject;
        BuildStats(complete, gsh, survival);
        SurvivalRun? run = survival ? BuildSurvivalReport(complete, gsh) : null;

        var fail = UiFactory.Dialog(canvas, "MISSION FAILED", "You were taken down. Regroup and try again.",
            ("RESTART", gsh.restart_game_play), ("HOME", gsh.home));
        fail.Group.SceneObject.Name = "level_fail";
        fail.Title.Color = UiTheme.Danger;
        gsh.level_fail = fail.Group.SceneObject;
        fail.Scope.Back = gsh.pause_game_play;
        gsh.LevelFailText = fail.Body;
        PopIn(fail.Panel);
        var reason = UiFactory.Label(fail.Panel, "Your companion was killed.", UiTheme.BodySize, 560f, 32f, "LevelFailReason");
        reason.Color = UiTheme.Danger;
        reason.Bold = true;
        Place(reason, Center, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f));
        reason.SceneObject.SetActive(false);
        gsh.LevelFailReason = reason.SceneObject;

        var starting = UiFactory.Dialog(canvas, "INSERTION", "Ready for the jump. Steer the chute to the marked zone.", ("OK", null));
        starting.Group.SceneObject.Name = "Starting_Dialogue";
        starting.Buttons[0].Clicked += () => starting.Group.SceneObject.SetActive(false);
        starting.Scope.Back = gsh.pause_game_play;
        gsh.Starting_Dialogue = starting.Group.SceneObject;
        PopIn(starting.Panel);

        BuildRating(canvas, gsh);
        gsh.TrophyPanel = BuildTrophy(canvas, run);
        gsh.loadingScreenObject = BuildLoading(canvas, levelTitle, tip);

        foreach (var d in new[] { gsh.objective_dailoug, gsh.pause_dailoug, gsh.level_complete, gsh.level_fail, gsh.Starting_Dialogue,
                     gsh.TrophyPanel, gsh.rate_us_dialoug, gsh.rate_img, gsh.thankyou_img })
            d!.SetActive(false);
    }

    /// <summary>What the player reads when the mission picked in the menu cannot be played.</summary>
    public const string MissionUnavailableText = "This mission could not be loaded. Its level file is missing or damaged.";

    /// <summary>
    /// The notice that stands in for a level whose file could not be loaded: the reason and one way out, back to the
    /// main menu (Enter and Escape lead there too). Hidden until the controller would open the objectives.
    /// </summary>
    public static void BuildMissionUnavailable(Canvas canvas, Gameplay_Script_Handler gsh)
    {
        var notice = UiFactory.Dialog(canvas, "MISSION UNAVAILABLE", MissionUnavailableText, ("MAIN MENU", null));
        notice.Group.SceneObject.Name = "MissionUnavailable";
        notice.Title.Color = UiTheme.Danger;
        PopIn(notice.Panel);
        var home = notice.Group.SceneObject.AddComponent<MissionUnavailableNotice>(n => n.controller = gsh);
        notice.Buttons[0].Clicked += home.GoHome;
        notice.Group.SceneObject.SetActive(false);
        gsh.MissionUnavailable = notice.Group.SceneObject;
    }

    /// <summary>The end-of-run dialog's title in free mode.</summary>
    public const string SurvivalTitle = "SURVIVAL REPORT";

    /// <summary>What the trophy says after a free-mode run, followed by the time survived.</summary>
    public const string SurvivalHeadline = "SURVIVED ";

    // Four figures under the reward: health, head shots, kills, accuracy; the panel grows to make room. A survival run
    // has its own two figures in their place, so the row is built (its texts are still filled) but never shown.
    private static void BuildStats(UiDialog complete, Gameplay_Script_Handler gsh, bool survival)
    {
        complete.Panel.RectTransform.SizeDelta = new Vector2(640f, 470f);
        var stats = complete.Panel.SceneObject.AddComponent<StatsValueScriptOnLevComplete>();
        var (cells, values) = FigureRow(complete.Panel, "Stat ", 132f, 142f, "–", "HEALTH", "HEAD SHOTS", "KILLS", "ACCURACY");
        foreach (var cell in cells)
        {
            if (!survival) stats.Stats.Add(cell.SceneObject);
            cell.SceneObject.SetActive(false);
        }
        stats.HealthText = values[0];
        stats.HeadShotText = values[1];
        stats.KillCountText = values[2];
        stats.AccuracyText = values[3];
        // The reward sits higher to leave the row its place.
        var reward = gsh.LevelRewardCash!.GetComponent<RectTransform>()!;
        reward.AnchoredPosition = new Vector2(0f, 50f);
    }

    // A row of captioned figures centred along the bottom of a dialog's panel, each in a raised cell of its own.
    private static (Image[] Cells, Text[] Values) FigureRow(Image panel, string name, float cellWidth, float spacing,
        string placeholder, params string[] captions)
    {
        var cells = new Image[captions.Length];
        var values = new Text[captions.Length];
        float first = -spacing * (captions.Length - 1) / 2f;
        for (int i = 0; i < captions.Length; i++)
        {
            var cell = UiFactory.Panel(panel, cellWidth, 70f, UiTheme.PanelRaised, name + captions[i]);
            Place(cell, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(first + spacing * i, 108f));
            var cap = UiFactory.Label(cell, captions[i], 13f, cellWidth - 6f, 20f, "Caption");
            cap.Color = UiTheme.TextMuted;
            Place(cap, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -6f));
            values[i] = UiFactory.Label(cell, placeholder, 26f, cellWidth - 6f, 34f, "Value");
            values[i].Bold = true;
            Place(values[i], new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f));
            cells[i] = cell;
        }
        return (cells, values);
    }

    // Kills and time survived, where the statistics row stands after a mission.
    private static SurvivalRun BuildSurvivalReport(UiDialog complete, Gameplay_Script_Handler gsh)
    {
        var run = gsh.SceneObject.AddComponent<SurvivalRun>(r => r.controller = gsh);
        var (_, values) = FigureRow(complete.Panel, "Survival ", 240f, 250f, "0", "KILLS", "TIME SURVIVED");
        complete.Panel.SceneObject.AddComponent<SurvivalReport>(r =>
        {
            r.run = run;
            r.KillsText = values[0];
            r.TimeText = values[1];
        });
        return run;
    }

    private static void BuildRating(Canvas canvas, Gameplay_Script_Handler gsh)
    {
        var ask = UiFactory.Dialog(canvas, "ENJOYING IRONVALE?", "Tell us how the campaign is going. It takes a second.",
            ("RATE US", gsh.rateUSbtn), ("NOT NOW", gsh.not_now_rate));
        ask.Group.SceneObject.Name = "rate_us_dialoug";
        var prompt = ask.Group.SceneObject.AddComponent<RatingPrompt>(r => r.controller = gsh);
        gsh.Rating = prompt;
        PopIn(ask.Panel);

        var stars = UiFactory.Dialog(canvas, "HOW MANY STARS?", "", ("NOT NOW", gsh.not_now_rate));
        stars.Group.SceneObject.Name = "rate_img";
        prompt.rate_img = stars.Group.SceneObject;
        PopIn(stars.Panel);
        prompt.star_img.Clear();
        for (int i = 0; i < 5; i++)
        {
            int value = i + 1;
            var slot = UiFactory.Panel(stars.Panel, 80f, 80f, UiTheme.PanelRaised, "Star " + value);
            Place(slot, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(-200f + 100f * i, 10f));
            var button = slot.SceneObject.AddComponent<Button>(b => b.TargetGraphic = slot);
            button.Clicked += () => gsh.rateUSButton(value);
            var outline = UiFactory.Label(slot, "★", 52f, 80f, 80f, "Outline");
            outline.Color = UiTheme.TextMuted;
            var lit = UiFactory.Label(slot, "★", 52f, 80f, 80f, "Lit");
            lit.Color = UiTheme.Accent;
            lit.SceneObject.SetActive(false);
            prompt.star_img.Add(lit.SceneObject);
        }

        var thanks = UiFactory.Dialog(canvas, "THANK YOU!", "We read every rating. Back to the fight, soldier.", ("CONTINUE", null));
        thanks.Group.SceneObject.Name = "thankyou_img";
        thanks.Buttons[0].Clicked += () =>
        {
            thanks.Group.SceneObject.SetActive(false);
            gsh.level_complete?.SetActive(true);
        };
        prompt.thankyou_img = thanks.Group.SceneObject;
        PopIn(thanks.Panel);
    }

    private static SceneObject BuildTrophy(Canvas canvas, SurvivalRun? run)
    {
        var root = new SceneObject("TrophyPanel", canvas.Transform).AddComponent<RectTransform>();
        root.Stretch();
        var dim = new SceneObject("Backdrop", root.Transform).AddComponent<Image>(i => i.Color = UiTheme.Backdrop);
        dim.RectTransform.Stretch();
        var gold = new Color(0.93f, 0.74f, 0.24f);
        var cup = UiFactory.Panel(root, 150f, 120f, gold, "Cup");
        cup.CornerRadius = 60f;
        cup.RectTransform.AnchoredPosition = new Vector2(0f, 70f);
        var stem = UiFactory.Panel(root, 30f, 60f, gold, "Stem");
        stem.CornerRadius = 4f;
        stem.RectTransform.AnchoredPosition = new Vector2(0f, -10f);
        var foot = UiFactory.Panel(root, 120f, 26f, new Color(0.70f, 0.52f, 0.14f), "Base");
        foot.RectTransform.AnchoredPosition = new Vector2(0f, -50f);
        var star = UiFactory.Label(cup, "★", 64f, 150f, 120f, "Star");
        star.Color = new Color(1f, 0.96f, 0.80f);
        var title = UiFactory.Label(root, "WELL DONE!", 52f, 800f, 70f, "Title");
        title.Bold = true;
        title.Color = UiTheme.Accent;
        title.RectTransform.AnchoredPosition = new Vector2(0f, -150f);
        // A run that ended in the player's death is no triumph; the trophy tells how long he held out.
        if (run != null)
            root.SceneObject.AddComponent<SurvivalReport>(r =>
            {
                r.run = run;
                r.Headline = title;
                r.HeadlinePrefix = SurvivalHeadline;
            });
        // The cup drops in and beats; the words land big and settle with a shake.
        cup.SceneObject.AddComponent<TweenManager>(t =>
        {
            t.startY = 260f;
            t.endY = 70f;
            t.duration = 0.45f;
            t.ease = Engine.Tweening.Ease.OutBounce;
            t.playSoundOnStart = true;
        });
        star.SceneObject.AddComponent<HeartTweener>();
        title.SceneObject.AddComponent<TweenManager>(t =>
        {
            t.isPosition = false;
            t.isScale = true;
            t.startScale = 2.2f;
            t.delayDuration = 0.3f;
            t.duration = 0.35f;
            t.isShake = true;
            t.strength = 14f;
            t.shakeDuration = 0.35f;
        });
        return root.SceneObject;
    }

    private static SceneObject BuildLoading(Canvas canvas, string levelTitle, string tip)
    {
        var root = new SceneObject("loadingScreenObject", canvas.Transform).AddComponent<Image>(i =>
            i.Color = new Color(0.07f, 0.08f, 0.06f, 1f));
        root.RectTransform.Stretch();
        var brand = UiFactory.Label(root, "IRONVALE", 64f, 900f, 80f, "Brand");
        brand.Bold = true;
        brand.Color = UiTheme.Khaki;
        brand.RectTransform.AnchoredPosition = new Vector2(0f, 120f);
        var title = UiFactory.Label(root, levelTitle, 30f, 1000f, 44f, "LevelTitle");
        title.RectTransform.AnchoredPosition = new Vector2(0f, 40f);
        var bar = UiFactory.Bar(root, UiTheme.Accent, 520f, 16f);
        bar.Track.RectTransform.AnchoredPosition = new Vector2(0f, -30f);
        root.SceneObject.AddComponent<LoadingBar>(l => l.fill = bar.Fill);
        TipCarousel(root, tip, -110f);
        return root.SceneObject;
    }

    /// <summary>
    /// The loading screen's hints as a carousel: <paramref name="first"/> on show, then every other hint in turn
    /// sliding in from the left. Each tip sits in a clipping-free strip at <paramref name="y"/>.
    /// </summary>
    internal static CarouselTweener TipCarousel(Component screen, string first, float y)
    {
        var strip = new SceneObject("Tips", screen.Transform).AddComponent<RectTransform>();
        strip.SetAnchors(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f));
        strip.SizeDelta = new Vector2(0f, 60f);
        strip.AnchoredPosition = new Vector2(0f, y);
        RectTransform Anchor(string name, float x)
        {
            var a = new SceneObject(name, strip.Transform).AddComponent<RectTransform>();
            a.SizeDelta = Vector2.Zero;
            a.AnchoredPosition = new Vector2(x, 0f);
            return a;
        }
        var left = Anchor("Left", -1300f);
        var middle = Anchor("Middle", 0f);
        var right = Anchor("Right", 1300f);
        var tips = new List<RectTransform?>();
        void Add(string text)
        {
            var label = UiFactory.Label(strip, text, UiTheme.BodySize, 900f, 60f, tips.Count == 0 ? "Tip" : "Tip " + tips.Count);
            label.Color = UiTheme.TextMuted;
            label.Wrap = true;
            if (tips.Count > 0) label.SceneObject.SetActive(false);
            tips.Add(label.RectTransform);
        }
        Add(first);
        foreach (var t in LoadingTips.All)
            if (t != first) Add(t);
        return strip.SceneObject.AddComponent<CarouselTweener>(c =>
        {
            c.carouselObjects = tips.ToArray();
            c.leftMostTransform = left;
            c.middleTransform = middle;
            c.rightMostTransform = right;
        });
    }
}
