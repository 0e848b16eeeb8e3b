using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Ironvale.Engine.Physics;

/// <summary>
/// A limp body of eleven rigid parts (pelvis, torso, head, upper and lower arms and legs) joined at the joints, made from
/// a live <see cref="HumanoidRig"/> when its soldier dies.
/// </summary>
/// <remarks>
/// <see cref="CreateFrom"/> sizes the parts from the rig's own bone lengths, places each at the world pose of its
/// bone, copies the rig's visible parts (same meshes and materials) onto the part that carries them, draws its skinned
/// body again bound to the parts, hides the live
/// figure and gives the killing shot's impulse to the part nearest to where it struck. Each part is an object named
/// after its bone under the ragdoll's root. Knees and elbows are hinges that bend one way; hips, shoulders, spine
/// and neck are ball joints with a cone and a twist limit measured from the rig's rest pose. Parts of one ragdoll
/// do not collide with each other.
/// </remarks>
public sealed class Ragdoll : Component
{
    /// <summary>Mass of the whole body in kilograms unless told otherwise.</summary>
    public const float DefaultMass = 75f;

    private static int _nextGroup;

    // Bone, the bone whose joint ends the part, radius, share of the mass, and the bone of the parent part.
    private static readonly Segment[] Segments =
    {
        new(HumanoidBones.Hips, HumanoidBones.Spine, 0.13f, 0.16f, null),
        new(HumanoidBones.Chest, HumanoidBones.Neck, 0.16f, 0.30f, HumanoidBones.Hips),
        new(HumanoidBones.Head, null, 0.12f, 0.08f, HumanoidBones.Chest),
        new(HumanoidBones.LeftUpperArm, HumanoidBones.LeftLowerArm, 0.06f, 0.03f, HumanoidBones.Chest),
        new(HumanoidBones.LeftLowerArm, HumanoidBones.LeftHand, 0.05f, 0.025f, HumanoidBones.LeftUpperArm),
        new(HumanoidBones.RightUpperArm, HumanoidBones.RightLowerArm, 0.06f, 0.03f, HumanoidBones.Chest),
        new(HumanoidBones.RightLowerArm, HumanoidBones.RightHand, 0.05f, 0.025f, HumanoidBones.RightUpperArm),
        new(HumanoidBones.LeftUpperLeg, HumanoidBones.LeftLowerLeg, 0.08f, 0.1f, HumanoidBones.Hips),
        new(HumanoidBones.LeftLowerLeg, HumanoidBones.LeftFoot, 0.065f, 0.06f, HumanoidBones.LeftUpperLeg),
        new(HumanoidBones.RightUpperLeg, HumanoidBones.RightLowerLeg, 0.08f, 0.1f, HumanoidBones.Hips),
        new(HumanoidBones.RightLowerLeg, HumanoidBones.RightFoot, 0.065f, 0.06f, HumanoidBones.RightUpperLeg),
    };

    private readonly List<RigidBody> _parts = new();
    private readonly List<Joint> _joints = new();
    private readonly List<Constraint> _constraints = new();
    private readonly List<JBody?> _jointBodies = new();
    private readonly Vector3[] _restDirections = new Vector3[Segments.Length];
    private int _group;

    /// <summary>The rigid parts, pelvis first, each on an object named after its bone.</summary>
    public IReadOnlyList<RigidBody> Parts => _parts;

    /// <summary>The joints between parts (which part hangs from which, and where).</summary>
    public IReadOnlyList<Joint> Joints => _joints;

    /// <summary>How long every part must stay slow before the ragdoll counts as settled, in seconds.</summary>
    public const float SettleTime = 0.5f;

    /// <summary>
    /// True once every part has stayed slower than five centimetres a second for <see cref="SettleTime"/> (a body
    /// that only pauses on its way down, as a standing one does before it topples, is not settled).
    /// </summary>
    public bool IsSettled => _slowFor >= SettleTime;

    private float _slowFor;

