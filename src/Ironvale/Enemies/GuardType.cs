namespace Ironvale.Enemies;

/// <summary>How an enemy spends its time before it hunts the player.</summary>
public enum GuardType
{
    /// <summary>Stands still in an idle pose.</summary>
    Idel = 0,

    /// <summary>Walks between random points of the navigation mesh.</summary>
    RandomGuard = 1,

    /// <summary>Walks between the children of its patrol-point object.</summary>
    FixedPointsGuards = 2,
}
