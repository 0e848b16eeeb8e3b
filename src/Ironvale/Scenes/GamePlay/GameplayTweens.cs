using Ironvale.Engine.Core;
using Ironvale.Engine.UI;
using Ironvale.Level.Files;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Scenes.GamePlay;

/// <summary>The animation the gameplay scene gets once everything else is built: the chest-box screen's calls to action and the level fly-over.</summary>
internal static class GameplayTweens
{
    public static void Apply(Gameplay_Script_Handler gsh, LevelFile? current, Canvas hud, FPSPlayer player)
    {
        // "Tap to open", then "New Weapon Available": the caption blinks for as long as it is up.
        gsh.TapToOpen?.SceneObject.AddComponent<BlinkingTweener>(b =>
        {
            b.isLoop = true;
            b.onDuration = 0.45f;
            b.offDuration = 0.2f;
        });
        gsh.ClaimButton?.AddComponent<HeartTweener>();
        gsh.ChestBoxOpenButton?.AddComponent<HeartTweener>();
        LevelFlyover.Wire(gsh, current, hud, player);
    }
}
