using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Animation;

/// <summary>A humanoid skeleton of scene objects named by <see cref="HumanoidBones"/>, with its rest pose and pose copying.</summary>
/// <remarks>
/// The rig component sits on the root object; the root stands on the ground at the character's feet and faces +Z.
/// <see cref="Create"/> builds a soldier of about 1.8 m in one skinned body over every bone (see <see cref="SoldierBody"/>)
/// and a rifle on the gun socket; <see cref="BindTo"/> binds a
/// rig to an existing hierarchy (a ragdoll copy, say) and takes its present placement as the rest pose.
/// A rig with some bones missing works: those bones are skipped everywhere.
/// </remarks>
public sealed class HumanoidRig : Component
{
    /// <summary>Height of the hips joint above the root in the built soldier (metres).</summary>
    public const float HipsHeight = 0.95f;

    private readonly Transform?[] _bones = new Transform?[HumanoidBones.Count];
    private readonly Vector3[] _restPosition = new Vector3[HumanoidBones.Count];
    private readonly Quaternion[] _restRotation = new Quaternion[HumanoidBones.Count];
    private readonly Quaternion[] _parentRest = new Quaternion[HumanoidBones.Count];
    private readonly Quaternion[] _parentRestInverse = new Quaternion[HumanoidBones.Count];
    private readonly List<Transform> _present = new();
    private Material? _cloth;
    private int _uniform;
    private SoldierLook _look = SoldierLook.Operator(0);
    private SkinnedMeshRenderer? _body;

    /// <summary>The bones this rig has, in <see cref="HumanoidBones.All"/> order (parents before children).</summary>
    public IReadOnlyList<Transform> Bones => _present;

    /// <summary>The head bone (aiming, head shots), or null when the rig has none.</summary>
    public Transform? Head => _bones[HumanoidPose.Head];

    /// <summary>The hips bone, or null when the rig has none.</summary>
    public Transform? Hips => _bones[HumanoidPose.Hips];

    /// <summary>Where a held weapon is attached (a child of the right hand; its +Z is the barrel).</summary>
    public Transform? GunSocket => _bones[HumanoidPose.GunSocket];

    /// <summary>The camouflage drawn on torso and limbs: 0–3 the operators' uniforms, above them the factions' (see <see cref="ProceduralTextures.Camo"/>).</summary>
    public int Uniform => _uniform;

    /// <summary>The bone with this name, or null (a name that is not a bone, or a bone this rig lacks).</summary>
    public Transform? GetBone(string name)
    {
        int i = HumanoidBones.IndexOf(name);
        return i < 0 ? null : _bones[i];
    }

    internal Transform? BoneAt(int index) => _bones[index];

    /// <summary>The local position of a bone in the rest pose (zero for a missing bone).</summary>
    public Vector3 GetRestLocalPosition(string name)
    {
        int i = HumanoidBones.IndexOf(name);
        return i < 0 || _bones[i] == null ? Vector3.Zero : _restPosition[i];
    }

    /// <summary>The local rotation of a bone in the rest pose (identity for a missing bone).</summary>
    public Quaternion GetRestLocalRotation(string name)
    {
        int i = HumanoidBones.IndexOf(name);
        return i < 0 || _bones[i] == null ? Quaternion.Identity : _restRotation[i];
    }

    /// <summary>Builds a soldier rig with visible parts; <paramref name="uniform"/> picks one of the four operators, his kit and uniform.</summary>
    public static HumanoidRig Create(string name = "Soldier", Transform? parent = null, int uniform = 0, bool withParts = true) =>
        Create(name, parent, SoldierLook.Operator(uniform), withParts);

    /// <summary>Builds a soldier rig dressed as <paramref name="look"/> says (its body is shared with every rig of an equal look).</summary>
    public static HumanoidRig Create(string name, Transform? parent, SoldierLook look, bool withParts = true)
    {
        look ??= SoldierLook.Operator(0);
        var root = new SceneObject(name, parent);
        var b = new Transform[HumanoidBones.Count];
        for (int i = 0; i < Rest.Length; i++)
        {
            var r = Rest[i];
            var obj = new SceneObject(HumanoidBones.All[i], r.Parent < 0 ? root.Transform : b[r.Parent]);
            obj.Transform.LocalPosition = r.Position;
            obj.Transform.LocalRotation = r.Rotation;
            b[i] = obj.Transform;
        }

        var rig = root.AddComponent<HumanoidRig>();
        rig.Bind();
        rig._look = look;
        rig._uniform = WrapCamo(look.Camo);
        if (withParts) rig.BuildParts();
        return rig;
    }

