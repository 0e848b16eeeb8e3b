using System.Text.Json.Serialization;

namespace Ironvale.Level.Files;

/// <summary>One level as its JSON file describes it: mode and number, texts, look, geometry and everything placed in it.</summary>
/// <remarks>Read by <see cref="LevelFileLoader"/>, which also checks it; a record that came out of the loader is valid.</remarks>
public sealed record LevelFile
{
    /// <summary>"FPSMod", "SniperMod" or "FreeMod".</summary>
    public string Mode { get; init; } = "";

    /// <summary>Level number within its mode, 1–15 (the free arena is 1).</summary>
    public int Level { get; init; }

    public string Title { get; init; } = "";

    /// <summary>Where it plays (compound, village, docks …); informative only.</summary>
    public string Setting { get; init; } = "";

    /// <summary>The text of the objectives dialog.</summary>
    public string Objective { get; init; } = "";

    /// <summary>Cash paid when the level is won.</summary>
    public int Reward { get; init; }

    /// <summary>Kills that win the level (free mode: kills per wave cycle); null counts the placed enemies (free mode: the spawn points).</summary>
    public int? TotalEnemies { get; init; }

    /// <summary>Countdown in whole seconds that fails the level at zero; 0 is untimed.</summary>
    public float TimerSeconds { get; init; }

    /// <summary>The level opens with its cut-scene instead of the objectives dialog.</summary>
    public bool HasCutScene { get; init; }

    public LevelEnvironment Environment { get; init; } = new();
    public LevelGround Ground { get; init; } = new();
    public List<StaticPiece> Static { get; init; } = new();
    public PlayerStart Player { get; init; } = new();
    public LevelWeapons Weapons { get; init; } = new();
    public List<EnemyPlacement> Enemies { get; init; } = new();

    /// <summary>Free mode: where the wave spawner puts new enemies, used in list order.</summary>
    public List<Placement> SpawnPoints { get; init; } = new();

    /// <summary>Free mode: the enemy kinds the wave spawner picks from.</summary>
    public List<string> EnemyTemplates { get; init; } = new();

    /// <summary>Cover boxes enemies may hide behind.</summary>
    public List<Placement> HidePlaces { get; init; } = new();

    public List<PickupPlacement> Pickups { get; init; } = new();
    public List<TriggerPlacement> Triggers { get; init; } = new();

    /// <summary>The friendly soldier of the level, if it has one.</summary>
    public CompanionPlacement? Companion { get; init; }

    /// <summary>The file the level came from (its name only), for log lines.</summary>
    [JsonIgnore]
    public string SourceName { get; internal set; } = "";

    /// <summary>The kills that win the level (free mode: per wave cycle), with the default applied.</summary>
    [JsonIgnore]
    public int TotalEnemiesOrDefault =>
        TotalEnemies ?? (Mode == MyGameConstants.FreeMod ? SpawnPoints.Count : Enemies.Count);

    /// <summary>True when a countdown runs in this level.</summary>
    [JsonIgnore]
    public bool IsTimed => TimerSeconds > 0f;
}