    private bool AllSlow()
    {
        foreach (var p in _parts)
        {
            if (!p.IsAlive || !p.IsActiveAndEnabled || p.IsSleeping) continue;
            if (p.Velocity.LengthSquared() > 0.05f * 0.05f || p.AngularVelocity.LengthSquared() > 0.25f * 0.25f) return false;
        }
        return true;
    }

    /// <summary>The part that carries the bone of this name (a hand is carried by its lower arm), or null.</summary>
    public RigidBody? GetPart(string boneName)
    {
        var carrier = CarrierOf(boneName);
        foreach (var p in _parts)
            if (p.IsAlive && p.Name == carrier) return p;
        return null;
    }

    /// <summary>
    /// Builds a ragdoll in the pose <paramref name="rig"/> has now and, unless told otherwise, hides the rig's figure.
    /// <paramref name="impulse"/> (newton-seconds) goes to the part nearest <paramref name="impulsePoint"/> (the hips
    /// when none is given). Returns null, with a log line, when the rig lacks the bones a ragdoll needs.
    /// </summary>
    public static Ragdoll? CreateFrom(HumanoidRig rig, Vector3 impulse = default, Vector3? impulsePoint = null,
        float mass = DefaultMass, bool hideRig = true, Transform? parent = null)
    {
        if (rig == null || !rig.IsAlive)
        {
            Log.Warning("A ragdoll was asked for without a live rig; none was made.");
            return null;
        }
        foreach (var s in Segments)
        {
            if (rig.GetBone(s.Bone) != null) continue;
            Log.Warning($"The rig '{rig.Name}' has no bone '{s.Bone}'; no ragdoll was made.");
            return null;
        }
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            Log.Warning($"Ragdoll mass {mass} is not positive; using {DefaultMass} kg.");
            mass = DefaultMass;
        }
        if (!JitterMath.IsFinite(impulse)) impulse = Vector3.Zero;

        var root = new SceneObject(rig.Name + " (ragdoll)", parent) { Layer = rig.SceneObject.Layer, Tag = rig.SceneObject.Tag };
        var ragdoll = root.AddComponent<Ragdoll>();
        ragdoll._group = Interlocked.Increment(ref _nextGroup);
        float scale = MathF.Abs(rig.Transform.LossyScale.Y);
        if (!(scale > 1e-4f) || !float.IsFinite(scale)) scale = 1f;

        foreach (var s in Segments) ragdoll._parts.Add(ragdoll.BuildPart(rig, s, mass, scale, root));
        for (int i = 0; i < Segments.Length; i++) ragdoll._restDirections[i] = RestDirection(rig, Segments[i]);
        ragdoll.CopyVisibleParts(rig);
        ragdoll.CopySkinnedBody(rig);
        ragdoll.EnsureJoints();