    private readonly record struct BoneRest(int Parent, Vector3 Position, Quaternion Rotation);

    // The built soldier's skeleton, in bone order; the shared bodies are bound to this pose.
    private static readonly BoneRest[] Rest = RestLayout();

    private static BoneRest[] RestLayout()
    {
        var rest = new BoneRest[HumanoidBones.Count];
        void Bone(int index, int parentIndex, Vector3 position, Quaternion rotation) => rest[index] = new BoneRest(parentIndex, position, rotation);

        // Hanging limbs turn half a turn about X so their +Y runs from the joint towards the child, as the bone contract asks.
        var hang = MathUtil.AngleAxis(180f, Vector3.UnitX);
        Bone(HumanoidPose.Hips, -1, new Vector3(0f, HipsHeight, 0f), Quaternion.Identity);
        Bone(HumanoidPose.Spine, HumanoidPose.Hips, new Vector3(0f, 0.10f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.Chest, HumanoidPose.Spine, new Vector3(0f, 0.20f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.Neck, HumanoidPose.Chest, new Vector3(0f, 0.27f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.Head, HumanoidPose.Neck, new Vector3(0f, 0.07f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.LeftUpperArm, HumanoidPose.Chest, new Vector3(-0.21f, 0.22f, 0f), MathUtil.AngleAxis(-6f, Vector3.UnitZ) * hang);
        Bone(HumanoidPose.LeftLowerArm, HumanoidPose.LeftUpperArm, new Vector3(0f, 0.29f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.LeftHand, HumanoidPose.LeftLowerArm, new Vector3(0f, 0.26f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.RightUpperArm, HumanoidPose.Chest, new Vector3(0.21f, 0.22f, 0f), MathUtil.AngleAxis(6f, Vector3.UnitZ) * hang);
        Bone(HumanoidPose.RightLowerArm, HumanoidPose.RightUpperArm, new Vector3(0f, 0.29f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.RightHand, HumanoidPose.RightLowerArm, new Vector3(0f, 0.26f, 0f), Quaternion.Identity);
        // The socket's +Z follows the hand's +Y, so a hand pointing forward holds the barrel forward with its top up.
        Bone(HumanoidPose.GunSocket, HumanoidPose.RightHand, new Vector3(0f, 0.06f, 0f), MathUtil.AngleAxis(-90f, Vector3.UnitX));
        Bone(HumanoidPose.LeftUpperLeg, HumanoidPose.Hips, new Vector3(-0.10f, -0.02f, 0f), hang);
        Bone(HumanoidPose.LeftLowerLeg, HumanoidPose.LeftUpperLeg, new Vector3(0f, 0.43f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.LeftFoot, HumanoidPose.LeftLowerLeg, new Vector3(0f, 0.42f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.RightUpperLeg, HumanoidPose.Hips, new Vector3(0.10f, -0.02f, 0f), hang);
        Bone(HumanoidPose.RightLowerLeg, HumanoidPose.RightUpperLeg, new Vector3(0f, 0.43f, 0f), Quaternion.Identity);
        Bone(HumanoidPose.RightFoot, HumanoidPose.RightLowerLeg, new Vector3(0f, 0.42f, 0f), Quaternion.Identity);
        return rest;
    }

    /// <summary>Each bone's placement in the rig root's space in the built soldier's rest pose, in bone order.</summary>
    internal static Matrix4x4[] RestMatrices()
    {
        var world = new Matrix4x4[Rest.Length];
        for (int i = 0; i < Rest.Length; i++)
        {
            var r = Rest[i];
            var local = Matrix4x4.CreateFromQuaternion(r.Rotation) * Matrix4x4.CreateTranslation(r.Position);
            world[i] = r.Parent < 0 ? local : local * world[r.Parent];
        }
        return world;
    }

    /// <summary>Adds a rig to an existing hierarchy, finding its bones by name; their present placement becomes the rest pose.</summary>
    public static HumanoidRig BindTo(SceneObject root)
    {
        var rig = root.GetComponent<HumanoidRig>() ?? root.AddComponent<HumanoidRig>();
        rig.Bind();
        return rig;
    }

    private void Bind()
    {
        var root = Transform;
        _present.Clear();
        var rootInverse = Quaternion.Inverse(root.Rotation);
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = root.FindDeep(HumanoidBones.All[i]);
            _bones[i] = bone;
            if (bone == null) continue;
            _present.Add(bone);
            _restPosition[i] = bone.LocalPosition;
            _restRotation[i] = bone.LocalRotation;
            _parentRest[i] = bone.Parent == null ? Quaternion.Identity : Quaternion.Normalize(rootInverse * bone.Parent.Rotation);
            _parentRestInverse[i] = Quaternion.Inverse(_parentRest[i]);
        }
    }

    /// <summary>Puts every bone back into the rest pose.</summary>
    public void ResetToRestPose()
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null) continue;
            bone.LocalPosition = _restPosition[i];
            bone.LocalRotation = _restRotation[i];
        }
    }

    /// <summary>Poses the bones: each bone's rest rotation turned by the pose's turn (see <see cref="HumanoidPose"/>).</summary>
    public void ApplyPose(HumanoidPose pose)
    {
        for (int i = 0; i < _bones.Length; i++)
        {
            var bone = _bones[i];
            if (bone == null) continue;
            var turn = pose.Rotations[i];
            if (!IsFinite(turn)) turn = Quaternion.Identity;
            bone.LocalRotation = _parentRestInverse[i] * turn * _parentRest[i] * _restRotation[i];
        }
        var hips = _bones[HumanoidPose.Hips];
        if (hips != null)
        {
            var offset = pose.HipsOffset;
            if (!float.IsFinite(offset.X) || !float.IsFinite(offset.Y) || !float.IsFinite(offset.Z)) offset = Vector3.Zero;
            hips.LocalPosition = _restPosition[HumanoidPose.Hips] + offset;
        }
    }

    /// <summary>Gives the other rig's bones this rig's local bone rotations (and hips position); bones either lacks are skipped.</summary>
    public void CopyPoseTo(HumanoidRig other)
    {
        if (other == null || other == this) return;
        for (int i = 0; i < _bones.Length; i++)
        {
            var from = _bones[i];
            var to = other._bones[i];
            if (from == null || to == null) continue;
            to.LocalRotation = from.LocalRotation;
            if (i == HumanoidPose.Hips) to.LocalPosition = from.LocalPosition;
        }
    }

    /// <summary>
    /// Gives each bone under <paramref name="toRoot"/> the world position and rotation of the bone of the same name
    /// under <paramref name="fromRoot"/> (how a ragdoll takes over the live body's pose). Bones the source lacks are
    /// skipped. Returns how many bones were copied.
    /// </summary>
    public static int CopyPose(Transform? fromRoot, Transform? toRoot)
    {
        if (fromRoot == null || toRoot == null || fromRoot == toRoot) return 0;
        int copied = 0;
        // Bone order puts parents first, so placing a child after its parent keeps the child where it belongs.
        foreach (var name in HumanoidBones.All)
        {
            var to = toRoot.FindDeep(name);
            if (to == null) continue;
            var from = fromRoot.FindDeep(name);
            if (from == null) continue;
            to.SetPositionAndRotation(from.Position, from.Rotation);
            copied++;
        }
        return copied;
    }

    /// <summary>The material of the uniform's cloth (null for a rig built without parts).</summary>
    public Material? ClothMaterial => _cloth;

    /// <summary>How the soldier is dressed.</summary>
    public SoldierLook Look => _look;

    /// <summary>The skinned body on the rig's root (null for a rig built without parts).</summary>
    public SkinnedMeshRenderer? Body => _body;

    /// <summary>Changes the uniform drawn on torso and limbs (the index wraps into 0–3); build and kit stay.</summary>
    public void SetUniform(int index)
    {
        _uniform = WrapUniform(index);
        if (_cloth != null) _cloth.Texture = ProceduralTextures.Camo(_uniform);
    }

    /// <summary>Dresses the soldier in another look: body, kit and camouflage (the shared body of that look is built once).</summary>
    public void SetLook(SoldierLook look)
    {
        if (look == null) return;
        _look = look;
        _uniform = WrapCamo(look.Camo);
        if (_cloth != null) _cloth.Texture = ProceduralTextures.Camo(_uniform);
        if (_body == null) return;
        var body = SoldierBody.For(look);
        _body.SetMesh(0, body.Cloth);
        _body.SetMesh(1, body.Gear);
    }

    private static int WrapUniform(int index) =>
        ((index % ProceduralTextures.UniformCount) + ProceduralTextures.UniformCount) % ProceduralTextures.UniformCount;

    private static int WrapCamo(int index) =>
        ((index % ProceduralTextures.CamoCount) + ProceduralTextures.CamoCount) % ProceduralTextures.CamoCount;

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-8f;

    // ---- Visible parts ------------------------------------------------------------------------

    // Every soldier of one look wears the same body, and every soldier the same rifle, so their meshes and the
    // fixed-colour materials are built once and shared: a spawn then makes no geometry, and the window back end
    // uploads each piece once instead of once per soldier. Only the cloth material is the rig's own, since a rig's
    // uniform can change without touching anyone else's.
    private sealed class FigureKit
    {
        // Smooth shading rounds face, helmet and boots; boxes keep their faces, as each has normals of its own.
        public readonly Material Gear = new("Gear", Color.White) { FlatShading = false };
        public readonly Material Metal = new("Rifle", Palette.Gunmetal);
        public readonly Material Wood = new("RifleStock", Palette.Wood);
        public readonly Mesh RifleBody = Primitives.Box(new Vector3(0.05f, 0.09f, 0.5f));
        public readonly Mesh RifleBarrel = Primitives.Box(new Vector3(0.022f, 0.022f, 0.28f));
        public readonly Mesh RifleMagazine = Primitives.Box(new Vector3(0.035f, 0.14f, 0.06f));
        public readonly Mesh RifleStock = Primitives.Box(new Vector3(0.045f, 0.11f, 0.22f));
    }

    // Shared by every engine: the meshes are built once and never changed.
    private static readonly Lazy<FigureKit> SharedKit = new(() => new FigureKit());
    private static FigureKit Kit => SharedKit.Value;

    private void BuildParts()
    {
        var k = Kit;
        _cloth = new Material("Uniform", Color.White, ProceduralTextures.Camo(_uniform)) { FlatShading = false };
        var body = SoldierBody.For(_look);
        var bones = new Transform?[HumanoidBones.Count];
        for (int i = 0; i < bones.Length; i++) bones[i] = _bones[i];
        _body = SceneObject.AddComponent<SkinnedMeshRenderer>(r =>
        {
            r.Bones = bones;
            r.SetSubmeshes(new[] { body.Cloth, body.Gear }, new[] { _cloth, k.Gear });
        });

        Part(HumanoidPose.GunSocket, "RifleBody", k.RifleBody, k.Metal, new Vector3(0f, 0.03f, 0.12f));
        Part(HumanoidPose.GunSocket, "RifleBarrel", k.RifleBarrel, k.Metal, new Vector3(0f, 0.05f, 0.5f));
        Part(HumanoidPose.GunSocket, "RifleMagazine", k.RifleMagazine, k.Metal, new Vector3(0f, -0.06f, 0.17f), null, MathUtil.Euler(-12f, 0f, 0f));
        Part(HumanoidPose.GunSocket, "RifleStock", k.RifleStock, k.Wood, new Vector3(0f, 0f, -0.23f));
    }

    private MeshRenderer? Part(int bone, string name, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, Quaternion? rotation = null)
    {
        var parent = _bones[bone];
        if (parent == null) return null;
        // Part names end in "Part" so they can never be mistaken for a bone by name.
        var obj = new SceneObject(name + "Part", parent);
        obj.Transform.LocalPosition = position;
        if (scale is { } s) obj.Transform.LocalScale = s;
        if (rotation is { } q) obj.Transform.LocalRotation = q;
        return obj.AddComponent<MeshRenderer>(m =>
        {
            m.Mesh = mesh;
            m.Material = material;
        });
    }
}
