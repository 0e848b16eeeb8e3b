using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Storage;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;
using Ironvale.Scenes;

namespace Ironvale.Tests.Level;

/// <summary>The gameplay scene started headless the way the menu starts it, with helpers to play it.</summary>
internal sealed class GameplayRig
{
    public required EngineRuntime Runtime;
    public required ScriptedInputDevice Input;

    public Gameplay_Script_Handler Controller => Gameplay_Script_Handler.gsh!;
    public LevelModel? Level => Controller.CurrentLevel;
    public FPSPlayer Player => Controller.PlayerComponent!;

    public static GameplayRig Start(string mode, int level, PreferenceStore? store = null, Action? beforeLoad = null, bool ratingDue = false)
    {
        var runtime = GameFixture.Create(out var input, store);
        runtime.Physics = new PhysicsWorld(runtime);
        DirectStart.Apply(mode, level);
        // Most flows look at the level-complete dialog itself; the one-time rating prompt has its own test.
        if (!ratingDue) Preferences.SetInt(RatingPrompt.AskedKey, 1);
        beforeLoad?.Invoke();
        runtime.Scenes.Load(GameScenes.GamePlayIndex);
        return new GameplayRig { Runtime = runtime, Input = input };
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Runtime.RunFrame(GameFixture.Frame);
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 60f));

    /// <summary>Through the loading screen, any intro the level plays, and the objectives dialog into play.</summary>
    public void IntoPlay()
    {
        Seconds(2.2f);
        WaitForObjectives();
        Controller.Ok_dailoug_pressed();
        Frames(2);
    }

    /// <summary>Runs frames until the objectives dialog shows (an intro may come first), at most a minute of game time.</summary>
    public bool WaitForObjectives(float maxSeconds = 60f)
    {
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            if (Controller.objective_dailoug is { ActiveSelf: true }) return true;
            Runtime.RunFrame(GameFixture.Frame);
        }
        return Controller.objective_dailoug is { ActiveSelf: true };
    }

    /// <summary>Every soldier of the level still standing, whatever kind of soldier it is.</summary>
    public List<Component> LiveEnemies()
    {
        var list = new List<Component>();
        var root = Level?.Enemies;
        if (root == null) return list;
        foreach (var r in root.GetComponentsInChildren<IShotReceiver>())
            if (!r.IsDead) list.Add((Component)r);
        foreach (var ai in root.GetComponentsInChildren<EnemyBehaviourAI>())
            if (ai.m_Data.Health > 0f && ai.Exists()) list.Add(ai);
        return list;
    }

    public static bool IsDown(Component soldier) => soldier switch
    {
        EnemyBehaviourAI ai => !ai.Exists() || ai.m_Data.Health <= 0f,
        IShotReceiver r => r.IsDead,
        _ => true,
    };

    public void Kill(Component soldier)
    {
        if (soldier is EnemyBehaviourAI ai) ai.ApplyDamage(10000f);
        else if (soldier is IShotReceiver r) r.ReceiveShot(10000f, new System.Numerics.Vector3(0f, 0f, 1f), false);
    }

    /// <summary>Kills every soldier of the level, those still asleep behind an alert volume or a courier's path too.</summary>
    public void KillAll()
    {
        foreach (var e in LiveEnemies()) Kill(e);
        var root = Level?.Enemies;
        if (root != null)
            foreach (var r in root.GetComponentsInChildren<IShotReceiver>(includeInactive: true))
                if (!r.IsDead) Kill((Component)r);
        Frames(1);
    }

    public bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;

    /// <summary>The line an intro shows in its dialogue box.</summary>
    public string SpokenLine() =>
        Controller.ConversationDialogue!.GetComponentInChildren<Ironvale.Engine.UI.Text>(includeInactive: true)!.Value;
    /// <summary>Turns the player's view to look at <paramref name="aim"/>.</summary>
    public void LookAt(System.Numerics.Vector3 aim)
    {
        var d = aim - Player.Camera.Transform.Position;
        Player.Look.SetAngles(MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg,
            -MathF.Atan2(d.Y, new System.Numerics.Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg);
    }

    /// <summary>
    /// One frame of a scripted trigger finger: reloads an empty clip, otherwise fires on every other frame. The
    /// reserve is topped up: the scripted players are judged on aim, not on scavenging ammunition.
    /// </summary>
    public void FireOrReload(int frame)
    {
        var weapon = Player.Weapons.Current;
        if (weapon != null && weapon.ammo < weapon.bulletsPerClip) weapon.ammo += weapon.bulletsPerClip * 4;
        if (weapon != null && weapon.bulletsLeft == 0 && !weapon.IsReloading)
        {
            Input.Release(MouseButton.Left);
            Input.Tap(Key.R);
        }
        else if (frame % 2 == 0) Input.Press(MouseButton.Left);
        else Input.Release(MouseButton.Left);
    }
}
