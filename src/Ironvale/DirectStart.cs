using Ironvale.Engine.Core;

namespace Ironvale;

/// <summary>Starting straight into a level: sets up what the menu's mode button and level card would have set, and the menu's sound manager.</summary>
public static class DirectStart
{
    public static void Apply(string mode, int level)
    {
        MyGameConstants.ModSelected = mode;
        // Opening the weapon shop always hands over the pistol; a direct start skips the shop, so it does the same.
        PlayerProgress.Current.SetWeaponOwned(2, 1);
        PlayerProgress.Current.SelectedLevel = Math.Clamp(level, 1, 15);
        // Sniper cards hand the player the rifle; the other modes keep the weapon last chosen in the shop.
        if (mode == MyGameConstants.SniperMod) PlayerProgress.Current.EquippedWeapon = 7;
        // The menu makes the sound manager that carries the music into the level; without it the level is silent.
        if (!SoundManager_Script._instance.Exists()) SoundManagerBuilder.Build().ApplySavedVolumes();
        Log.Info($"Starting {mode} level {Math.Clamp(level, 1, 15)} directly.");
    }
}
