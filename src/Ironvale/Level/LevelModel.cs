using System.Collections;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Ironvale.Engine.Storage;
using Ironvale.Packages.FirstPerson;
using Ironvale.Packages.SquadAi;
using Ironvale.Session;

namespace Ironvale.Level;

/// <summary>
/// One level's configuration on its level object: sets the player up from saved progress when the level is
/// activated, keeps the enemy count and reports the win; in free mode it runs the endless wave spawners.
/// </summary>
public partial class LevelModel : Component, ILevelPiece
{
    /// <summary>The starting weapon; its value plus one is the weapon slot.</summary>
    public enum Weapons
    {
        Knife = 0,
        M1911 = 1,
        Shotgun = 2,
        MP5 = 3,
        AK47 = 4,
        M4 = 5,
        Sniper = 6,
    }

    /// <summary>The level model set up last.</summary>
    public static LevelModel? instance => GameSession.Current.Level.Value;

    public SceneObject? playerPos;
    public FPSPlayer? player;
    public SceneObject? MainFPS;
    public SceneObject? Enemies;
    public Weapons FirstWeapon = Weapons.M1911;
    public int TotalNoEnemies;
    public int RemainingNoEnemies;
    public bool isSniperlevel;
    public int SniperIndex = 7;
    public bool haveMachiingun;
    public int MGIndex = 6;
    public bool haveGernade;
    public int GernadesIndex = 8;
    public int GernadesValue = 3;
    public List<SceneObject> charachters = new();
    public List<SceneObject> sniperEnemy = new();
    public bool hasCutScene;
    public SceneObject? cutSceneObj;
    public SceneObject? FirstLevelCutScene;
    public SceneObject? CompanionObj;
    public SceneObject? AiControllerNodes;
    public List<Transform> enemySpawnPos = new();
    public SceneObject? enemy1, enemy2;
    public SceneObject? autofire;

    /// <summary>Where the level reports kills, its win and its landing; the scene hands it the controller's.</summary>
    public LevelEvents? Events { get; set; }

    /// <summary>Wave spawners started so far (free mode), for the HUD and tests; each runs until the scene ends.</summary>
    public int SpawnersStarted { get; private set; }

    /// <summary>Soldiers killed since the level started; free mode's remaining count starts over with every wave.</summary>
    public int KillCount { get; private set; }

    /// <summary>
    /// The most wave spawners the arena runs at once: one per spawn point. Each cleared wave adds a spawner until then;
    /// past it a cleared wave adds none, since a player who kills as fast as soldiers stand would otherwise start
    /// spawners without end, each holding a routine and filling the arena with bodies and drops.
    /// </summary>
    public int MaxSpawners => Math.Max(1, enemySpawnPos.Count);

    private bool _spawnerCeilingLogged;

    protected override void OnEnabled()
    {
        CSUtility.Instance?.hideBigBanner();
        autofire?.SetActive(false);
    }

    protected override void OnCreated()
    {
        GameSession.Current.Level.Value = this;
        AiControllerNodes?.SetActive(true);
        if (player.Exists() && playerPos != null) player!.Transform.Position = playerPos.Transform.Position;

        var weapons = player.Exists() ? player!.Weapons : null;
        if (weapons != null)
        {
            var order = weapons.weaponOrder;
            for (int a = 0; a < order.Count; a++)
                if (PlayerProgress.Current.GetWeaponOwned(a) == 1) order[a].haveWeapon = true;
            if (isSniperlevel) Grant(order, SniperIndex);
            if (haveMachiingun) Grant(order, MGIndex);
            if (haveGernade && Grant(order, GernadesIndex))
                order[GernadesIndex].ammo = StoredGrenades();
        }

        int equipped = PlayerProgress.Current.EquippedWeapon;
        if (equipped is >= 1 and <= 7) FirstWeapon = (Weapons)(equipped - 1);
        else Log.Warning($"Level '{Name}': stored weapon slot {equipped} is not a weapon (1 to 7); starting with {FirstWeapon}.");

        foreach (var c in charachters) c?.SetActive(false);
        int character = PlayerProgress.Current.Character;
        if (character >= 0 && character < charachters.Count) charachters[character]?.SetActive(true);
        else if (charachters.Count > 0) Log.Warning($"Level '{Name}': stored character {character} is not one of the {charachters.Count}; no character body is shown.");

        GunSelection();

        int selected = Events?.LevelNumber ?? MyGameConstants.Defaults.SelectedLevel;
        string? mode = MyGameConstants.ModSelected;
        if (mode == MyGameConstants.FPSMod)
        {
            if (selected != 1) MainFPS?.SetActive(true);
            if (selected is 2 or 4 && player.Exists())
            {
                var target = player!.GetComponent<SquadTarget>();
                if (target != null) target.Enabled = true;
            }
        }
        else if (mode == MyGameConstants.SniperMod || mode == MyGameConstants.FreeMod)
        {
            MainFPS?.SetActive(true);
        }

        CSUtility.Instance?.hideBigBanner();
    }

