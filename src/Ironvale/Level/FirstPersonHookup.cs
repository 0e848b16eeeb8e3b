using Ironvale.Engine.Core;
using Ironvale.Engine.Packages.FirstPerson;
using Ironvale.Engine.Storage;

/// <summary>Ties the first-person package to the game: start yaw, health factor, death, head-shot praise.</summary>
public static class FirstPersonHookup
{
    public static void Install()
    {
        FirstPersonHooks.StartYaw = static () => Gameplay_Script_Handler.gsh.Exists() ? Gameplay_Script_Handler.gsh!.GetYRotation() : 0f;
        FirstPersonHooks.HealthMultiplier = static () => Preferences.GetInt(MyGameConstants.healthFactor, MyGameConstants.Defaults.HealthFactor);
        FirstPersonHooks.PlayerDied = static () =>
        {
            if (Gameplay_Script_Handler.gsh.Exists()) Gameplay_Script_Handler.gsh!.PlayerDied();
        };
        FirstPersonHooks.CloseHeadShotKill = static () =>
        {
            if (Gameplay_Script_Handler.gsh.Exists()) Gameplay_Script_Handler.gsh!.PlayHeadShotPraise();
        };
        FirstPersonHooks.WeaponSkin = static slot =>
            Preferences.GetInt(MyGameConstants.weaponsPref + slot + MyGameConstants.textureEquipped, 0);
    }
}
