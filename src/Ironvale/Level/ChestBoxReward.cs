using System.Collections;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.UI;

namespace Ironvale.Level;

/// <summary>
/// The chest box that rewards a completed campaign level: its screen, the opening, and the reveal of the level's
/// reward. It only shows the reward; what the reward grants is stored by the next-level step. The controller's
/// <c>chestBoxHandler</c> and <c>ChestBoxOpener</c> lead here with the level just completed.
/// </summary>
public class ChestBoxReward : Component
{
    /// <summary>The chest-box screen.</summary>
    public SceneObject? ChestBox;
    public LegacyAnimationPlayer? ChestBoxAnim;
    public SceneObject? ChestBoxOpenButton;
    public Text? TapToOpen;
    public SceneObject? ClaimButton;
    public SceneObject? Sunshine;
    public AudioSource? Swoosh, Reload;
    public SceneObject? ChestBoxBase, ChestBoxHead;

    /// <summary>The reward object per level number (element n for level n), named "GunGroup" or "GernadeGroup".</summary>
    public List<SceneObject?> ChestBoxItems = new();

    /// <summary>The reward object of a level, or null.</summary>
    public SceneObject? RewardOf(int level) => level >= 0 && level < ChestBoxItems.Count ? ChestBoxItems[level] : null;

    /// <summary>Shows the chest with the reward of <paramref name="level"/> inside and its open button.</summary>
    public void Show(int level)
    {
        ChestBox?.SetActive(true);
        RewardOf(level)?.SetActive(true);
        ChestBoxOpenButton?.SetActive(true);
        TapToOpen?.SceneObject.SetActive(true);
    }

    /// <summary>Opens the chest and reveals the reward of <paramref name="level"/>.</summary>
    public void Open(int level)
    {
        ChestBoxAnim?.Play("Opening");
        var reward = RewardOf(level);
        if (TapToOpen != null && reward != null)
        {
            if (reward.Name == "GunGroup") TapToOpen.Value = "New Weapon Available";
            else if (reward.Name == "GernadeGroup") TapToOpen.Value = "Grenade Available";
        }
        StartRoutine(ChestReveal(reward));
    }

    private IEnumerator ChestReveal(SceneObject? reward)
    {
        if (Swoosh != null) Swoosh.Enabled = true;
        yield return Wait.Seconds(1.6f);
        TapToOpen?.SceneObject.SetActive(false);
        Sunshine?.SetActive(true);
        yield return Wait.Seconds(3f);
        bool gun = reward?.Name == "GunGroup";
        if (gun && Reload != null) Reload.Enabled = true;
        Sunshine?.SetActive(false);
        ChestBoxHead?.SetActive(false);
        ChestBoxBase?.SetActive(false);
        if (reward != null)
        {
            if (gun)
            {
                reward.Transform.LocalScale = new System.Numerics.Vector3(3f, 3f, 3f);
                if (reward.Transform.ChildCount > 1) reward.Transform.GetChild(1).LocalRotation = MathUtil.Euler(0f, 90f, 0f);
            }
            else if (reward.Name == "GernadeGroup")
            {
                reward.Transform.LocalScale = new System.Numerics.Vector3(3f, 3f, 3f);
            }
        }
        ClaimButton?.SetActive(true);
    }
}
