/*
 * Loads the Showcase scene and drives its HUD with scripted mouse input: a click on the one
 * button, then a drag of the music slider, checking the status text and the music's volume.
 */
using Ironvale.Engine.Audio;
using Ironvale.Engine.UI;
using Ironvale.Scenes.Showcase;

namespace Ironvale.Tests.Scenes;

public class ShowcaseSceneTests
{
    [Fact]
    public void The_showcase_plays_music_and_its_hud_answers_the_mouse()
    {
        var rt = GameFixture.Create(out var input);
        rt.Scenes.Load("Showcase");
        rt.RunFrames(5);

        var hud = rt.FindComponent<ShowcaseHud>()!;
        Assert.True(hud.Music!.IsPlaying);
        Assert.True(hud.Music.Loop);

        var deploy = rt.FindComponents<Button>().Single();
        GameFixture.Click(rt, input, deploy);
        Assert.Equal("Squad deployed", hud.Status!.Value);

        // Dragging the slider's handle to the far left silences the music.
        var slider = hud.MusicSlider!;
        var rect = slider.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        // Move, press, drag and release each get a frame of their own, so the game sees them as
        // separate states.
        input.MoveMouseTo(rect.Center.X, rect.Center.Y);
        rt.RunFrame(GameFixture.Frame);
        input.Press(Ironvale.Engine.Input.MouseButton.Left);
        rt.RunFrame(GameFixture.Frame);
        // The pointer goes 50 past the left edge, so the value must stop at 0 rather than go
        // below.
        input.MoveMouseTo(rect.X - 50f, rect.Center.Y);
        rt.RunFrame(GameFixture.Frame);
        input.Release(Ironvale.Engine.Input.MouseButton.Left);
        rt.RunFrame(GameFixture.Frame);
        Assert.Equal(0f, slider.Value);
        Assert.Equal(0f, hud.Music.Volume);
    }
}
