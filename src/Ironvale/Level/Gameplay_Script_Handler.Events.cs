namespace Ironvale.Level;

/// <summary>The controller's answers to what the pieces of its level report.</summary>
public partial class Gameplay_Script_Handler : ILevelState
{
    /// <summary>What the level's pieces report to this controller; the scene hands it to every piece it builds.</summary>
    public LevelEvents Events { get; } = new();

    int ILevelState.LevelNumber => selectedLevel_Prefs;

    bool ILevelState.IsDecided => level_complete_or_fail_event;

    // From creation to destruction, as long as the controller is the scene's: the pieces' reports are answered at
    // once, in the frame and at the point they are made.
    private void ListenToLevel()
    {
        Events.Attach(this);
        Events.LevelWon += OnLevelWon;
        Events.LevelFailed += level_fail_dailoug;
        Events.PlayerDown += PlayerDied;
        Events.CompanionLost += CompanionDied;
        Events.PickupTaken += OnPickupTaken;
        Events.KillsChanged += UpdateTotalKills;
        Events.DiverArrived += OnDiverArrived;
        Events.DiverTouchedDown += OnDiverTouchedDown;
        Events.GroundReached += showPrimaryObjectives;
        Events.WavesStarted += OnWavesStarted;
    }

    private void StopListening()
    {
        Events.Detach(this);
        Events.LevelWon -= OnLevelWon;
        Events.LevelFailed -= level_fail_dailoug;
        Events.PlayerDown -= PlayerDied;
        Events.CompanionLost -= CompanionDied;
        Events.PickupTaken -= OnPickupTaken;
        Events.KillsChanged -= UpdateTotalKills;
        Events.DiverArrived -= OnDiverArrived;
        Events.DiverTouchedDown -= OnDiverTouchedDown;
        Events.GroundReached -= showPrimaryObjectives;
        Events.WavesStarted -= OnWavesStarted;
    }

    private void OnLevelWon(LevelWinCause cause)
    {
        switch (cause)
        {
            case LevelWinCause.AllEnemiesKilled:
                AllEnemiesKilled();
                break;
            case LevelWinCause.Landed:
                // Once the landing zone has taken the parachutist in, the win is the zone's to give.
                if (!DiverInTrigger) level_complete_dailoug();
                break;
            default:
                level_complete_dailoug();
                break;
        }
    }

    private void OnPickupTaken(PickupKind kind, int amount)
    {
        // Rounds go straight into the gun in hand; only medkits are carried for the HUD's button.
        if (kind != PickupKind.HealthPack) return;
        for (int i = 0; i < amount; i++) PickUpHealthPack();
    }

    private void OnDiverArrived()
    {
        DiverInTrigger = true;
        gp_4?.SetActive(false);
    }

    private void OnDiverTouchedDown()
    {
        if (!DiverInTrigger) gp_4?.SetActive(false);
    }

    private void OnWavesStarted() => MiniMap?.SetActive(true);
}
