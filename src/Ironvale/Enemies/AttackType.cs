namespace Ironvale.Enemies;

/// <summary>Whether an enemy keeps its firing place or moves after each burst.</summary>
public enum AttackType
{
    AttackFromSinglePlace = 0,

    /// <summary>Moves to a new place after each burst.</summary>
    AttackFromDifferentPlaces = 1,
}
