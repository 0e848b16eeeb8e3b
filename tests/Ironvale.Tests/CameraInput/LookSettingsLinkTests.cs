/*
 * Checks that stored look preferences reach the player through the LookSettingsLink component,
 * both at start and on later changes. Make writes to PlayerProgress.Current before the player and
 * link exist, then runs one frame; the tests compare the player's LookSettings, camera and zoom
 * with what was stored.
 */
using Ironvale.Engine.Core;
using Ironvale.Packages.FirstPerson;
using Xunit;

namespace Ironvale.Tests.CameraInput;

public class LookSettingsLinkTests
{
    private static (EngineRuntime Runtime, FPSPlayer Player, LookSettingsLink Link) Make(Action<PlayerProgress>? stored = null)
    {
        var runtime = GameFixture.Create();
        // Runs after the fixture is created and before the rig, so the values count as already
        // saved when the link starts.
        stored?.Invoke(PlayerProgress.Current);
        var player = FirstPersonRig.Create();
        var link = player.SceneObject.AddComponent<LookSettingsLink>(l => l.player = player);
        runtime.RunFrame(GameFixture.Frame);
        return (runtime, player, link);
    }

    [Fact]
    public void The_stored_look_settings_are_the_players_from_the_start()
    {
        var (_, player, _) = Make(p =>
        {
            p.MouseSensitivity = 0.5f;
            p.AimSensitivity = 0.7f;
            p.ScopeSensitivity = 1.3f;
            p.InvertLookY = true;
            p.FieldOfView = 80f;
            p.PadLookSensitivity = 2f;
            p.PadInvertLookY = true;
            p.PadLookCurve = 2.5f;
        });
        var look = player.LookSettings;
        Assert.Equal((0.5f, 0.7f, 1.3f, true), (look.MouseSensitivity, look.AimSensitivity, look.ScopeSensitivity, look.InvertMouseY));
        Assert.Equal((2f, true, 2.5f), (look.PadSensitivity, look.InvertPadY, look.PadCurve));
        Assert.Equal(80f, player.Camera.FieldOfView, 3);
        // The zoom keeps its own normal field of view, so it must receive the stored value as well
        // as the camera.
        Assert.Equal(80f, player.Zoom.normalFieldOfView, 3);
    }

    [Fact]
    public void A_change_in_the_settings_reaches_the_player_at_once_and_stops_once_the_player_is_gone()
    {
        var (runtime, player, link) = Make();
        Assert.Equal(PlayerProgress.SettingLimits.FieldOfViewDefault, player.Camera.FieldOfView, 3);
        PlayerProgress.Current.FieldOfView = 95f;
        PlayerProgress.Current.MouseSensitivity = 3f;
        // No frame runs between the write and this check, so the link has to act on the change
        // itself and not by polling.
        Assert.Equal(95f, player.Camera.FieldOfView, 3);
        Assert.Equal(3f, player.LookSettings.MouseSensitivity);

        SceneObject.Destroy(player.SceneObject);
        // The frame lets the destruction complete before the link is checked. The player's
        // settings object can still be read, so its old values of 3 and 95 show that the link no
        // longer listens.
        runtime.RunFrame(GameFixture.Frame);
        Assert.False(link.IsAlive);
        PlayerProgress.Current.FieldOfView = 70f;
        Assert.Equal(3f, player.LookSettings.MouseSensitivity);
        Assert.Equal(95f, player.LookSettings.FieldOfView);
    }
}
