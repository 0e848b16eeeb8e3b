using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Scenes.Splash;

/// <summary>Builds the full-screen cross-promotion panel on the ads service's kept object and hands its parts to the service.</summary>
public static class CrossPromoPanel
{
    /// <summary>Draw order: above the game's UI and the app-open cover, below the ad network's own overlay.</summary>
    public const int SortOrder = 6000;

    /// <summary>The largest the creative is drawn, in reference units; it is letterboxed inside.</summary>
    public static readonly Vector2 CreativeArea = new(1040f, 600f);

    private static readonly Color BackdropColor = new(0.02f, 0.025f, 0.02f, 0.94f);
    private static readonly Color FrameColor = new(0.10f, 0.11f, 0.08f, 1f);
    private static readonly Color BadgeColor = new(0.10f, 0.11f, 0.08f, 0.9f);

    public static void Build(SceneObject serviceObject, CSUtility service)
    {
        var panel = new SceneObject("CPInter", serviceObject.Transform);
        panel.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        // Every click that misses the panel's buttons lands here, so nothing reaches the screens beneath.
        panel.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = true);
        var backdrop = new SceneObject("Backdrop", panel.Transform).AddComponent<Image>(i => i.Color = BackdropColor);
        backdrop.RectTransform.Stretch();

        var clickable = UiFactory.Panel(backdrop, CreativeArea.X, CreativeArea.Y, FrameColor, "CPImageClickable");
        clickable.CornerRadius = 0f;
        var clickButton = clickable.SceneObject.AddComponent<Button>();
        var image = new SceneObject("CPImage", clickable.Transform).AddComponent<Image>(i =>
        {
            i.PreserveAspect = true;
            i.RaycastTarget = false;
        });
        image.RectTransform.Stretch();
        image.RectTransform.SizeDelta = new Vector2(-8f, -8f);
        // Hover and press tint the creative itself; the frame is only a border.
        clickButton.TargetGraphic = image;

        var tag = UiFactory.Panel(clickable, 58f, 32f, UiTheme.Accent, "AD Tag");
        tag.CornerRadius = 6f;
        tag.RaycastTarget = false;
        Corner(tag.RectTransform, new Vector2(0f, 1f), new Vector2(12f, -12f));
        var tagText = UiFactory.Label(tag, "AD", 20f, 58f, 32f);
        tagText.Bold = true;
        tagText.Color = UiTheme.AccentText;

        var countdown = UiFactory.Panel(backdrop, 64f, 64f, BadgeColor, "CrossAdTimer");
        countdown.CornerRadius = 32f;
        countdown.RaycastTarget = false;
        Corner(countdown.RectTransform, new Vector2(1f, 1f), new Vector2(-32f, -32f));
        var timerText = UiFactory.Label(countdown, "3", 30f, 64f, 64f, "timerText");
        timerText.Bold = true;
        timerText.Color = UiTheme.Khaki;

        var close = UiFactory.Panel(backdrop, 64f, 64f, UiTheme.Accent, "crossImage");
        close.CornerRadius = 32f;
        Corner(close.RectTransform, new Vector2(1f, 1f), new Vector2(-32f, -32f));
        var closeButton = close.SceneObject.AddComponent<Button>();
        var closeGlyph = UiFactory.Label(close, "×", 44f, 64f, 64f, "Glyph");
        closeGlyph.Bold = true;
        closeGlyph.Color = UiTheme.AccentText;

        service.CPInter = panel;
        service.CPImage = image;
        service.CPImageClickable = clickable;
        service.crossImage = close.SceneObject;
        service.CrossAdTimer = countdown.SceneObject;
        service.timerText = timerText;
        service.CPAdClose = closeButton;
        close.SceneObject.SetActive(false);
        panel.SetActive(false);
    }

    private static void Corner(RectTransform rt, Vector2 anchor, Vector2 offset)
    {
        rt.SetAnchors(anchor, anchor);
        rt.Pivot = anchor;
        rt.AnchoredPosition = offset;
    }
}
