using Ironvale.Engine.Core;
using Xunit;

namespace Ironvale.Tests.Level;

// What the endless arena holds must not grow with the number of waves a player gets through.
public class FreeModeBoundsTests
{
    [Fact]
    public void Cleared_waves_add_spawners_only_until_one_runs_per_spawn_point()
    {
        var rig = GameplayRig.Start(MyGameConstants.FreeMod, 1);
        rig.IntoPlay();
        var level = rig.Level!;
        int points = level.enemySpawnPos.Count;
        Assert.True(points > 1, "the arena needs several spawn points for this check");
        level.TotalNoEnemies = 1;
        level.RemainingNoEnemies = 1;
        for (int i = 0; i < points - 1; i++) level.EnemiesKilled();
        Assert.Equal(points, level.SpawnersStarted);
        rig.Frames(2);
        int routines = rig.Runtime.Routines.Count;

        // A hundred more cleared waves, then one pass of every spawner over the spawn points, each soldier shot as it
        // stands: the spawners keep the pace of one soldier per point, and nothing more runs than before.
        for (int i = 0; i < 100; i++) level.EnemiesKilled();
        Assert.Equal(points, level.SpawnersStarted);
        int stood = 0;
        for (int f = 0; f < (int)((5f * points - 1f) * 60f); f++)
        {
            rig.Frames(1);
            foreach (var soldier in rig.LiveEnemies())
            {
                rig.Kill(soldier);
                stood++;
            }
        }
        rig.Seconds(1f);
        Assert.Equal(points * points, stood);
        Assert.True(rig.Runtime.Routines.Count <= routines, $"{rig.Runtime.Routines.Count} routines running, {routines} before");
    }

    private static (PickupSpawner Spawner, List<SceneObject> Made) Spawner()
    {
        GameFixture.Create();
        var made = new List<SceneObject>();
        var spawner = new SceneObject("Spawner").AddComponent<PickupSpawner>(s => s.isRandom = false);
        spawner.pickups.Add(new ObjectTemplate("Drop", made.Add));
        return (spawner, made);
    }

    private static void Run(float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 60f); i++) EngineRuntime.Current.RunFrame(GameFixture.Frame);
    }

    [Fact]
    public void A_dropped_pickup_nobody_takes_goes_after_its_lifetime()
    {
        var (spawner, made) = Spawner();
        spawner.SpawnPickup();
        Run(PickupSpawner.PickupLifetime - 0.5f);
        Assert.True(made[0].Exists(), "the drop went before its time");
        Run(1f);
        Assert.False(made[0].Exists(), "the drop outlived its time");
        Assert.Equal(0, PickupSpawner.DroppedCount(EngineRuntime.Current));
    }

    [Fact]
    public void Drops_beyond_the_ceiling_take_the_place_of_the_oldest_and_a_taken_one_frees_its_place()
    {
        var (spawner, made) = Spawner();
        int extra = 4;
        for (int i = 0; i < PickupSpawner.MaxDroppedPickups + extra; i++)
        {
            spawner.SpawnPickup();
            Run(0.1f);
        }
        Assert.All(made.Take(extra), o => Assert.False(o.Exists()));
        Assert.All(made.Skip(extra), o => Assert.True(o.Exists()));
        Assert.Equal(PickupSpawner.MaxDroppedPickups, PickupSpawner.DroppedCount(EngineRuntime.Current));

        // The player walks over the newest; the next drop takes its place and the oldest stays.
        SceneObject.Destroy(made[^1]);
        Run(0.1f);
        spawner.SpawnPickup();
        Run(0.1f);
        Assert.True(made[extra].Exists(), "a drop went although a place was free");
        Assert.Equal(PickupSpawner.MaxDroppedPickups, PickupSpawner.DroppedCount(EngineRuntime.Current));
    }
}
