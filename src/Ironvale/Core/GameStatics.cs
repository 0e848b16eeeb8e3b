/*
 * Puts the game's shared static state back to its starting point with a single call, so that one
 * run leaves nothing behind for the next. Reset clears remembered scene objects and the chosen
 * mode directly, and asks the engine and package services to reset themselves. A new static that
 * outlives a scene needs a line here too.
 */
namespace Ironvale;

/// <summary>The game's process-wide static state, reset in one place for tests and fresh sessions.</summary>
public static class GameStatics
{
    /// <summary>Returns every static of the game to its start-up value.</summary>
    public static void Reset()
    {
        // Null is the "no mode chosen" state, in which MyGameConstants.IsMode returns false for
        // every mode.
        MyGameConstants.ModSelected = null;
        PlayerProgress.StartFresh();
        MyGameConstants.textureNoint = 0;
        Menus_Script_Handler.msh = null;
        RobotSelectionHandler.rsh = null;
        TimeManagement.instance = null;
        AnimationHandler.animationHandler = null;
        GameClock.Reset();
        SoundManager_Script._instance = null;
        SoundManager_Script1._instance = null;
        Ironvale.Engine.Audio.AudioListener.ResetGlobals();
        CSUtility.ResetInstance();
        Gameplay_Script_Handler.gsh = null;
        LevelModel.instance = null;
        Ironvale.Packages.FirstPerson.FirstPersonHooks.Reset();
        Ironvale.Engine.Device.DeviceServices.Reset();
        EnemyBehaviourAI.IsFirstFire = false;
        EnemyManager.instance = null;
        CameraManager.instance = null;
        Shaker.instance = null;
        Ironvale.Packages.Ads.AdNetwork.Testing.Reset();
        Ironvale.Packages.Analytics.AnalyticsService.Reset();
        Ironvale.Packages.Analytics.RemoteConfig.Reset();
        Ironvale.Engine.Device.UrlOpener.Reset();
        Ironvale.Engine.Device.NativeClasses.Reset();
        Ironvale.Engine.Device.MoviePlayer.Reset();
        GameLinks.Reset();
    }
}
