using Ironvale.Engine.Core;

namespace Ironvale.Engine.Packages.SquadAi;

/// <summary>Marks an object squad soldiers may pick as their target; only enabled targets are picked.</summary>
public class SquadTarget : Component
{
    /// <summary>Which of the player's character bodies squad soldiers aim at (the one shown).</summary>
    public int characterIndex;
}
