/*
 * Checks widgets that UiFactory builds: a dialog worked by simulated clicks, and a bar and a
 * slider drawn into a recording painter.
 */
using System.Numerics;
using Ironvale.Engine.UI;

namespace Ironvale.Engine.Tests.UI;

public class FactoryTests
{
    [Fact]
    public void A_dialog_runs_its_button_actions_and_its_backdrop_shields_what_is_under_it()
    {
        using var f = new UiFixture();
        int under = 0;
        var behind = UiFixture.ButtonBox("behind", f.Canvas, -560, 300, 100, 60);
        behind.Clicked += () => under++;
        var chosen = new List<string>();
        var dialog = UiFactory.Dialog(f.NewCanvas("dialogs", 10), "Paused", "Resume or quit?",
            ("Resume", () => chosen.Add("resume")), ("Quit", () => chosen.Add("quit")));

        f.Click(behind.GetComponent<RectTransform>()!.ScreenRect.Center);
        // Quit is clicked before Resume, so the expected order shows that each click ran its own
        // action. The actions only record, and the dialog stays open for the second click.
        f.Click(dialog.Buttons[1].GetComponent<RectTransform>()!.ScreenRect.Center);
        f.Click(dialog.Buttons[0].GetComponent<RectTransform>()!.ScreenRect.Center + new Vector2(0, 10)); // on its label
        Assert.Equal(0, under);
        Assert.Equal(new[] { "quit", "resume" }, chosen);

        dialog.Group.SceneObject.SetActive(false);
        f.Click(behind.GetComponent<RectTransform>()!.ScreenRect.Center);
        Assert.Equal(1, under);
    }

    [Fact]
    public void A_bar_and_a_slider_widget_draw_their_value()
    {
        using var f = new UiFixture();
        var bar = UiFactory.Bar(f.Canvas, UiTheme.Health);
        bar.Fill.FillAmount = 0.4f;
        var slider = UiFactory.SliderWidget(f.Canvas, 0, 100, 25);
        Assert.Equal(25f, slider.Value);
        // 25 on a range of 0 to 100 puts the fill's right anchor at a quarter of the width. The
        // slider fills by its anchors, which leaves the bar as the sole Filled call.
        Assert.Equal(new Vector2(0.25f, 1f), slider.FillRect!.AnchorMax);
        var p = new RecordingUiPainter();
        UiRenderer.Draw(p, f.Runtime);
        Assert.Equal(0.4f, p.Of(UiDrawKind.Filled).Single().FillAmount);
    }
}
