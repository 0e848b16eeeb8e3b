using Ironvale.Engine.Core;

namespace Ironvale.Enemies;

/// <summary>Marks a box-shaped object as a hiding place and records whether an enemy has taken it.</summary>
public class HideLocationScript : Component
{
    /// <summary>Set when an enemy has taken the place; cleared when that enemy searches again.</summary>
    public bool IsOccupied;
}
