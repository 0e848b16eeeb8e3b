using System.Numerics;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Packages.FirstPerson;

/// <summary>A grenade the player threw: it bounces about on its rigid body and explodes when its fuse runs out.</summary>
/// <remarks>
/// Damage falls linearly from full at the centre to nothing at <see cref="radius"/>, measured to the nearest point of
/// each target's colliders; every target is hurt once, however many of its hit boxes the blast reaches. The thrower
/// takes a reduced share, so a grenade at one's feet hurts without being certain death.
/// </remarks>
public sealed class ThrownGrenade : Component
{
    public const float DefaultFuse = 2.5f;
    public const float ThrowSpeed = 14f;
    public const float ThrowLift = 3.5f;
    public const float SelfDamageScale = 0.5f;
    public const float ExplosionForce = 900f;

    private static readonly Mesh BodyMesh = Primitives.Sphere(0.07f, 10, 6, "Grenade");
    private static readonly Material BodyMaterial = new("Grenade", Palette.DarkOlive);

    public float fuse = DefaultFuse;
    public float damage = 120f;
    public float radius = 7f;

    /// <summary>The player who threw it (takes the reduced self-damage), or null.</summary>
    public FPSPlayer? thrower;

    private double _explodeAt;
    private bool _exploded;
    private readonly List<Collider> _found = new();
    private readonly List<IShotReceiver> _enemies = new();
    private readonly List<float> _enemyDistance = new();
    private readonly List<SceneObject> _enemyRoots = new();
    private readonly List<float> _rootDistance = new();

    /// <summary>True once it went off.</summary>
    public bool HasExploded => _exploded;

    /// <summary>Makes a live grenade at <paramref name="position"/> flying at <paramref name="velocity"/>.</summary>
    public static ThrownGrenade Throw(Vector3 position, Vector3 velocity, float damage, float radius, FPSPlayer? thrower, float fuse = DefaultFuse)
    {
        var obj = new SceneObject("ThrownGrenade") { Layer = Layers.IgnoreRaycast };
        obj.Transform.Position = position;
        obj.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = BodyMesh;
            r.Material = BodyMaterial;
        });
        obj.AddComponent<SphereCollider>(s => s.Radius = 0.07f);
        var body = obj.AddComponent<RigidBody>(b =>
        {
            b.Mass = 0.4f;
            b.Drag = 0.1f;
            b.AngularDrag = 1.5f;
        });
        body.Velocity = velocity;
        return obj.AddComponent<ThrownGrenade>(g =>
        {
            g.damage = damage;
            g.radius = radius;
            g.thrower = thrower;
            g.fuse = fuse;
        });
    }

    protected override void OnCreated() => _explodeAt = Runtime.Time.ScaledTotal + MathF.Max(0f, float.IsFinite(fuse) ? fuse : DefaultFuse);

    protected override void OnFrame()
    {
        if (!_exploded && Runtime.Time.ScaledTotal >= _explodeAt) Explode();
    }

    /// <summary>Goes off now: damage, pushes, the blast effect and sound; then the grenade removes itself.</summary>
    public void Explode()
    {
        if (_exploded) return;
        _exploded = true;
        var center = Transform.Position;
        float r = float.IsFinite(radius) && radius > 0f ? radius : 7f;

        PhysicsQueries.OverlapSphere(center, r, _found, PhysicsQueries.AllLayers, ignoreTriggers: true);
        _enemies.Clear();
        _enemyDistance.Clear();
        _enemyRoots.Clear();
        _rootDistance.Clear();
        FPSPlayer? player = null;
        float playerDistance = float.MaxValue;
        for (int i = 0; i < _found.Count; i++)
        {
            var c = _found[i];
            if (c.SceneObject == SceneObject) continue;
            float d = Vector3.Distance(c.GetWorldBounds().ClosestPoint(center), center);
            var receiver = c.GetComponentInParent<IShotReceiver>();
            if (receiver != null) Nearest(receiver, d);
            var p = c.GetComponentInParent<FPSPlayer>();
            if (p != null && d < playerDistance) { player = p; playerDistance = d; }
            if (c.SceneObject.Layer == PackageLayers.Enemy) AddEnemyRoot(c.SceneObject, d);
            var body = c.AttachedRigidBody;
            if (body != null && !body.IsKinematic) body.AddExplosionForce(ExplosionForce, center, r, 1f, ForceMode.Impulse);
        }
        for (int i = 0; i < _enemies.Count; i++)
        {
            var receiver = _enemies[i];
            if (receiver.IsDead) continue;
            var dir = receiver is Component part ? part.Transform.Position - center : Vector3.Zero;
            float amount = Falloff(_enemyDistance[i], r);
            receiver.ReceiveShot(amount, dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) : MathUtil.WorldUp, false);
            if (receiver is Component hurt) FirstPersonHooks.ReportLanding(hurt.SceneObject, receiver, amount, head: false);
        }
        if (player != null)
        {
            float scale = player == thrower ? SelfDamageScale : 1f;
            float amount = Falloff(playerDistance, r) * scale;
            if (amount > 0f) player.ApplyDamage(amount, SceneObject);
        }
        for (int i = 0; i < _enemyRoots.Count; i++)
        {
            // Receivers were told above; only an enemy the hook hurts is reported here, so none counts twice.
            var root = _enemyRoots[i];
            var target = root.GetComponent<IShotReceiver>() == null ? FirstPersonHooks.LiveTarget(root, null) : null;
            FirstPersonHooks.Raise(FirstPersonHooks.EnemyLayerHit, root, "EnemyLayerHit");
            FirstPersonHooks.ReportLanding(root, target, Falloff(_rootDistance[i], r), head: false);
        }

        ParticlePresets.Blast(center);
        PlayBlastSound(center);
        SceneObject.Destroy(SceneObject);
    }

    /// <summary>Damage at <paramref name="distance"/> from the centre of a blast of <paramref name="blastRadius"/>.</summary>
    public float Falloff(float distance, float blastRadius) =>
        distance >= blastRadius ? 0f : damage * (1f - MathF.Max(0f, distance) / blastRadius);

    private void Nearest(IShotReceiver receiver, float d)
    {
        int i = _enemies.IndexOf(receiver);
        if (i < 0) { _enemies.Add(receiver); _enemyDistance.Add(d); }
        else if (d < _enemyDistance[i]) _enemyDistance[i] = d;
    }

    // The game's own enemies are told about a blast once per body, not once per hit box: climb to the topmost
    // object still on the enemy layer.
    private void AddEnemyRoot(SceneObject obj, float d)
    {
        var t = obj.Transform;
        while (t.Parent != null && t.Parent.SceneObject.Layer == PackageLayers.Enemy) t = t.Parent;
        int i = _enemyRoots.IndexOf(t.SceneObject);
        if (i < 0) { _enemyRoots.Add(t.SceneObject); _rootDistance.Add(d); }
        else if (d < _rootDistance[i]) _rootDistance[i] = d;
    }

    private static void PlayBlastSound(Vector3 at)
    {
        var obj = new SceneObject("GrenadeBlastSound") { Layer = Layers.IgnoreRaycast };
        obj.Transform.Position = at;
        var source = obj.AddComponent<AudioSource>(s =>
        {
            s.PlayOnEnable = false;
            s.SpatialBlend = 1f;
            s.MinDistance = 4f;
            s.MaxDistance = 200f;
        });
        PackageSounds.Play(source, PackageSounds.Explosion);
        SceneObject.Destroy(obj, 4f);
    }
}
