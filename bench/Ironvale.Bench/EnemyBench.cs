using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Packages.FirstPerson;
using Ironvale.Session;

namespace Ironvale.Bench;

/// <summary>
/// The enemy registry's update of 10, 50 and 200 soldiers on a 120 m yard (half patrolling, half firing at the
/// player), and one hiding-place search against its own budget of one sphere overlap and two ray casts with the
/// same arguments, measured side by side. Steady state should allocate nothing.
/// Full run: <c>dotnet run -c Release --project bench/Ironvale.Bench -- --filter *EnemyBench* --job short</c>;
/// a few-second timing without the harness: <c>... -- enemy-quick</c>.
/// </summary>
[MemoryDiagnoser]
public class EnemyBench
{
    [Params(10, 50, 200)]
    public int Enemies;

    private EngineRuntime _runtime = null!;
    private EnemyManager _registry = null!;
    private EnemyBehaviourAI _hider = null!;
    private Transform _player = null!;
    private readonly List<Collider> _overlap = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = GameSession.Create(new GameSessionOptions { Seed = 5 }).Runtime;
        var walkable = new List<OrientedBox>();
        var ground = new SceneObject("Ground").AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(120f, 1f, 120f);
            b.Center = new Vector3(0f, -0.5f, 0f);
        });
        walkable.Add(ground.GetWorldBox());
        var random = new Random(3);
        for (int i = 0; i < 40; i++)
        {
            var place = new SceneObject("Cover") { Layer = EnemySoldierBuilder.HidePlaceLayer };
            place.Transform.SetPositionAndRotation(new Vector3(random.NextSingle() * 100f - 50f, 0f, random.NextSingle() * 100f - 50f),
                MathUtil.Euler(0f, random.NextSingle() * 90f, 0f));
            var box = place.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(3f, 2f, 2f);
                b.Center = new Vector3(0f, 1f, 0f);
            });
            place.AddComponent<HideLocationScript>();
            walkable.Add(box.GetWorldBox());
        }
        NavigationMesh.Current = NavigationMesh.Bake(walkable, new NavBakeSettings());
        _registry = new SceneObject("Enemies").AddComponent<EnemyManager>();
        var player = FirstPersonRig.Create();
        player.hitPoints = player.maximumHitPoints = 1e12f;
        player.Transform.Position = new Vector3(0f, 0f, 30f);
        _player = player.Transform;

        for (int i = 0; i < Enemies; i++)
        {
            bool patrol = i % 2 == 0;
            var data = EnemySoldierBuilder.DefaultData(patrol ? GuardType.RandomGuard : GuardType.Idel);
            // Patrols are short-sighted so they keep walking; the others fire from where they stand.
            if (patrol) data.m_SetValues.shotRange = 2f;
            data.m_SetValues.shootAccuracy = 2f;
            float a = i * MathF.Tau / Math.Max(1, Enemies);
            EnemySoldierBuilder.Create(new Vector3(MathF.Cos(a) * 40f, 0f, MathF.Sin(a) * 40f), 0f, null, _player, data);
        }
        _hider = EnemySoldierBuilder.Create(new Vector3(0f, 0f, -45f), 0f, null, _player, EnemySoldierBuilder.DefaultData(GuardType.Idel));
        _hider.m_Data.m_Booleans.isHideable = true;
        _registry.RemoveFromList(_hider);
        _runtime.RunFrames(300);
    }

    /// <summary>What the registry does each frame: every enemy's update, in order.</summary>
    [Benchmark]
    public void RegistryUpdate()
    {
        var list = _registry.enemyList;
        for (int i = 0; i < list.Count; i++) list[i].MyUpdate();
    }

    /// <summary>A whole headless frame with the enemies in it (agents, animators, routines, physics).</summary>
    [Benchmark]
    public void WholeFrame() => _runtime.RunFrame(1.0 / 60.0);

    [Benchmark]
    public bool HideSearch()
    {
        _hider.FindHidePlace(out bool found);
        return found;
    }

    /// <summary>The search's budget: one overlap and two ray casts of the same sizes and masks.</summary>
    [Benchmark]
    public int OneOverlapTwoRays()
    {
        var values = _hider.m_Data.m_SetValues;
        var player = _player.Position;
        int n = PhysicsQueries.OverlapSphere(player, values.shotRange, _overlap, values.HideLayer);
        var origin = _hider.Transform.Position + new Vector3(0f, 2f, 0f);
        var dir = Vector3.Normalize(player - origin);
        if (PhysicsQueries.Raycast(origin, dir, values.shotRange, out _, values.HideLayer)) n++;
        if (PhysicsQueries.Raycast(origin + Vector3.UnitX, dir, values.shotRange, out _, values.HideLayer)) n++;
        return n;
    }

    /// <summary>A few-second timing of every figure, side by side.</summary>
    public static void RunQuick()
    {
        foreach (int count in new[] { 10, 50, 200 })
        {
            var bench = new EnemyBench { Enemies = count };
            bench.Setup();
            double update = Best(() => bench.RegistryUpdate(), 200, out long updateBytes);
            double frame = Best(() => bench.WholeFrame(), 100, out long frameBytes);
            Console.WriteLine($"{count,4} enemies  registry {update * 1000:0.0} µs ({update * 1e6 / count:0} ns/enemy, {updateBytes} B/frame)   whole frame {frame:0.000} ms ({frameBytes} B/frame)");
            if (count != 200) continue;
            double search = Best(() => bench.HideSearch(), 400, out long searchBytes);
            double budget = Best(() => bench.OneOverlapTwoRays(), 400, out _);
            Console.WriteLine($"hide search {search * 1000:0.0} µs ({searchBytes} B)   one overlap + two rays {budget * 1000:0.0} µs   ratio {search / budget:0.00}");
        }
    }

    // The best of several rounds in milliseconds, and the bytes the last round allocated.
    private static double Best(Action work, int rounds, out long bytes)
    {
        var watch = new System.Diagnostics.Stopwatch();
        for (int i = 0; i < 20; i++) work();
        double best = double.MaxValue;
        bytes = 0;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            work();
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return best;
    }
}
