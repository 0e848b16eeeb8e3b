/*
 * Checks the humanoid rig from its bone tree up to its skinned body, and the ways a pose reaches
 * it. Tests start from a new test engine, then either build a full rig with HumanoidRig.Create or
 * bind one to an existing hierarchy with HumanoidRig.BindTo. Poses arrive by three routes: an
 * Animator that works while the runtime steps frames, a direct ApplyPose, or a copy from another
 * rig. Where an Animator is used, its flag has to be set and frames run before bones are read.
 * Most checks then compare world positions and rotations rather than the pose data.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Animation;

public class RigTests
{
    /// <summary>
    /// Walks the tree depth first, so a parent comes before its children, and leaves out the root
    /// itself. Tests search this list by name instead of asking the rig, because a lookup that
    /// returns one bone could hide a duplicate.
    /// </summary>
    private static List<Transform> Descendants(Transform root)
    {
        var list = new List<Transform>();
        void Walk(Transform t) { foreach (var c in t.Children) { list.Add(c); Walk(c); } }
        Walk(root);
        return list;
    }

    [Fact]
    public void Every_bone_exists_exactly_once_and_the_body_is_a_soldier_standing_up()
    {
        TestEngine.Create();
        var rig = HumanoidRig.Create(uniform: 2);
        var all = Descendants(rig.Transform);
        foreach (var name in HumanoidBones.All)
            Assert.Single(all, t => t.SceneObject.Name == name);
        Assert.Equal(HumanoidBones.Count, rig.Bones.Count);
        Assert.Equal(rig.Head, rig.GetBone(HumanoidBones.Head));
        Assert.True(rig.Head!.Position.Y > rig.Hips!.Position.Y + 0.5f);
        Assert.Equal(rig.GetBone(HumanoidBones.RightHand), rig.GunSocket!.Parent);
        // Each bone points at its child along its own +Y, as the bone contract says.
        for (int i = 1; i < HumanoidBones.Count; i++)
        {
            // The loop starts at 1 because the first bone has no parent bone to compare with.
            // ParentIndex gives the expected parent as an index into All, so both bones are found
            // by name before the link is checked.
            var bone = rig.GetBone(HumanoidBones.All[i])!;
            var parent = rig.GetBone(HumanoidBones.All[HumanoidBones.ParentIndex[i]])!;
            Assert.Equal(parent, bone.Parent);
            // Branching joints (legs off the hips, arms off the chest) and the socket are placed beside the bone, not along it.
            string name = HumanoidBones.All[i];
            bool branch = (parent == rig.Hips && name != HumanoidBones.Spine) || (parent.SceneObject.Name == HumanoidBones.Chest && name != HumanoidBones.Neck);
            if (branch || name == HumanoidBones.GunSocket) continue;
            // The dot of two unit directions is the cosine of the angle between them, so 0.99 lets
            // a child stand about 8 degrees off its parent's up axis.
            var along = Vector3.Normalize(bone.Position - parent.Position);
            Assert.True(Vector3.Dot(along, parent.Up) > 0.99f, $"{parent.SceneObject.Name} points at {bone.SceneObject.Name}");
        }
        var body = rig.Body!;
        // Takes the highest skinned vertex over the cloth and the gear. The rig was left at the
        // origin, so that world Y is the soldier's height in metres, headgear included.
        var top = Enumerable.Range(0, body.Meshes.Count).SelectMany(i => body.SkinnedPositions(i)).Max(p => p.Y);
        Assert.InRange(top, 1.7f, 1.9f);
        Assert.Equal(2, rig.Uniform);
    }

    [Fact]
    public void Every_bone_has_a_visible_part_and_the_gun_socket_carries_a_rifle_pointing_forward_when_aiming()
    {
        var rt = TestEngine.Create();
        var rig = HumanoidRig.Create();
        // A bone shows either as a piece hung on it (the rifle on the socket) or as body vertices that mostly follow it.
        var body = rig.Body!;
        // The index i serves both as a place in rig.Bones and as the bone number stored in the
        // vertex weights. The test body.Bones[i] == bone makes sure the two orders agree before
        // the weights are read.
        for (int i = 0; i < rig.Bones.Count; i++)
        {
            var bone = rig.Bones[i];
            bool piece = bone.Children.Any(c => c.SceneObject.GetComponent<MeshRenderer>() != null);
            // Each vertex has four influences stored in a row, so vertex 10 uses entries 40 to 43.
            // A weight above 0.5 outweighs the other three together, since the weights of a vertex
            // add up to 1.
            bool skin = body.Bones[i] == bone && body.Meshes.Any(m => Enumerable.Range(0, m!.Geometry.VertexCount).Any(v =>
                Enumerable.Range(0, 4).Any(k => m.BoneIndices[v * 4 + k] == i && m.BoneWeights[v * 4 + k] > 0.5f)));
            Assert.True(piece || skin, $"{bone.SceneObject.Name} shows nothing");
        }
        // The flag does nothing until frames run. A full second gives the pose time to take hold
        // before the socket's direction is read.
        var a = rig.SceneObject.AddComponent<Animator>();
        a.SetBool("IsShooting", true);
        rt.RunSeconds(1.0);
        // A dot above 0.85 keeps the barrel within about 32 degrees of straight ahead, and an Up.Y
        // above 0.7 keeps the rifle from rolling more than about 45 degrees.
        Assert.True(Vector3.Dot(rig.GunSocket!.Forward, Vector3.UnitZ) > 0.85f, $"rifle points {rig.GunSocket.Forward}");
        Assert.True(rig.GunSocket.Up.Y > 0.7f);
    }

    [Fact]
    public void Copying_a_pose_gives_the_target_the_same_bone_world_rotations()
    {
        var rt = TestEngine.Create();
        var live = HumanoidRig.Create("live", withParts: false);
        // The live rig is moved and turned away from the origin, where the copy is created. The
        // world positions compared below can match only if the copy takes over the root's
        // placement as well as the joint rotations.
        live.Transform.Position = new Vector3(3f, 0f, 2f);
        live.Transform.EulerAngles = new Vector3(0f, 70f, 0f);
        var a = live.SceneObject.AddComponent<Animator>();
        a.SetBool("IsGernade", true);
        rt.RunSeconds(0.5);

        var copy = HumanoidRig.Create("ragdoll", withParts: false);
        // The return value counts the bones that were matched, so a full rig gives the full bone
        // count. No frame runs after the copy, so the comparison sees exactly what it wrote.
        int n = HumanoidRig.CopyPose(live.Transform, copy.Transform);
        Assert.Equal(HumanoidBones.Count, n);
        foreach (var name in HumanoidBones.All)
        {
            var from = live.GetBone(name)!;
            var to = copy.GetBone(name)!;
            Assert.True(MathUtil.Angle(from.Rotation, to.Rotation) < 0.05f, name);
            Assert.True((from.Position - to.Position).Length() < 1e-4f, name);
        }
    }

    [Fact]
    public void Copying_between_rigs_matches_local_rotations_and_skips_missing_bones()
    {
        var rt = TestEngine.Create();
        var live = HumanoidRig.Create("live", withParts: false);
        live.SceneObject.AddComponent<Animator>().SetBool("dead", true);
        rt.RunSeconds(0.6);

        var partial = HumanoidRig.Create("partial", withParts: false);
        // Destroying the lower arm takes the hand below it along. The frame that follows lets the
        // removal take effect, and the new BindTo then builds a bone list without either of them.
        SceneObject.Destroy(partial.GetBone(HumanoidBones.LeftLowerArm)!.SceneObject);
        rt.RunFrame(TestEngine.Step);
        partial = HumanoidRig.BindTo(partial.SceneObject);
        Assert.Null(partial.GetBone(HumanoidBones.LeftHand));

        live.CopyPoseTo(partial);
        // Two bones are missing from the target, the lower arm and its hand, so the count is two
        // short of a full rig. The missing ones are skipped and the rest are still posed.
        Assert.Equal(HumanoidBones.Count - 2, HumanoidRig.CopyPose(live.Transform, partial.Transform));
        foreach (var bone in partial.Bones)
            Assert.True(MathUtil.Angle(live.GetBone(bone.SceneObject.Name)!.Rotation, bone.Rotation) < 0.05f, bone.SceneObject.Name);
    }

    [Fact]
    public void Missing_bones_and_bad_poses_do_not_break_posing()
    {
        TestEngine.Create();
        var root = new SceneObject("stub");
        // The stub has nothing but hips, standing one metre up. Binding has to accept that, and
        // this position becomes the rest position the bad pose must fall back to.
        new SceneObject(HumanoidBones.Hips, root.Transform).Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var rig = HumanoidRig.BindTo(root);
        Assert.Single(rig.Bones);
        Assert.Null(rig.Head);
        // The pose has a NaN in its hips offset and in rotation 0, which belongs to the hips. Both
        // bones values must end at rest, (0, 1, 0) and identity, because one NaN in a parent would
        // spread to the world transforms of its children.
        var pose = new HumanoidPose { HipsOffset = new Vector3(float.NaN, 0f, 0f) };
        pose.Rotations[0] = new Quaternion(float.NaN, 0f, 0f, 1f);
        rig.ApplyPose(pose);
        Assert.Equal(new Vector3(0f, 1f, 0f), rig.Hips!.LocalPosition);
        Assert.Equal(Quaternion.Identity, rig.Hips.LocalRotation);
        // A null target is accepted and counts as no bones copied.
        Assert.Equal(0, HumanoidRig.CopyPose(root.Transform, null));
    }

    [Fact]
    public void The_animator_reaches_bones_through_the_rig_and_the_uniform_can_change()
    {
        var rt = TestEngine.Create();
        var rig = HumanoidRig.Create(uniform: 1);
        var a = rig.SceneObject.AddComponent<Animator>();
        rt.RunFrame(TestEngine.Step);
        Assert.Equal(rig.Head, a.Head);
        Assert.Equal(rig.GunSocket, a.GetBone(HumanoidBones.GunSocket));
        Assert.Null(a.GetBone("Tail"));
        // Asking for 7 reads back as 3, so callers should take the uniform from the rig and not
        // assume it kept their number.
        rig.SetUniform(7);
        Assert.Equal(3, rig.Uniform);
    }

    [Fact]
    public void Every_pose_keeps_the_rig_finite_over_its_whole_time()
    {
        TestEngine.Create();
        var rig = HumanoidRig.Create(withParts: false);
        // One pose object serves all names and times, so anything Evaluate left over from the step
        // before would show up in the next check.
        var pose = new HumanoidPose();
        foreach (var name in PoseLibrary.Names)
        {
            var def = PoseLibrary.Get(name);
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                // The inputs sweep together with the time. At t = 0.5 the pose is evaluated with
                // speed 0.75, vertical 0.5 and time 1.5.
                PoseLibrary.Evaluate(def, pose, t, new PoseInput { Speed = t * 1.5f, Vertical = t, Time = t * 3f });
                rig.ApplyPose(pose);
                // A NaN or an infinity in one coordinate makes the sum non-finite too, so a single
                // check covers X, Y and Z.
                foreach (var bone in rig.Bones)
                    Assert.True(float.IsFinite(bone.Position.X + bone.Position.Y + bone.Position.Z), $"{name} at {t}");
                // The 0.1 metre of slack leaves room for poses that lay the head on the ground.
                Assert.True(rig.Head!.Position.Y > -0.1f, $"{name} at {t} keeps the head above the ground");
            }
        }
    }
}
