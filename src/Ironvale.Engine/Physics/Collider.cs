using Ironvale.Engine.Core;

namespace Ironvale.Engine.Physics;

/// <summary>Base of every collider: a shape on a scene object that physics queries and trigger volumes see.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger collider reports overlaps instead of blocking movement.</summary>
    public bool IsTrigger { get; set; }
}
