using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Scenes;

/// <summary>Builds the menu scene: for now the title and two ways into play.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var canvas = UiFactory.Canvas("Menu");
        var shade = canvas.SceneObject.AddComponent<Image>(i => i.Color = new Color(0.09f, 0.11f, 0.08f, 1f));
        shade.RectTransform.Stretch();
        canvas.SceneObject.AddComponent<Menus_Script_Handler>();

        var title = UiFactory.Label(canvas, "IRONVALE", 88f, 900f, 120f, "Title");
        title.Bold = true;
        title.Color = UiTheme.Khaki;
        title.RectTransform.AnchoredPosition = new Vector2(0f, 170f);
        var subtitle = UiFactory.Label(canvas, "Choose your deployment", UiTheme.BodySize, 700f, 36f, "Subtitle");
        subtitle.Color = UiTheme.TextMuted;
        subtitle.RectTransform.AnchoredPosition = new Vector2(0f, 90f);

        var mission = UiFactory.PrimaryButton(canvas, "PLAY MISSION 2", QuickPlay.Mission);
        mission.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -10f);
        var free = UiFactory.SecondaryButton(canvas, "FREE MODE", QuickPlay.FreeMode);
        free.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(0f, -94f);
    }
}
