using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Packages.FirstPerson;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Storage;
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

    /// <summary>Through the loading screen and the objectives dialog into play.</summary>
    public void IntoPlay()
    {
        Seconds(2.2f);
        Controller.Ok_dailoug_pressed();
        Frames(2);
    }

    /// <summary>Every soldier of the level still standing, whatever kind of soldier it is.</summary>
    public List<IShotReceiver> LiveEnemies()
    {
        var list = new List<IShotReceiver>();
        var root = Level?.Enemies;
        if (root != null) root.GetComponentsInChildren(list);
        list.RemoveAll(e => e.IsDead);
        return list;
    }

    public void Kill(IShotReceiver enemy) => enemy.ReceiveShot(10000f, new System.Numerics.Vector3(0f, 0f, 1f), false);

    public void KillAll()
    {
        foreach (var e in LiveEnemies()) Kill(e);
        Frames(1);
    }

    public bool Shown(SceneObject? o) => o != null && o.ActiveInHierarchy;
}
