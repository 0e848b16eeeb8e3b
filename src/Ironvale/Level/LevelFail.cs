using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Level;

/// <summary>A fail zone (water, a cliff's foot): the player or the parachutist entering it loses the level.</summary>
public class LevelFail : Component, ILevelPiece
{
    public LevelEvents? Events { get; set; }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other == null) return;
        var o = other.SceneObject;
        if (!o.CompareTag("Player") && !o.CompareTag("Diver")) return;
        Events?.ReportFail(LevelFailCause.FailZone);
    }
}
