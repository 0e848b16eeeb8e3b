using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Level;

/// <summary>The landing zone of the air insertion: the parachutist arriving completes the level.</summary>
public class DestinationTriggered : Component, ILevelPiece
{
    public enum TriggerType
    {
        OnGroundReached = 0,
    }

    public TriggerType type = TriggerType.OnGroundReached;

    public LevelEvents? Events { get; set; }

    protected override void OnTriggerEntered(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag("Diver")) return;
        var events = Events;
        if (events == null) return;
        events.ReportDiverArrived();
        StartRoutine(Landing(events));
    }

    private static IEnumerator Landing(LevelEvents events)
    {
        yield return Wait.Seconds(0.1f);
        GameTime.TimeScale = 1f;
        events.ReportWin(LevelWinCause.DestinationReached);
    }

    /// <summary>Raises the landing animation's signal once the roll that follows a touch-down has played.</summary>
    public void SignalAfter(float seconds) => StartRoutine(Signal(seconds));

    private IEnumerator Signal(float seconds)
    {
        yield return Wait.Seconds(seconds);
        Triggered();
    }

    /// <summary>The landing animation's signal.</summary>
    public void Triggered()
    {
        if (type != TriggerType.OnGroundReached) return;
        GetComponentInParent<LevelModel>()?.OnReachedGround();
    }
}