    // Only a damaged store holds a negative count; the HUD would show it and throwing would never run out.
    private int StoredGrenades()
    {
        int n = PlayerProgress.Current.GrenadesOr(GernadesValue);
        if (n >= 0) return n;
        Log.Warning($"Level '{Name}': stored grenade count {n} is negative; starting with none.");
        return 0;
    }

    // Slots a level grants must exist in the weapon list; a bad index in level data is reported, not fatal.
    private bool Grant(List<WeaponBehavior> order, int slot)
    {
        if (slot < 0 || slot >= order.Count)
        {
            Log.Warning($"Level '{Name}' grants weapon slot {slot}, but the player has {order.Count} slots.");
            return false;
        }
        order[slot].haveWeapon = true;
        return true;
    }

    protected override void OnFirstFrame()
    {
        RemainingNoEnemies = TotalNoEnemies;
        UpdateTargets();
    }

    public void UpdateTargets() => Events?.ReportKills(TotalNoEnemies, RemainingNoEnemies);

    public void EnemiesKilled()
    {
        KillCount++;
        RemainingNoEnemies--;
        UpdateTargets();
        string? mode = MyGameConstants.ModSelected;
        if (mode == MyGameConstants.FPSMod || mode == MyGameConstants.SniperMod)
        {
            if (RemainingNoEnemies <= 0) Events?.ReportWin(LevelWinCause.AllEnemiesKilled);
        }
        else if (mode == MyGameConstants.FreeMod && RemainingNoEnemies <= 0)
        {
            RemainingNoEnemies = TotalNoEnemies;
            StartSpawner();
        }
    }

    /// <summary>Walks down the weapon order from <see cref="FirstWeapon"/> to the first owned weapon, the knife at the latest.</summary>
    public void GunSelection()
    {
        var weapons = player.Exists() ? player!.Weapons : null;
        if (weapons == null) return;
        var order = weapons.weaponOrder;
        while (true)
        {
            int value = (int)FirstWeapon;
            if (value < 0 || value > 6) return;
            if (value == 0)
            {
                weapons.firstWeapon = 1;
                return;
            }
            int slot = value + 1;
            if (slot < order.Count && order[slot].haveWeapon)
            {
                weapons.firstWeapon = slot;
                return;
            }
            FirstWeapon = (Weapons)(value - 1);
        }
    }

    public void SetupFreeMod()
    {
        if (player.Exists() && playerPos != null) player!.Transform.Position = playerPos.Transform.Position;
        Events?.ReportWavesStarted();
        StartSpawner();
    }

    private void StartSpawner()
    {
        if (SpawnersStarted >= MaxSpawners)
        {
            if (!_spawnerCeilingLogged) Log.Info($"Free mode: {SpawnersStarted} wave spawners are running, one per spawn point; later waves keep that pace.");
            _spawnerCeilingLogged = true;
            return;
        }
        SpawnersStarted++;
        StartRoutine(SetupFreeModEnemy());
    }

    public IEnumerator SetupFreeModEnemy()
    {
        yield return Wait.RealSeconds(1f);
        for (int i = 0; i < enemySpawnPos.Count; i++)
        {
            var point = enemySpawnPos[i];
            if (sniperEnemy.Count > 0 && point != null)
            {
                var template = sniperEnemy[GameRandom.Range(0, sniperEnemy.Count)];
                if (template.Exists()) SpawnCopy(template, point);
            }
            yield return Wait.RealSeconds(5f);
        }
        StartRoutine(SetupFreeModEnemy());
    }

    /// <summary>How a template enemy is copied into the arena; the scene sets it so copies are wired to this level.</summary>
    public Func<SceneObject, Transform, SceneObject?>? SpawnEnemy;

    /// <summary>
    /// The most arena soldiers standing at once; a spawner whose turn comes beyond it lets the turn pass. A full set of
    /// spawners stands soldiers up faster than a steady player drops them, so without a ceiling a long session fills
    /// the arena until the frame rate collapses.
    /// </summary>
    public const int MaxArenaSoldiers = 40;

    private bool _ceilingLogged;

    private void SpawnCopy(SceneObject template, Transform point)
    {
        if ((EnemyManager.instance?.enemyList.Count ?? 0) >= MaxArenaSoldiers)
        {
            if (!_ceilingLogged) Log.Info($"Free mode: {MaxArenaSoldiers} soldiers are standing; spawners wait for the player to thin them out.");
            _ceilingLogged = true;
            return;
        }
        var copy = SpawnEnemy?.Invoke(template, point);
        copy?.SetActive(true);
    }

    public void cutSceneInitilized() => cutSceneObj?.SetActive(true);

    public void LevelTwoEnemy()
    {
        foreach (var e in sniperEnemy) e?.SetActive(true);
    }

    public void OnReachedGround()
    {
        cutSceneObj?.SetActive(false);
        // A landing that already ended the level (the first level completes by it) keeps its outcome dialog in view.
        if (Events is { IsDecided: true }) return;
        ScreenFader.Alpha = 1f;
        ScreenFader.FadeTo(0f, 1.5f);
        Events?.ReportGroundReached();
    }
}
