using System.Text.Json.Serialization;

namespace Ironvale.Level.Files;

/// <summary>One level as its JSON file describes it: mode and number, texts, look, geometry and everything placed in it.</summary>
/// <remarks>Read by <see cref="LevelFileLoader"/>, which also checks it; a record that came out of the loader is valid.</remarks>
public sealed record LevelFile
{
    /// <summary>"FPSMod", "SniperMod" or "FreeMod".</summary>
    public string Mode { get; set; } = "";

    /// <summary>Level number within its mode, 1–15 (the free arena is 1).</summary>
    public int Level { get; set; }

    public string Title { get; set; } = "";

    /// <summary>Where it plays (compound, village, docks …); informative only.</summary>
    public string Setting { get; set; } = "";

    /// <summary>The text of the objectives dialog.</summary>
    public string Objective { get; set; } = "";

    /// <summary>Cash paid when the level is won.</summary>
    public int Reward { get; set; }

    /// <summary>Kills that win the level (free mode: kills per wave cycle); null counts the placed enemies (free mode: the spawn points).</summary>
    public int? TotalEnemies { get; set; }

    /// <summary>Countdown in whole seconds that fails the level at zero; 0 is untimed.</summary>
    public float TimerSeconds { get; set; }

    /// <summary>The level opens with its cut-scene instead of the objectives dialog.</summary>
    public bool HasCutScene { get; set; }

    public LevelEnvironment Environment { get; set; } = new();
    public LevelGround Ground { get; set; } = new();
    public List<StaticPiece> Static { get; set; } = new();
    public PlayerStart Player { get; set; } = new();
    public LevelWeapons Weapons { get; set; } = new();
    public List<EnemyPlacement> Enemies { get; set; } = new();

    /// <summary>Free mode: where the wave spawner puts new enemies, used in list order.</summary>
    public List<Placement> SpawnPoints { get; set; } = new();

    /// <summary>Free mode: the enemy kinds the wave spawner picks from.</summary>
    public List<string> EnemyTemplates { get; set; } = new();

    /// <summary>Cover boxes enemies may hide behind.</summary>
    public List<Placement> HidePlaces { get; set; } = new();

    public List<PickupPlacement> Pickups { get; set; } = new();
    public List<TriggerPlacement> Triggers { get; set; } = new();

    /// <summary>The friendly soldier of the level, if it has one.</summary>
    public CompanionPlacement? Companion { get; set; }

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
