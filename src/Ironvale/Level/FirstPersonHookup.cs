using Ironvale.Engine.Core;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Level;

/// <summary>
/// Ties the first-person package to the game: start yaw, health factor, head-shot praise. The player's death is not
/// a hook: the gameplay scene reports its own player's death to its level's events.
/// </summary>
public static class FirstPersonHookup
{
    public static void Install()
    {
        FirstPersonHooks.StartYaw = static () => Gameplay_Script_Handler.gsh.Exists() ? Gameplay_Script_Handler.gsh!.GetYRotation() : 0f;
        FirstPersonHooks.HealthMultiplier = static () => PlayerProgress.Current.HealthFactor;
        FirstPersonHooks.CloseHeadShotKill = static () =>
        {
            if (Gameplay_Script_Handler.gsh.Exists()) Gameplay_Script_Handler.gsh!.PlayHeadShotPraise();
        };
        FirstPersonHooks.EnemyLayerHit = EnemyBehaviourAI.OnWeaponHit;
        // The companion's rifle hurts the game's own soldiers too; enemy squads never hurt each other.
        Ironvale.Packages.SquadAi.SquadRifle.OtherHit = static (shooter, hit, damage) =>
        {
            if (shooter.Layer != GameLayers.Friendly || hit.Layer != GameLayers.Enemy) return;
            hit.GetComponent<EnemyBehaviourAI>()?.ApplyDamage(damage);
        };
        FirstPersonHooks.WeaponSkin = static slot =>
            PlayerProgress.Current.GetWeaponSkinEquipped(slot);
    }
}
