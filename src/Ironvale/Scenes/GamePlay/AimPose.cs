using Ironvale.Engine.Core;

namespace Ironvale.Scenes.GamePlay;

/// <summary>
/// Plays itself into a level for pictures of the weapons: skips the fly-over, presses the objectives' OK, puts a
/// weapon in hand (for the run only; nothing is stored) and holds aim down the sights.
/// </summary>
public sealed class AimPose : Component
{
    /// <summary>The weapon slot to hold, or −1 for the level's own.</summary>
    public int weapon = -1;

    /// <summary>Hold aim once in play.</summary>
    public bool aim;

    private bool _armed;

    /// <summary>Adds the pose to the next gameplay scene the runtime loads.</summary>
    public static void Arrange(EngineRuntime runtime, int? weapon, bool aim)
    {
        void OnLoaded(Scene scene)
        {
            if (scene.BuildIndex != GameScenes.GamePlayIndex) return;
            runtime.SceneLoaded -= OnLoaded;
            new SceneObject("Aim Pose").AddComponent<AimPose>(p =>
            {
                p.weapon = weapon ?? -1;
                p.aim = aim;
            });
        }
        runtime.SceneLoaded += OnLoaded;
    }

    protected override void OnFrame()
    {
        var gsh = Gameplay_Script_Handler.gsh;
        if (!gsh.Exists()) return;
        foreach (var root in SceneObject.Scene.RootObjects)
            if (root.ActiveSelf && root.GetComponent<LevelFlyover>() is { Playing: true } flyover) flyover.Skip();
        if (gsh!.objective_dailoug is { ActiveSelf: true })
        {
            gsh.Ok_dailoug_pressed();
            return;
        }
        var player = gsh.PlayerComponent;
        if (player == null || !player.CanAct) return;
        if (!_armed)
        {
            _armed = true;
            if (weapon >= 0 && player.Weapons.Get(weapon) is { } w)
            {
                w.haveWeapon = true;
                player.Weapons.SelectWeapon(weapon);
            }
        }
        if (aim) VirtualControls.SetButton("Zoom", true);
    }
}
