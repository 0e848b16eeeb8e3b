namespace Ironvale.Level;

/// <summary>What ended a level in failure; the level-fail dialog tells the player which.</summary>
public enum LevelFailCause
{
    /// <summary>No source named (the scene's test switch, older callers).</summary>
    Unspecified = 0,
    PlayerDown = 1,
    CompanionDown = 2,
    TimeUp = 3,
    FailZone = 4,
}

/// <summary>The level-fail dialog's line for each cause.</summary>
public static class LevelFailReasons
{
    public const string PlayerDown = "You were taken down. Regroup and try again.";
    public const string CompanionDown = "Keep your partner alive. Regroup and try again.";
    public const string TimeUp = "Time ran out before the job was done. Regroup and try again.";
    public const string FailZone = "You went over the edge: deep water and sheer drops end the mission.";
    public const string Unspecified = "The mission is lost. Regroup and try again.";

    public static string For(LevelFailCause cause) => cause switch
    {
        LevelFailCause.PlayerDown => PlayerDown,
        LevelFailCause.CompanionDown => CompanionDown,
        LevelFailCause.TimeUp => TimeUp,
        LevelFailCause.FailZone => FailZone,
        _ => Unspecified,
    };
}
