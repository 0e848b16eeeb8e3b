using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Packages;
using Ironvale.Packages.FirstPerson;
using Ironvale.Packages.SquadAi;

namespace Ironvale.Engine.Tests.Packages.SquadAi;

/// <summary>
/// A fresh engine with physics, flat ground and some crates, a navigation mesh baked from those boxes, and the
/// first-person player (scripted input) carrying a squad target.
/// </summary>
internal sealed class SquadScene : IDisposable
{
    public const double Step = 1.0 / 60.0;

    private readonly List<BoxCollider> _boxes = new();

    public SquadScene(bool targetEnabled = true, Vector3? playerAt = null, params (Vector3 Center, Vector3 Size)[] crates)
    {
        Runtime = TestEngine.Create();
        World = new PhysicsWorld(Runtime);
        Runtime.Physics = World;
        _boxes.Add(Box("ground", new Vector3(0f, -0.5f, 10f), new Vector3(60f, 1f, 70f)));
        foreach (var (center, size) in crates) _boxes.Add(Box("crate", center, size));
        var geometry = new List<OrientedBox>();
        foreach (var b in _boxes) geometry.Add(b.GetWorldBox());
        NavigationMesh.Current = NavigationMesh.Bake(geometry, new NavBakeSettings { AgentRadius = 0.4f, CellSize = 0.25f });

        Player = FirstPersonRig.Create();
        Player.Transform.Position = playerAt ?? Vector3.Zero;
        Input = Player.SceneObject.AddComponent<ScriptedFirstPersonInput>();
        Target = Player.SceneObject.AddComponent<SquadTarget>(t => t.Enabled = targetEnabled);
    }

    public EngineRuntime Runtime { get; }
    public PhysicsWorld World { get; }
    public FPSPlayer Player { get; }
    public ScriptedFirstPersonInput Input { get; }
    public SquadTarget Target { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(Step);
    }

    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / Step));

    /// <summary>Runs until <paramref name="done"/> holds or <paramref name="seconds"/> pass; true when it held.</summary>
    public bool Until(Func<bool> done, double seconds)
    {
        int frames = (int)Math.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return true;
            Runtime.RunFrame(Step);
        }
        return done();
    }

    /// <summary>A captain at <paramref name="at"/> facing the player's side (−Z), with followers in the array.</summary>
    public static SquadCaptain Captain(Vector3 at, float yaw = 180f, int followers = 0, float sightRange = 35f, float engageRange = 15f)
    {
        var captain = SquadSoldierBuilder.CreateCaptain(at, yaw, null, 1);
        captain.sightRange = sightRange;
        captain.engageRange = engageRange;
        var members = new FormationFollower[followers];
        for (int i = 0; i < followers; i++)
        {
            var offset = new Vector3(i % 2 == 0 ? -2f : 2f, 0f, -1.5f * (1 + i / 2));
            var start = at + Vector3.Transform(offset, MathUtil.Euler(0f, yaw, 0f));
            members[i] = SquadSoldierBuilder.CreateFollower(start, yaw, null, 2, captain.Transform, offset);
        }
        captain.squadMembers = members;
        return captain;
    }

    /// <summary>A bare enemy body: a capsule on the enemy layer with squad health, no behaviour.</summary>
    public static SquadHealth Dummy(Vector3 at, float health = 1000f)
    {
        var obj = new SceneObject("Dummy") { Layer = PackageLayers.Enemy };
        obj.Transform.Position = at;
        obj.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.7f;
            c.Center = new Vector3(0f, 0.85f, 0f);
        });
        return obj.AddComponent<SquadHealth>(h => h.health = health);
    }

    public static BoxCollider Box(string name, Vector3 center, Vector3 size)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        return o.AddComponent<BoxCollider>(b => b.Size = size);
    }

    public static SquadRifle Rifle(Component c) => c.GetComponent<SquadRifle>()!;

    // Nothing to undo: the mesh and the hooks belong to the scene's engine.
    public void Dispose()
    {
    }
}
