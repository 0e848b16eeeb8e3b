using Ironvale.Engine.Core;

namespace Ironvale.Level;

/// <summary>How a level was won; the controller opens its dialog at once or after the kill grace by it.</summary>
public enum LevelWinCause
{
    /// <summary>No source named.</summary>
    Unspecified = 0,

    /// <summary>The last soldier of the level fell (the controller lets two seconds pass first).</summary>
    AllEnemiesKilled = 1,

    /// <summary>The parachutist came down in the landing zone.</summary>
    DestinationReached = 2,

    /// <summary>The parachutist touched down outside the landing zone and rolled out.</summary>
    Landed = 3,
}

/// <summary>What the player walked over.</summary>
public enum PickupKind
{
    HealthPack = 0,
    Ammo = 1,
}

/// <summary>What the pieces of a level may ask about its run; the gameplay controller answers while it runs.</summary>
public interface ILevelState
{
    /// <summary>The number of the level being played.</summary>
    int LevelNumber { get; }

    /// <summary>True from the pause until the resume.</summary>
    bool IsPaused { get; }

    /// <summary>True once an outcome has opened its dialog: later outcomes change nothing.</summary>
    bool IsDecided { get; }
}

/// <summary>A component that reports to its level through the level's events.</summary>
public interface ILevelPiece
{
    /// <summary>Where the piece reports; null for a piece built on its own, which then reports to no one.</summary>
    LevelEvents? Events { get; set; }
}

/// <summary>
/// The line from a level's pieces (pickups, triggers, the timer, the level model, the parachutist, the companion) up
/// to whoever runs the level. The gameplay scene hands its controller's one to every piece it builds; the pieces say
/// what happened, and the controller, which listens while it runs, decides what that means for the level. Raising an
/// event nobody listens to does nothing.
/// </summary>
public sealed class LevelEvents
{
    /// <summary>The level was won.</summary>
    public event Action<LevelWinCause>? LevelWon;

    /// <summary>The level was lost to something other than a death (a fail zone, the clock).</summary>
    public event Action<LevelFailCause>? LevelFailed;

    /// <summary>The player died; in the arena that ends the run rather than failing it.</summary>
    public event Action? PlayerDown;

    /// <summary>The companion the level must keep alive died.</summary>
    public event Action? CompanionLost;

    /// <summary>The player took a pickup: its kind and how much it gave (packs, rounds).</summary>
    public event Action<PickupKind, int>? PickupTaken;

    /// <summary>The kill count changed: the level's total and the soldiers still standing.</summary>
    public event Action<int, int>? KillsChanged;

    /// <summary>The parachutist entered the landing zone.</summary>
    public event Action? DiverArrived;

    /// <summary>The parachutist touched ground; the landing win follows once he has rolled out.</summary>
    public event Action? DiverTouchedDown;

    /// <summary>The landing is over and the level has not been decided: its objectives are due.</summary>
    public event Action? GroundReached;

    /// <summary>A checkpoint of the chain was reached: its place in the chain and the chain's length.</summary>
    public event Action<int, int>? CheckpointReached;

    /// <summary>The arena's waves have started.</summary>
    public event Action? WavesStarted;

    /// <summary>The run the pieces ask about; null while no controller runs the level.</summary>
    public ILevelState? State { get; private set; }

    /// <summary>The level being played; the first level while nobody runs one.</summary>
    public int LevelNumber => State?.LevelNumber ?? MyGameConstants.Defaults.SelectedLevel;

    public bool IsPaused => State?.IsPaused ?? false;

    public bool IsDecided => State?.IsDecided ?? false;

    /// <summary>Makes <paramref name="state"/> the run the pieces ask about.</summary>
    public void Attach(ILevelState state) => State = state;

    /// <summary>Forgets <paramref name="state"/> if it is the run the pieces ask about.</summary>
    public void Detach(ILevelState state)
    {
        if (ReferenceEquals(State, state)) State = null;
    }

    /// <summary>Gives these events to every level piece on <paramref name="root"/> and below it (template copies).</summary>
    public void HandTo(SceneObject? root)
    {
        if (root == null) return;
        foreach (var piece in root.GetComponentsInChildren<ILevelPiece>(includeInactive: true)) piece.Events = this;
    }

    public void ReportWin(LevelWinCause cause) => LevelWon?.Invoke(cause);

    public void ReportFail(LevelFailCause cause) => LevelFailed?.Invoke(cause);

    public void ReportPlayerDown() => PlayerDown?.Invoke();

    public void ReportCompanionLost() => CompanionLost?.Invoke();

    public void ReportPickup(PickupKind kind, int amount) => PickupTaken?.Invoke(kind, amount);

    public void ReportKills(int total, int remaining) => KillsChanged?.Invoke(total, remaining);

    public void ReportDiverArrived() => DiverArrived?.Invoke();

    public void ReportTouchDown() => DiverTouchedDown?.Invoke();

    public void ReportGroundReached() => GroundReached?.Invoke();

    public void ReportCheckpoint(int index, int count) => CheckpointReached?.Invoke(index, count);

    public void ReportWavesStarted() => WavesStarted?.Invoke();
}
