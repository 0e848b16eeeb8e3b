using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Packages.FirstPerson;

namespace Ironvale.Tests.Enemies;

/// <summary>A headless yard for enemy tests: ground, optional crates and hiding boxes, a walkable mesh, a player, a registry.</summary>
internal sealed class EnemyScene
{
    public const double Frame = GameFixture.Frame;

    private readonly List<OrientedBox> _walkable = new();

    public EnemyScene(float groundSize = 60f, int seed = 99)
    {
        Runtime = GameFixture.Create(seed: seed);
        NavigationMesh.Current = null;
        Tracers.Clear();
        Ground = new SceneObject("Ground");
        var box = Ground.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(groundSize, 1f, groundSize);
            b.Center = new Vector3(0f, -0.5f, 0f);
        });
        _walkable.Add(box.GetWorldBox());
        Registry = new SceneObject("Enemies").AddComponent<EnemyManager>();
        Player = FirstPersonRig.Create();
        Player.hitPoints = Player.maximumHitPoints = 100000f;
        Player.Damaged += d => { PlayerHits++; PlayerHitTimes.Add(Runtime.Time.ScaledTotal); };
    }

    public EngineRuntime Runtime { get; }
    public SceneObject Ground { get; }
    public EnemyManager Registry { get; }
    public FPSPlayer Player { get; }
    public int PlayerHits { get; private set; }
    public List<double> PlayerHitTimes { get; } = new();

    public double Now => Runtime.Time.ScaledTotal;

    public void PlacePlayer(Vector3 at) => Player.Transform.Position = at;

    /// <summary>A solid crate that also blocks the walkable mesh.</summary>
    public BoxCollider Crate(Vector3 centre, Vector3 size)
    {
        var obj = new SceneObject("Crate");
        obj.Transform.Position = centre;
        var box = obj.AddComponent<BoxCollider>(b => b.Size = size);
        _walkable.Add(box.GetWorldBox());
        return box;
    }

    /// <summary>A hiding place on the hiding layer: its origin on the ground, its box standing on it.</summary>
    public HideLocationScript HideBox(Vector3 origin, Vector3 size, float yaw = 0f)
    {
        var obj = new SceneObject("HideBox") { Layer = EnemySoldierBuilder.HidePlaceLayer };
        obj.Transform.SetPositionAndRotation(origin, MathUtil.Euler(0f, yaw, 0f));
        var box = obj.AddComponent<BoxCollider>(b =>
        {
            b.Size = size;
            b.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        });
        _walkable.Add(box.GetWorldBox());
        return obj.AddComponent<HideLocationScript>();
    }

    public void BakeNavigation() =>
        NavigationMesh.Current = NavigationMesh.Bake(_walkable, new NavBakeSettings { AgentRadius = 0.4f, AgentHeight = 1.8f });

    /// <summary>A soldier from the builder, configured by <paramref name="configure"/> before it starts.</summary>
    public EnemyBehaviourAI Enemy(Vector3 at, Action<EnemyData>? configure = null, float yaw = 0f, Transform? target = null)
    {
        var data = EnemySoldierBuilder.DefaultData(GuardType.Idel);
        configure?.Invoke(data);
        return EnemySoldierBuilder.Create(at, yaw, null, target ?? Player.Transform, data);
    }

    public void Run(double seconds) => Runtime.RunSeconds(seconds, Frame);

    public void Frames(int n) => Runtime.RunFrames(n, Frame);

    /// <summary>Runs frames until <paramref name="done"/> holds; false when <paramref name="limit"/> seconds pass first.</summary>
    public bool RunUntil(Func<bool> done, double limit)
    {
        double end = Now + limit;
        while (Now < end)
        {
            if (done()) return true;
            Runtime.RunFrame(Frame);
        }
        return done();
    }
}
