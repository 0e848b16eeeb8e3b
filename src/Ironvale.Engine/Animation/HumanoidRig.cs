using System.Numerics;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Animation;

/// <summary>A humanoid skeleton of scene objects named by <see cref="HumanoidBones"/>, with its rest pose and pose copying.</summary>
/// <remarks>
/// The rig component sits on the root object; the root stands on the ground at the character's feet and faces +Z.
/// <see cref="Create"/> builds a soldier of about 1.8 m with a visible part on every bone; <see cref="BindTo"/> binds a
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

    /// <summary>The bones this rig has, in <see cref="HumanoidBones.All"/> order (parents before children).</summary>
    public IReadOnlyList<Transform> Bones => _present;

    /// <summary>The head bone (aiming, head shots), or null when the rig has none.</summary>
    public Transform? Head => _bones[HumanoidPose.Head];

    /// <summary>The hips bone, or null when the rig has none.</summary>
    public Transform? Hips => _bones[HumanoidPose.Hips];

    /// <summary>Where a held weapon is attached (a child of the right hand; its +Z is the barrel).</summary>
    public Transform? GunSocket => _bones[HumanoidPose.GunSocket];

    /// <summary>The uniform drawn on torso and limbs, 0–3.</summary>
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

    /// <summary>Builds a soldier rig with visible parts; <paramref name="uniform"/> picks one of the four uniforms.</summary>
    public static HumanoidRig Create(string name = "Soldier", Transform? parent = null, int uniform = 0, bool withParts = true)
    {
        var root = new SceneObject(name, parent);
        var b = new Transform[HumanoidBones.Count];
        Transform Bone(int index, int parentIndex, Vector3 position, Quaternion rotation)
        {
            var obj = new SceneObject(HumanoidBones.All[index], parentIndex < 0 ? root.Transform : b[parentIndex]);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalRotation = rotation;
            return b[index] = obj.Transform;
        }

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

        var rig = root.AddComponent<HumanoidRig>();
        rig.Bind();
        rig._uniform = WrapUniform(uniform);
        if (withParts) rig.BuildParts();
        return rig;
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

    /// <summary>The material of the uniform's cloth parts (null for a rig built without parts).</summary>
    public Material? ClothMaterial => _cloth;

    /// <summary>Changes the uniform drawn on torso and limbs (the index wraps into 0–3).</summary>
    public void SetUniform(int index)
    {
        _uniform = WrapUniform(index);
        if (_cloth != null) _cloth.Texture = ProceduralTextures.Uniform(_uniform);
    }

    private static int WrapUniform(int index) =>
        ((index % ProceduralTextures.UniformCount) + ProceduralTextures.UniformCount) % ProceduralTextures.UniformCount;

    private static bool IsFinite(Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-8f;

    // ---- Visible parts ------------------------------------------------------------------------

    // Every soldier wears the same pieces, so their meshes and the fixed-colour materials are built once and shared:
    // a spawn then makes no geometry, and the window back end uploads each piece once instead of once per soldier.
    // Only the cloth material is the rig's own, since a rig's uniform can change without touching anyone else's.
    private sealed class FigureKit
    {
        public readonly Material Skin = new("Skin", Palette.Skin);
        public readonly Material Gear = new("Gear", Palette.DarkOlive);
        public readonly Material Boots = new("Boots", new Color(0.12f, 0.11f, 0.10f));
        public readonly Material Metal = new("Rifle", Palette.Gunmetal);
        public readonly Material Wood = new("RifleStock", Palette.Wood);
        public readonly Mesh Hips = Primitives.Box(new Vector3(0.34f, 0.18f, 0.22f));
        public readonly Mesh Belt = Primitives.Box(new Vector3(0.36f, 0.05f, 0.24f));
        public readonly Mesh Spine = Primitives.Box(new Vector3(0.32f, 0.22f, 0.2f));
        public readonly Mesh Chest = Primitives.Box(new Vector3(0.42f, 0.3f, 0.23f));
        public readonly Mesh Vest = Primitives.Box(new Vector3(0.44f, 0.24f, 0.28f));
        public readonly Mesh Neck = Primitives.Cylinder(0.05f, 0.1f, 10);
        public readonly Mesh Face = Primitives.Sphere(0.105f, 14, 10);
        public readonly Mesh Helmet = Primitives.Sphere(0.13f, 14, 8);
        public readonly Mesh UpperArm = Primitives.Capsule(0.06f, 0.32f, 10, 6);
        public readonly Mesh LowerArm = Primitives.Capsule(0.05f, 0.28f, 10, 6);
        public readonly Mesh Hand = Primitives.Box(new Vector3(0.07f, 0.1f, 0.05f));
        public readonly Mesh UpperLeg = Primitives.Capsule(0.08f, 0.47f, 10, 6);
        public readonly Mesh LowerLeg = Primitives.Capsule(0.065f, 0.44f, 10, 6);
        public readonly Mesh Boot = Primitives.Box(new Vector3(0.11f, 0.09f, 0.27f));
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
        _cloth = new Material("Uniform", Color.White, ProceduralTextures.Uniform(_uniform));

        Cloth(HumanoidPose.Hips, k.Hips, new Vector3(0f, 0.01f, 0f));
        Part(HumanoidPose.Hips, "Belt", k.Belt, k.Gear, new Vector3(0f, 0.08f, 0f));
        Cloth(HumanoidPose.Spine, k.Spine, new Vector3(0f, 0.1f, 0f));
        Cloth(HumanoidPose.Chest, k.Chest, new Vector3(0f, 0.14f, 0f));
        Part(HumanoidPose.Chest, "Vest", k.Vest, k.Gear, new Vector3(0f, 0.11f, 0f));
        Part(HumanoidPose.Neck, "Neck", k.Neck, k.Skin, new Vector3(0f, 0.04f, 0f));
        Part(HumanoidPose.Head, "Face", k.Face, k.Skin, new Vector3(0f, 0.1f, 0.01f));
        Part(HumanoidPose.Head, "Helmet", k.Helmet, k.Gear, new Vector3(0f, 0.15f, -0.005f), new Vector3(1f, 0.72f, 1.06f));
        Cloth(HumanoidPose.LeftUpperArm, k.UpperArm, new Vector3(0f, 0.14f, 0f));
        Cloth(HumanoidPose.RightUpperArm, k.UpperArm, new Vector3(0f, 0.14f, 0f));
        Cloth(HumanoidPose.LeftLowerArm, k.LowerArm, new Vector3(0f, 0.13f, 0f));
        Cloth(HumanoidPose.RightLowerArm, k.LowerArm, new Vector3(0f, 0.13f, 0f));
        Part(HumanoidPose.LeftHand, "Hand", k.Hand, k.Skin, new Vector3(0f, 0.05f, 0f));
        Part(HumanoidPose.RightHand, "Hand", k.Hand, k.Skin, new Vector3(0f, 0.05f, 0f));
        Cloth(HumanoidPose.LeftUpperLeg, k.UpperLeg, new Vector3(0f, 0.21f, 0f));
        Cloth(HumanoidPose.RightUpperLeg, k.UpperLeg, new Vector3(0f, 0.21f, 0f));
        Cloth(HumanoidPose.LeftLowerLeg, k.LowerLeg, new Vector3(0f, 0.2f, 0f));
        Cloth(HumanoidPose.RightLowerLeg, k.LowerLeg, new Vector3(0f, 0.2f, 0f));
        // A foot inherits the leg's hanging frame, where -Z is the character's forward.
        Part(HumanoidPose.LeftFoot, "Boot", k.Boot, k.Boots, new Vector3(0f, 0.035f, -0.045f));
        Part(HumanoidPose.RightFoot, "Boot", k.Boot, k.Boots, new Vector3(0f, 0.035f, -0.045f));

        Part(HumanoidPose.GunSocket, "RifleBody", k.RifleBody, k.Metal, new Vector3(0f, 0.03f, 0.12f));
        Part(HumanoidPose.GunSocket, "RifleBarrel", k.RifleBarrel, k.Metal, new Vector3(0f, 0.05f, 0.5f));
        Part(HumanoidPose.GunSocket, "RifleMagazine", k.RifleMagazine, k.Metal, new Vector3(0f, -0.06f, 0.17f), null, MathUtil.Euler(-12f, 0f, 0f));
        Part(HumanoidPose.GunSocket, "RifleStock", k.RifleStock, k.Wood, new Vector3(0f, 0f, -0.23f));
    }

    private void Cloth(int bone, Mesh mesh, Vector3 position)
    {
        Part(bone, HumanoidBones.All[bone] + "Cloth", mesh, _cloth!, position);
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
