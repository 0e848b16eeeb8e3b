using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Level;

/// <summary>One stop of a checkpoint chain; tells its one listener when something enters it.</summary>
public class Checkpoint : Component
{
    public Action? CheckpointActivated;

    protected override void OnTriggerEntered(Collider other) => CheckpointActivated?.Invoke();
}
