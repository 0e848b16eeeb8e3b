using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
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

        var pause = UiFactory.Dialog(canvas, "PAUSED", "Take a breath, soldier.",
            ("RESUME", gsh.resume_game_play), ("RESTART", gsh.restart_game_play), ("HOME", gsh.home));
        pause.Group.SceneObject.Name = "pause_dailoug";
        gsh.pause_dailoug = pause.Group.SceneObject;

        var complete = UiFactory.Dialog(canvas, "MISSION COMPLETE", "",
            ("NEXT", gsh.NextButtonNewForChest), ("RESTART", gsh.restart_game_play), ("HOME", gsh.home));
        complete.Group.SceneObject.Name = "level_complete";
        complete.Title.Color = UiTheme.Accent;
        gsh.level_complete = complete.Group.SceneObject;
        gsh.NextButtonobj = complete.Buttons[0].SceneObject;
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

        var fail = UiFactory.Dialog(canvas, "MISSION FAILED", "You were taken down. Regroup and try again.",
            ("RESTART", gsh.restart_game_play), ("HOME", gsh.home));
        fail.Group.SceneObject.Name = "level_fail";
        fail.Title.Color = UiTheme.Danger;
        gsh.level_fail = fail.Group.SceneObject;
        var reason = UiFactory.Label(fail.Panel, "Your companion was killed.", UiTheme.BodySize, 560f, 32f, "LevelFailReason");
        reason.Color = UiTheme.Danger;
        reason.Bold = true;
        Place(reason, Center, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f));
        reason.SceneObject.SetActive(false);
        gsh.LevelFailReason = reason.SceneObject;

        var starting = UiFactory.Dialog(canvas, "INSERTION", "Ready for the jump. Steer the chute to the marked zone.", ("OK", null));
        starting.Group.SceneObject.Name = "Starting_Dialogue";
        starting.Buttons[0].Clicked += () => starting.Group.SceneObject.SetActive(false);
        gsh.Starting_Dialogue = starting.Group.SceneObject;

        gsh.TrophyPanel = BuildTrophy(canvas);
        gsh.loadingScreenObject = BuildLoading(canvas, levelTitle, tip);

        foreach (var d in new[] { gsh.objective_dailoug, gsh.pause_dailoug, gsh.level_complete, gsh.level_fail, gsh.Starting_Dialogue, gsh.TrophyPanel })
            d!.SetActive(false);
    }

    private static SceneObject BuildTrophy(Canvas canvas)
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
        var tipText = UiFactory.Label(root, tip, UiTheme.BodySize, 900f, 60f, "Tip");
        tipText.Color = UiTheme.TextMuted;
        tipText.Wrap = true;
        tipText.RectTransform.AnchoredPosition = new Vector2(0f, -110f);
        return root.SceneObject;
    }
}
