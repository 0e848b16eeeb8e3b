/*
 * Works out afresh each late frame whether the player is aiming, by polling the controller's
 * panels and player, and sets the pointer to match. No state is kept here, so a panel that opens
 * or closes needs no call to this component.
 */
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;

namespace Ironvale.Level;

/// <summary>Locks and hides the mouse pointer while the player aims, and frees it whenever a dialog wants clicks.</summary>
public class GameplayCursor : Component
{
    public Gameplay_Script_Handler? controller;

    protected override void OnLateFrame()
    {
        bool aiming = controller.Exists() && IsAiming(controller!);
        if (CursorState.Locked != aiming) CursorState.Locked = aiming;
        // Visible must be the opposite of aiming, so equality means it is out of step.
        if (CursorState.Visible == aiming) CursorState.Visible = !aiming;
    }

    protected override void OnDisabled()
    {
        // No late frame runs while disabled, so a locked pointer would otherwise stay locked.
        CursorState.Locked = false;
        CursorState.Visible = true;
    }

    private static bool IsAiming(Gameplay_Script_Handler c)
    {
        if (!c.allowMouseInput) return false;
        if (Shown(c.loadingScreenObject) || Shown(c.objective_dailoug) || Shown(c.pause_dailoug) || Shown(c.level_complete)
            || Shown(c.level_fail) || Shown(c.TrophyPanel) || Shown(c.Starting_Dialogue) || Shown(c.ChestBox)
            || Shown(c.rate_us_dialoug) || Shown(c.rate_img) || Shown(c.thankyou_img)) return false;
        var p = c.PlayerComponent;
        return p != null && p.IsActiveAndEnabled && !p.IsDead;
    }

    private static bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;
}