        if (hideRig) rig.SceneObject.SetActive(false);
        if (impulse != Vector3.Zero) ragdoll.AddImpulse(impulse, impulsePoint ?? ragdoll._parts[0].Position);
        return ragdoll;
    }

    /// <summary>Gives a push (newton-seconds) at a world point to the part nearest to it, as a bullet or blast would.</summary>
    public void AddImpulse(Vector3 impulse, Vector3 point)
    {
        if (!JitterMath.IsFinite(impulse) || !JitterMath.IsFinite(point))
        {
            Log.Warning($"Ragdoll '{Name}': impulse {impulse} at {point} ignored.");
            return;
        }
        RigidBody? nearest = null;
        float best = float.MaxValue;
        foreach (var p in _parts)
        {
            if (!p.IsAlive) continue;
            float d = float.MaxValue;
            foreach (var c in p.AttachedColliders) d = MathF.Min(d, Vector3.DistanceSquared(c.GetWorldBounds().ClosestPoint(point), point));
            if (d < best) { best = d; nearest = p; }
        }
        nearest?.AddForceAtPosition(impulse, point, ForceMode.Impulse);
    }

    /// <summary>
    /// Puts every part at the world pose of the bone of the same name under <paramref name="sourceRoot"/> (a live
    /// rig's root), stops them and joins them again in that pose. Returns how many parts were placed.
    /// </summary>
    public int ApplyPose(Transform? sourceRoot)
    {
        if (sourceRoot == null) return 0;
        int placed = 0;
        foreach (var p in _parts)
        {
            if (!p.IsAlive) continue;
            var bone = sourceRoot.FindDeep(p.Name);
            if (bone == null) continue;
            p.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
            p.Velocity = Vector3.Zero;
            p.AngularVelocity = Vector3.Zero;
            placed++;
        }
        _slowFor = 0f;
        RemoveConstraints();
        EnsureJoints();
        return placed;
    }

    protected internal override void OnPhysicsStep()
    {
        EnsureJoints();
        _slowFor = AllSlow() ? _slowFor + Runtime.Time.PhysicsStep : 0f;
    }

    protected internal override void OnDisabled() => RemoveConstraints();

    // ---- Building ---------------------------------------------------------------------------

    private RigidBody BuildPart(HumanoidRig rig, in Segment s, float totalMass, float scale, SceneObject root)
    {
        var bone = rig.GetBone(s.Bone)!;
        var obj = new SceneObject(s.Bone, root.Transform) { Layer = root.Layer, Tag = root.Tag };
        obj.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
        float radius = s.Radius * scale;

        // The part runs along the bone's +Y from its joint to the next joint (or, for the head, the top of the skull).
        float length = s.End != null && rig.GetBone(s.End) is { } end
            ? Vector3.Distance(bone.Position, end.Position)
            : 0.24f * scale;
        if (s.Bone == HumanoidBones.Hips || s.Bone == HumanoidBones.Chest)
        {
            var box = obj.AddComponent<BoxCollider>();
            float depth = s.Bone == HumanoidBones.Hips ? 0.22f : 0.24f;
            float width = s.Bone == HumanoidBones.Hips ? 0.34f : 0.40f;
            box.Size = new Vector3(width * scale, MathF.Max(length, 0.1f * scale), depth * scale);
            box.Center = new Vector3(0, length * 0.5f, 0);
        }
        else if (s.Bone == HumanoidBones.Head)
        {
            var head = obj.AddComponent<SphereCollider>();
            head.Radius = radius;
            head.Center = new Vector3(0, 0.1f * scale, 0);
        }
        else
        {
            var capsule = obj.AddComponent<CapsuleCollider>();
            capsule.Radius = radius;
            capsule.Height = MathF.Max(length, 2f * radius);
            capsule.Center = new Vector3(0, length * 0.5f, 0);
        }

        float partMass = totalMass * s.MassShare;
        var body = obj.AddComponent<RigidBody>(b =>
        {
            b.Mass = partMass;
            // Limbs lose their swing quickly, as cloth and flesh do; without it they rock on the ground for seconds.
            b.Drag = 0.1f;
            b.AngularDrag = 5f;
            b.CollisionGroup = _group;
        });
        return body;
    }

    // Every visible piece of the rig goes onto the part that carries its bone, keeping its world placement.
    private void CopyVisibleParts(HumanoidRig rig)
    {
        foreach (var bone in rig.Bones)
        {
            var part = GetPart(bone.SceneObject.Name);
            if (part == null) continue;
            for (int i = 0; i < bone.ChildCount; i++)
            {
                var piece = bone.GetChild(i);
                if (HumanoidBones.IndexOf(piece.SceneObject.Name) >= 0) continue;
                CopyPiece(piece, part.Transform);
            }
        }
    }

    // The rig's skinned body, drawn again on the ragdoll: each bone becomes a pin on the part that carries it, placed
    // where the bone is now, so the body keeps its pose and then follows the parts.
    private void CopySkinnedBody(HumanoidRig rig)
    {
        var body = rig.SceneObject.GetComponent<SkinnedMeshRenderer>();
        if (body == null) return;
        var pins = new Transform?[body.Bones.Length];
        for (int i = 0; i < pins.Length; i++)
        {
            var bone = body.Bones[i];
            if (bone == null || !bone.IsAlive) continue;
            var part = GetPart(bone.SceneObject.Name);
            if (part == null) continue;
            var pin = new SceneObject(bone.SceneObject.Name + "Pin", part.Transform) { Layer = part.SceneObject.Layer };
            pin.Transform.SetPositionAndRotation(bone.Position, bone.Rotation);
            pin.Transform.LocalScale = bone.LossyScale;
            pins[i] = pin.Transform;
        }
        SceneObject.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Bones = pins;
            r.SetSubmeshes(body.Meshes, body.Materials);
            r.BoundsRadius = body.BoundsRadius * MathF.Abs(rig.Transform.LossyScale.Y);
            r.CastShadows = body.CastShadows;
            r.ReceiveShadows = body.ReceiveShadows;
            r.Visible = body.Visible;
        });
    }

    // A piece with a renderer is copied; one without (a held weapon's root) hands on its active children.
    private static void CopyPiece(Transform piece, Transform part)
    {
        if (!piece.SceneObject.ActiveSelf) return;
        var renderer = piece.SceneObject.GetComponent<MeshRenderer>();
        if (renderer == null)
        {
            for (int i = 0; i < piece.ChildCount; i++) CopyPiece(piece.GetChild(i), part);
            return;
        }
        var copy = new SceneObject(piece.SceneObject.Name, part) { Layer = part.SceneObject.Layer };
        copy.Transform.SetPositionAndRotation(piece.Position, piece.Rotation);
        copy.Transform.LocalScale = piece.LossyScale;
        copy.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = renderer.Mesh;
            m.Material = renderer.Material;
            m.CastShadows = renderer.CastShadows;
            m.ReceiveShadows = renderer.ReceiveShadows;
            m.Visible = renderer.Visible;
        });
    }

    private static string CarrierOf(string boneName) => boneName switch
    {
        HumanoidBones.Spine => HumanoidBones.Chest,
        HumanoidBones.Neck => HumanoidBones.Head,
        HumanoidBones.LeftHand => HumanoidBones.LeftLowerArm,
        HumanoidBones.RightHand or HumanoidBones.GunSocket => HumanoidBones.RightLowerArm,
        HumanoidBones.LeftFoot => HumanoidBones.LeftLowerLeg,
        HumanoidBones.RightFoot => HumanoidBones.RightLowerLeg,
        _ => boneName,
    };

    // ---- Joints -----------------------------------------------------------------------------

    // The joints are made once every part has its simulated body, and again if a part's body was replaced
    // (its object switched off and on), since the library drops a body's constraints with the body.
    private void EnsureJoints()
    {
        if (_parts.Count != Segments.Length) return;
        bool current = _jointBodies.Count == _parts.Count;
        for (int i = 0; i < _parts.Count && current; i++) current = _parts[i].JBody == _jointBodies[i];
        if (current && _constraints.Count > 0) return;
        foreach (var p in _parts)
            if (!p.IsAlive || p.JBody == null || p.World == null) return;

        RemoveConstraints();
        var world = _parts[0].World!;
        _joints.Clear();
        _jointBodies.Clear();
        foreach (var p in _parts)
        {
            _jointBodies.Add(p.JBody);
            // Cloth on the ground grips; the library's default lets a body slide like a crate on ice.
            p.JBody!.Friction = 0.8f;
        }
        try
        {
            for (int i = 0; i < Segments.Length; i++)
            {
                var s = Segments[i];
                if (s.Parent == null) continue;
                var parent = _parts[Array.FindIndex(Segments, x => x.Bone == s.Parent)];
                Connect(world, parent, _parts[i], s.Bone, _restDirections[i]);
            }
        }
        catch (ArgumentException e)
        {
            Log.Warning($"Ragdoll '{Name}' could not be jointed ({e.Message}); its parts fall apart.");
        }
    }

    private void Connect(PhysicsWorld world, RigidBody parent, RigidBody child, string bone, Vector3 restDirection)
    {
        var b1 = parent.JBody!;
        var b2 = child.JBody!;
        var anchor = child.Position;
        var sim = world.Simulation;
        var socket = sim.CreateConstraint<BallSocket>(b1, b2);
        socket.Initialize(JitterMath.ToJ(anchor));
        _constraints.Add(socket);
        _joints.Add(new Joint(parent, child, anchor));

        var childAxis = Vector3.Transform(MathUtil.WorldUp, child.Rotation);
        bool knee = bone is HumanoidBones.LeftLowerLeg or HumanoidBones.RightLowerLeg;
        bool elbow = bone is HumanoidBones.LeftLowerArm or HumanoidBones.RightLowerArm;
        if (knee || elbow)
        {
            // Rotation about the limb's own X: positive swings a hanging shin backwards, negative a forearm forwards.
            var axis = Vector3.Transform(Vector3.UnitX, parent.Rotation);
            var parentAxis = Vector3.Transform(MathUtil.WorldUp, parent.Rotation);
            float bent = SignedAngle(parentAxis, childAxis, axis);
            float from = knee ? -2f : -145f, to = knee ? 145f : 2f;
            var hinge = sim.CreateConstraint<HingeAngle>(b1, b2);
            hinge.Initialize(JitterMath.ToJ(axis), AngularLimit.FromDegree(from - bent, to - bent));
            _constraints.Add(hinge);
            return;
        }

        // Cones are measured from the rest direction of the child bone in the parent part's frame, so a ragdoll made
        // from a bent pose still has its full range about the natural one.
        var restAxis = Vector3.Transform(restDirection, parent.Rotation);
        float cone = bone switch
        {
            HumanoidBones.Chest => 35f,
            HumanoidBones.Head => 45f,
            HumanoidBones.LeftUpperArm or HumanoidBones.RightUpperArm => 100f,
            _ => 80f,
        };
        var limit = sim.CreateConstraint<ConeLimit>(b1, b2);
        limit.Initialize(JitterMath.ToJ(restAxis), JitterMath.ToJ(childAxis), AngularLimit.FromDegree(0f, cone));
        _constraints.Add(limit);
        var twist = sim.CreateConstraint<TwistAngle>(b1, b2);
        twist.Initialize(JitterMath.ToJ(childAxis), JitterMath.ToJ(childAxis), AngularLimit.FromDegree(-30f, 30f));
        _constraints.Add(twist);
    }

    // Direction of a part's bone (+Y) in its parent part's frame in the rig's rest pose.
    private static Vector3 RestDirection(HumanoidRig rig, in Segment s)
    {
        if (s.Parent == null) return MathUtil.WorldUp;
        var q = rig.GetRestLocalRotation(s.Bone);
        for (var t = rig.GetBone(s.Bone)!.Parent; t != null && t.SceneObject.Name != s.Parent; t = t.Parent)
            q = rig.GetRestLocalRotation(t.SceneObject.Name) * q;
        var d = Vector3.Transform(MathUtil.WorldUp, q);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : MathUtil.WorldUp;
    }

    private static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var a = from - axis * Vector3.Dot(from, axis);
        var b = to - axis * Vector3.Dot(to, axis);
        if (a.LengthSquared() < 1e-10f || b.LengthSquared() < 1e-10f) return 0f;
        float angle = MathUtil.Angle(a, b);
        return Vector3.Dot(Vector3.Cross(a, b), axis) < 0f ? -angle : angle;
    }

    private void RemoveConstraints()
    {
        if (_constraints.Count > 0 && PhysicsWorld.For(Runtime) is { } world)
        {
            // A body that left the world took its constraints with it; only those between two remaining bodies are removed here.
            foreach (var c in _constraints)
                if (IsPartBody(c.Body1) && IsPartBody(c.Body2)) world.Simulation.Remove(c);
        }
        _constraints.Clear();
        _jointBodies.Clear();
    }

    private bool IsPartBody(JBody? body)
    {
        if (body == null) return false;
        for (int i = 0; i < _jointBodies.Count; i++)
            if (_jointBodies[i] == body && i < _parts.Count && _parts[i].JBody == body) return true;
        return false;
    }

    private readonly record struct Segment(string Bone, string? End, float Radius, float MassShare, string? Parent);

    /// <summary>Where one part hangs from another.</summary>
    public readonly record struct Joint(RigidBody Parent, RigidBody Child, Vector3 Anchor);
}
