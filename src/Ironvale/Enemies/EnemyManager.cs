using Ironvale.Engine.Core;
using Ironvale.Session;

namespace Ironvale.Enemies;

/// <summary>The registry of live enemies: the one place that updates them, once per frame, in registration order.</summary>
public class EnemyManager : Component
{
    /// <summary>Registered enemies in registration order; an enemy registered twice is updated twice.</summary>
    public List<EnemyBehaviourAI> enemyList = new();

    /// <summary>The registry of the current scene.</summary>
    public static EnemyManager? instance => GameSession.Current.EnemyRegistry.Value;

    /// <summary>The recorded registry, or the first one found in the loaded scenes when none is recorded or it is gone.</summary>
    public static EnemyManager? Instance
    {
        get
        {
            var registry = GameSession.Current.EnemyRegistry;
            if (!IsLive(registry.Value)) registry.Value = EngineRuntime.Current.FindComponent<EnemyManager>();
            return registry.Value;
        }
    }

    // A registry of an earlier engine (tests make a fresh one each) or of an unloaded scene counts as missing.
    private static bool IsLive(EnemyManager? m) => m.Exists() && m!.Runtime == EngineRuntime.Current;

    protected override void OnCreated()
    {
        if (IsLive(instance) && instance != this)
        {
            SceneObject.Destroy(this);
            return;
        }
        GameSession.Current.EnemyRegistry.Value = this;
    }

    protected override void OnDestroyed()
    {
        GameSession.Current.EnemyRegistry.Withdraw(this);
    }

    protected override void OnFrame()
    {
        // The count is read again on every step: an update may register an enemy, which then runs this frame too.
        for (int i = 0; i < enemyList.Count; i++)
        {
            var enemy = enemyList[i];
            if (enemy == null || !enemy.IsAlive) continue;
            try { enemy.MyUpdate(); }
            catch (Exception e) { enemy.ReportFault(e); }
        }
    }

    public void AddInList(EnemyBehaviourAI enemy) => enemyList.Add(enemy);

    public void RemoveFromList(EnemyBehaviourAI enemy) => enemyList.Remove(enemy);
}
