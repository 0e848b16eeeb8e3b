using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>What a free-mode wave copies: the kind of soldier to put at a spawn point.</summary>
public class EnemyTemplate : Component
{
    public string kind = "rifleman";
}
