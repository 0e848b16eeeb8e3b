/*
 * Warms up a running fight for two seconds, then requires two more to allocate no managed memory
 * on this thread.
 */
using System.Numerics;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Engine.Tests.Packages.FirstPerson;

public class SteadyStateAllocationTests
{
    [Fact]
    public void Firing_looking_walking_and_an_enemy_fight_allocate_nothing_per_frame()
    {
        var s = new FirstPersonScene();
        // The tiny damage keeps the player alive throughout.
        var e = EnemySoldier.Create(new Vector3(3f, 0f, 14f), 180f, null, new EnemySoldierSettings { accuracy = 0.5f, damagePerHit = 0.01f });
        FirstPersonScene.Target(new Vector3(0f, 1.65f, 25f), hitPoints: 1e9f);
        var w = s.Arm(WeaponCatalog.MP5);
        // A huge magazine rules out a reload.
        w.bulletsPerClip = w.bulletsLeft = 100000;
        s.Input.FireHold = true;
        s.Input.MoveX = 0.3f;
        s.Input.LookX = 0.05f;
        s.Seconds(2);

        long before = TestEngine.AllocationMark();
        s.Seconds(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Proves that both sides really fired.
        Assert.True(e.ShotsFired > 0 && w.ShotsFired > 20);
        Assert.Equal(0, allocated);
    }
}
