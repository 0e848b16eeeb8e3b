using Ironvale.Engine.UI;

namespace Ironvale.Menus;

/// <summary>What a day of the daily bonus gives.</summary>
public enum BonusType
{
    Coins = 0,
    WeaponUnlock = 1,
}

/// <summary>One day of the daily-bonus table.</summary>
public sealed class Bonus
{
    public BonusType bonusType;

    /// <summary>Cash of a coins day; a weapon day pays it when every weapon is already owned.</summary>
    public int integer;

    public Button? bonusButton;
}
