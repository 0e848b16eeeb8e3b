/*
 * Gives physics tests a private engine with a physics world, plus builders for the boxes, balls
 * and bodies they place in it. Construct the scene first: the builders are static and take no
 * engine argument. Objects are then placed, and Frames advances the simulation in steps of 20 ms.
 * A journal component can be added to an object to record what its physics callbacks report.
 */
using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

/// <summary>A fresh engine with a physics world, and small builders for level pieces.</summary>
internal sealed class PhysicsScene
{
    public const double Step = 0.02;

    public PhysicsScene()
    {
        Runtime = TestEngine.Create();
        World = new PhysicsWorld(Runtime);
        // The world is built for this runtime and then installed on it, so both must come from the
        // same scene.
        Runtime.Physics = World;
    }

    public EngineRuntime Runtime { get; }
    public PhysicsWorld World { get; }

    public void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.RunFrame(Step);
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Quaternion? rotation = null)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        if (rotation is { } r) o.Transform.Rotation = r;
        // Size and trigger flag are set in the callback passed to AddComponent, so callers receive
        // a configured collider.
        return o.AddComponent<BoxCollider>(b => { b.Size = size; b.IsTrigger = trigger; });
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        return o.AddComponent<SphereCollider>(s => s.Radius = radius);
    }

    /// <summary>A dynamic box of mass 1 with a journal of its physics callbacks.</summary>
    public static RigidBody Crate(string name, Vector3 position, float size = 1f, int layer = 0, bool gravity = true)
    {
        var col = Box(name, position, new Vector3(size), layer: layer);
        // The body goes on the box's own object, so moving or scaling the returned body's
        // transform also moves or scales its collider.
        var body = col.SceneObject.AddComponent<RigidBody>(b => b.UseGravity = gravity);
        return body;
    }

    /// <summary>Flat ground whose top is at y = 0.</summary>
    public static BoxCollider Ground(int layer = 0) => Box("ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60), layer: layer);
}

/// <summary>Writes trigger and collision callbacks of its object to a shared journal.</summary>
internal sealed class PhysicsJournal : Component
{
    /// <summary>
    /// Holds trigger and collision entries together in the order the callbacks arrive, while
    /// Collisions holds hits only. The n-th "hit" line therefore belongs to the n-th collision.
    /// </summary>
    public List<string> Lines = new();
    public List<Collision> Collisions = new();

    protected internal override void OnTriggerEntered(Collider other) => Lines.Add($"{Name} enter {other.Name}");
    protected internal override void OnTriggerStayed(Collider other) => Lines.Add($"{Name} stay {other.Name}");
    protected internal override void OnTriggerLeft(Collider other) => Lines.Add($"{Name} leave {other.Name}");

    protected internal override void OnCollisionEntered(Collision collision)
    {
        Collisions.Add(collision);
        Lines.Add($"{Name} hit {collision.Collider.Name}");
    }
}
