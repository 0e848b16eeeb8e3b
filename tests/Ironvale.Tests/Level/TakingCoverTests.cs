using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;
using Ironvale.Packages.SquadAi;

namespace Ironvale.Tests.Level;

/// <summary>Soldiers set to fight from cover get behind it in a real fight, not only in a yard built for the search.</summary>
public class TakingCoverTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public TakingCoverTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    [Fact]
    public void In_a_minute_of_fighting_on_the_desert_outpost_most_soldiers_set_to_hide_reach_cover()
    {
        var rig = GameplayRig.Start(MyGameConstants.FPSMod, 4);
        rig.IntoPlay();
        // The player holds the start and fires at whoever he can see, as a newcomer does before moving in; he is not
        // to fall while the soldiers look for cover.
        rig.Player.maximumHitPoints = rig.Player.hitPoints = 1e6f;
        var root = rig.Level!.Enemies!;
        var hiders = root.GetComponentsInChildren<EnemyBehaviourAI>().Where(a => a.m_Data.m_Booleans.isHideable).ToList();
        var followers = root.GetComponentsInChildren<FormationFollower>().ToList();
        // Everyone the level sets to hide: the soldiers with their own cover search and the squad's followers.
        int hiding = LevelTestScene.Shipped("fps-04.json").Enemies.Count(e => e.GetBool("isHideable", false));
        var covered = new HashSet<Component>();
        var spots = new Dictionary<EnemyBehaviourAI, Vector3>();

        for (int frame = 0; frame < 60 * 60; frame++)
        {
            foreach (var ai in hiders)
                if (ai.Exists() && InCover(ai, spots)) covered.Add(ai);
            foreach (var f in followers)
                if (f.Exists() && f.InCover) covered.Add(f);
            FireAtWhoeverIsInView(rig, frame);
            rig.Frames(1);
        }

        _output.WriteLine($"{covered.Count} of {hiding} soldiers set to hide reached cover: {string.Join(", ", covered.Select(c => c.Name))}");
        Assert.True(covered.Count * 2 > hiding, $"{covered.Count} of {hiding} soldiers set to hide reached cover");
    }

    // Faces the nearest soldier he can see from where he stands and keeps the trigger going; he never moves.
    private static void FireAtWhoeverIsInView(GameplayRig rig, int frame)
    {
        var player = rig.Player;
        var eye = player.Camera.Transform.Position;
        int mask = WeaponBehavior.ShotMask & ~Layers.Mask(GameLayers.Enemy);
        Vector3? aim = null;
        foreach (var enemy in rig.LiveEnemies())
        {
            var chest = enemy.Transform.Position + new Vector3(0f, 1.2f, 0f);
            var d = chest - eye;
            if (PhysicsQueries.Raycast(eye, Vector3.Normalize(d), d.Length() - 0.6f, out _, mask)) continue;
            if (aim == null || d.Length() < Vector3.Distance(eye, aim.Value)) aim = chest;
        }
        if (aim == null)
        {
            rig.Input.Release(MouseButton.Left);
            return;
        }
        rig.LookAt(aim.Value);
        rig.FireOrReload(frame);
    }

    // Standing at the spot the search found. Until its first peek the soldier is sent to that spot; a peek walks him
    // out to fire and back to it.
    private static bool InCover(EnemyBehaviourAI ai, Dictionary<EnemyBehaviourAI, Vector3> spots)
    {
        if (!ai.IsLocationSet) return false;
        if (!ai.isStartGoingToShootPosition && !ai.m_Data.m_Booleans.isStartShooting) spots[ai] = ai.myAgentDestination;
        if (!spots.TryGetValue(ai, out var spot)) return false;
        var d = ai.Transform.Position - spot;
        return new Vector2(d.X, d.Z).Length() < 2.5f;
    }
}
