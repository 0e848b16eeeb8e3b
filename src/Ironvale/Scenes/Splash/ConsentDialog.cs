using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Scenes.Splash;

/// <summary>Builds the consent question: a dialog with YES and NO, and two small links to the privacy policy and the terms.</summary>
public static class ConsentDialog
{
    public const string Title = "PERSONALISED ADS";

    public const string Body =
        "Ironvale is free to play because it shows ads. May our ad partners use data from this device to pick ads that suit you? " +
        "Say no and you still see ads, just less personal ones. The game is the same either way.";

    public static ConsentScript Build()
    {
        var canvas = UiFactory.Canvas("Consent", 100);
        // The component goes on last, so that it finds its dialog built even where it is enabled at once.
        ConsentScript? consent = null;
        var dialog = UiFactory.Dialog(canvas, Title, Body, ("YES", () => consent?.Yes()), ("NO", () => consent?.No()));
        Ironvale.Scenes.GamePlay.HudLayout.PopIn(dialog.Panel);

        // Room for the row of links between the text and the answers.
        const float linkRow = 40f;
        var body = dialog.Body.RectTransform;
        body.SizeDelta = new Vector2(body.SizeDelta.X, body.SizeDelta.Y - linkRow);
        body.AnchoredPosition = new Vector2(body.AnchoredPosition.X, body.AnchoredPosition.Y + linkRow * 0.5f);
        dialog.Body.FontSize = UiTheme.SmallSize + 2f;

        float y = UiTheme.Padding + UiTheme.ButtonHeight + 10f;
        Link(dialog.Panel, "PRIVACY POLICY", () => consent?.openPrivacyPolicy(), -110f, y);
        Link(dialog.Panel, "TERMS", () => consent?.openTermPolicy(), 110f, y);

        consent = canvas.SceneObject.AddComponent<ConsentScript>(c =>
        {
            c.PrivacyPolicyLink = GameLinks.PrivacyPolicy();
            c.TermConditionsLink = GameLinks.TermsPage();
            c.consentDailouge = dialog.Group.SceneObject;
        });
        return consent;
    }

    private static void Link(Image panel, string label, Action onClick, float x, float y)
    {
        var button = UiFactory.SecondaryButton(panel, label, onClick);
        button.SceneObject.Name = label + " Link";
        var face = button.GetComponent<Image>()!;
        face.Color = UiTheme.Panel;
        var rt = face.RectTransform;
        rt.SetAnchors(new Vector2(0.5f, 0f), new Vector2(0.5f, 0f));
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.SizeDelta = new Vector2(200f, 30f);
        rt.AnchoredPosition = new Vector2(x, y);
        var text = button.GetComponentInChildren<Text>()!;
        text.FontSize = UiTheme.SmallSize;
        text.Bold = false;
        text.Color = UiTheme.Accent;
    }
}
