using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>Shows "LAST STAND" and its hint exactly while the controller's last-stand rule holds the player up.</summary>
public class LastStandBanner : Component
{
    /// <summary>The banner's title and the hint under it.</summary>
    public const string Title = "LAST STAND", Hint = "They cannot finish you. Find cover and use a medkit.";

    public Gameplay_Script_Handler? controller;

    /// <summary>The banner's plate, switched on and off with the rule.</summary>
    public SceneObject? banner;

    /// <summary>True while the banner shows.</summary>
    public bool Showing => banner != null && banner.ActiveSelf;

    protected override void OnLateFrame()
    {
        if (banner == null) return;
        bool hold = controller.Exists() && controller!.LastStandHolds && !controller.level_complete_or_fail_event;
        if (banner.ActiveSelf != hold) banner.SetActive(hold);
    }
}
