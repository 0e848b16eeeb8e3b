using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>Walks the player through a chain of checkpoints, one live at a time, with an arrow pointing at it.</summary>
public class CheckpointController : Component, ILevelPiece
{
    public List<Checkpoint> CheckpointsList = new();
    public LookAtTargetController? Arrow;
    public Checkpoint? CurrentCheckpoint;
    public int CheckpointId;

    public LevelEvents? Events { get; set; }

    private Action? _listener;

    protected override void OnFirstFrame()
    {
        _listener ??= Reached;
        foreach (var c in CheckpointsList) c?.SceneObject.SetActive(false);
        CheckpointId = 0;
        if (CheckpointsList.Count > 0) MakeCurrent(CheckpointsList[0]);
    }

    private void MakeCurrent(Checkpoint c)
    {
        if (CurrentCheckpoint != null)
        {
            CurrentCheckpoint.SceneObject.SetActive(false);
            CurrentCheckpoint.CheckpointActivated -= _listener;
        }
        CurrentCheckpoint = c;
        c.CheckpointActivated += _listener;
        if (Arrow != null) Arrow.Target = c.Transform;
        c.SceneObject.SetActive(true);
    }

    private void Reached()
    {
        CheckpointId++;
        if (CheckpointId >= 0 && CheckpointId < CheckpointsList.Count)
        {
            MakeCurrent(CheckpointsList[CheckpointId]);
        }
        else
        {
            if (CurrentCheckpoint != null)
            {
                CurrentCheckpoint.SceneObject.SetActive(false);
                CurrentCheckpoint.CheckpointActivated -= _listener;
            }
            Arrow?.SceneObject.SetActive(false);
        }
        // Told once the chain has moved on, so a listener sees the next checkpoint (or none) already current.
        Events?.ReportCheckpoint(CheckpointId - 1, CheckpointsList.Count);
    }
}
