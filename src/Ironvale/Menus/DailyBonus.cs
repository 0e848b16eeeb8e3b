using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Tweening;
using Ironvale.Engine.UI;

namespace Ironvale.Menus;

/// <summary>
/// The daily-bonus popup: a second after the menu starts it decides whether a bonus is due and which, lays out
/// the day buttons with the due one pulsing, and pays a claimed bonus. Coming back one day after a claim offers
/// the next day, two days or more start the table over, and after its last day the table starts again.
/// </summary>
public class DailyBonus : Component
{
    /// <summary>Scale the due button pulses to.</summary>
    public const float PulseScale = 1.1f;

    /// <summary>Alpha of the days that are not due.</summary>
    public const float DimmedAlpha = 0.67f;

    public SceneObject? dailyBonusUIObject;
    public List<Bonus> dailyBonuses = new();
    public int currentBonus;

    private Tween? _pulse;
    private readonly List<Image> _images = new();

    protected override void OnFirstFrame() => StartRoutine(PopupDecision());

    private IEnumerator PopupDecision()
    {
        yield return Wait.Seconds(1f);
        if (Constants.GetDailyBonusDontShowAgain() != 1) yield break;
        if (!PlayerProgress.Current.HasDailyBonusLastTime)
        {
            SetupBonus(0);
            yield break;
        }
        var manager = TimeManagement.instance;
        int days = manager.Exists() ? manager!.bonusTimeDifference.Days : 0;
        if (days == 1) SetupBonus(Constants.GetDailyBonusNumber());
        else if (days >= 2) ResetDailyBonus();
    }

    public void SetupBonus(int bonusNumber)
    {
        if (bonusNumber < 0 || bonusNumber >= dailyBonuses.Count)
        {
            Log.Warning($"Daily bonus: stored day {bonusNumber} is not in the table of {dailyBonuses.Count}; no popup.");
            return;
        }
        currentBonus = bonusNumber;
        StartRoutine(ShowNextFrame());
    }

    private IEnumerator ShowNextFrame()
    {
        yield return null;
        dailyBonusUIObject?.SetActive(true);
        ArrangeCurrentBonus();
    }

    public void ResetDailyBonus()
    {
        Constants.SetDailyBonusNumber(0);
        PlayerProgress.Current.ClearDailyBonusLastTime();
        StartRoutine(PopupDecision());
    }

    public void ArrangeCurrentBonus()
    {
        _pulse?.Stop();
        _pulse = null;
        for (int i = 0; i < dailyBonuses.Count; i++)
        {
            var button = dailyBonuses[i].bonusButton;
            if (button == null) continue;
            bool due = i == currentBonus;
            button.Interactable = due;
            SetColor(i, due ? Color.White : new Color(1f, 1f, 1f, DimmedAlpha));
            button.Transform.LocalScale = System.Numerics.Vector3.One;
            if (due) _pulse = MenuTweens.Pulse(button.Transform, PulseScale, 1f);
        }
    }

    /// <summary>Tints the day's button image and every image below it.</summary>
    public void SetColor(int index, Color newColor)
    {
        if (index < 0 || index >= dailyBonuses.Count) return;
        var button = dailyBonuses[index].bonusButton;
        if (button == null) return;
        _images.Clear();
        button.SceneObject.GetComponentsInChildren(_images, includeInactive: true);
        foreach (var image in _images) image.Color = newColor;
    }

    public void GiveBonus(int bonusID)
    {
        MenuServices.Click();
        if (bonusID < 0 || bonusID >= dailyBonuses.Count)
        {
            Log.Warning($"Daily bonus: there is no day {bonusID} to claim.");
            return;
        }
        var bonus = dailyBonuses[bonusID];
        if (bonus.bonusType == BonusType.Coins)
        {
            MyGameConstants.AddCash(bonus.integer);
            Menus_Script_Handler.msh?.SetCashText();
        }
        else if (bonus.bonusType == BonusType.WeaponUnlock)
        {
            GrantWeapon(bonus.integer);
        }
        if (bonus.bonusButton != null) bonus.bonusButton.Interactable = false;
        Constants.SetDailyBonusDontShowAgain(0);
        Constants.SetDailyBonusLastTime(StoredDateTime.ToText(GameClock.UtcNow));
        // After the last day the table starts over the next day, so the claim time is kept.
        Constants.SetDailyBonusNumber(bonusID + 1 < dailyBonuses.Count ? bonusID + 1 : 0);
        _pulse?.Stop();
        _pulse = null;
        dailyBonusUIObject?.SetActive(false);
    }

    /// <summary>Gives the cheapest weapon not owned yet, or <paramref name="cashWhenAllOwned"/> when the player has them all.</summary>
    private static void GrantWeapon(int cashWhenAllOwned)
    {
        var shop = Menus_Script_Handler.msh?.WeaponSelection?.GetComponent<WeaponSelectionScript>();
        IReadOnlyList<int> prices = shop != null ? shop._prices : WeaponSelectionScript.DefaultPrices;
        int index = WeaponSelectionScript.CheapestUnowned(prices);
        if (index >= 0)
        {
            PlayerProgress.Current.SetWeaponOwned(index + WeaponSelectionScript.FirstSlot, 1);
            return;
        }
        MyGameConstants.AddCash(cashWhenAllOwned);
        Menus_Script_Handler.msh?.SetCashText();
    }
}
