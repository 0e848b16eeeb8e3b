/*
 * Turns humanoid rigs into ragdolls with Ragdoll.CreateFrom and checks the result at once, after
 * one step, or after letting it fall. A PhysicsScene is constructed first in each test, even where
 * the reference is discarded, because the rig and ragdoll calls take no scene argument. Time
 * passes only through scene.Frames, so whatever is compared between calls to it is a still
 * picture. Where the rig is compared with its ragdoll, it serves as the reference pose although
 * CreateFrom has switched it off.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Physics;

public class RagdollTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 25f)]
    [InlineData(90f, 60f)]
    public void A_ragdoll_from_a_standing_rig_falls_stays_in_one_piece_and_comes_to_rest_on_the_ground(float yaw, float shot)
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var rig = HumanoidRig.Create("Soldier");
        rig.Transform.SetPositionAndRotation(new Vector3(2, 0, 1), MathUtil.Euler(0, yaw, 0));
        scene.Frames(1);

        // The hit point is 0.1 m above the chest bone, and the push runs against the rig's
        // forward, as from a shot in the front. A shot of 0 gives a zero vector, so that row falls
        // under gravity alone.
        var chest = rig.GetBone(HumanoidBones.Chest)!.Position;
        var ragdoll = Ragdoll.CreateFrom(rig, rig.Transform.Forward * -shot, chest + new Vector3(0, 0.1f, 0))!;
        Assert.NotNull(ragdoll);
        Assert.False(rig.SceneObject.ActiveSelf);
        // Eleven parts held by ten joints fit a tree: one joint for each part but the root.
        Assert.Equal(11, ragdoll.Parts.Count);
        Assert.Equal(10, ragdoll.Joints.Count);
        // Each part starts where its bone was.
        QueryTests.AssertNear(rig.GetBone(HumanoidBones.Head)!.Position, ragdoll.GetPart(HumanoidBones.Head)!.Transform.Position, 1e-4f);
        // The hand has no part of its own, so asking for it gives the lower arm that carries it.
        Assert.Same(ragdoll.GetPart(HumanoidBones.RightLowerArm), ragdoll.GetPart(HumanoidBones.RightHand));

        // Anchors are stored in the parent's local space, so they travel with it. ToArray matters:
        // a lazy query would read the anchors again after the parts had moved, and the gap would
        // no longer be measured from the start pose.
        var anchors = ragdoll.Joints.Select(j => (j, Local: j.Parent.Transform.InverseTransformPoint(j.Anchor))).ToArray();
        float worstGap = 0f;
        float startHead = ragdoll.GetPart(HumanoidBones.Head)!.Transform.Position.Y;
        int frames = 0;
        // 250 frames of 0.02 s give the ragdoll five seconds to settle. The gap is taken in every
        // frame, so a joint that opens during the fall and closes again still counts.
        for (; frames < 250 && !ragdoll.IsSettled; frames++)
        {
            scene.Frames(1);
            foreach (var (j, local) in anchors)
                worstGap = MathF.Max(worstGap, Vector3.Distance(j.Parent.Transform.TransformPoint(local), j.Child.Transform.Position));
        }

        Assert.True(ragdoll.IsSettled, $"still moving after {frames} frames");
        Assert.True(worstGap < 0.08f, $"a joint opened by {worstGap} m");
        var head = ragdoll.GetPart(HumanoidBones.Head)!.Transform.Position.Y;
        Assert.True(head < startHead - 1f, $"the head is still at {head} m");
        foreach (var part in ragdoll.Parts)
        {
            // The upper limit is loose because a part may come to rest on top of another instead
            // of on the ground.
            var bounds = part.AttachedColliders[0].GetWorldBounds();
            Assert.True(bounds.Min.Y > -0.05f, $"{part.Name} sank to {bounds.Min.Y}");
            Assert.True(bounds.Min.Y < 0.6f, $"{part.Name} floats at {bounds.Min.Y}");
        }
    }

    [Fact]
    public void The_ragdoll_wears_the_same_meshes_and_materials_as_the_rig()
    {
        _ = new PhysicsScene();
        var rig = HumanoidRig.Create("Soldier", uniform: 2);
        var original = rig.SceneObject.GetComponentsInChildren<MeshRenderer>().Select(r => (r.Mesh, r.Material, r.Transform.Position)).ToList();
        var ragdoll = Ragdoll.CreateFrom(rig)!;
        var copied = ragdoll.SceneObject.GetComponentsInChildren<MeshRenderer>();

        Assert.Equal(original.Count, copied.Count);
        // Matching goes by mesh, material and place rather than by index, so the ragdoll may list
        // its renderers in another order.
        foreach (var (mesh, material, position) in original)
            Assert.Contains(copied, c => c.Mesh == mesh && c.Material == material && Vector3.Distance(c.Transform.Position, position) < 1e-4f);

        // The skinned body too: the same meshes and materials, bound to the parts, standing exactly where the rig stood.
        var body = ragdoll.SceneObject.GetComponentInChildren<SkinnedMeshRenderer>();
        Assert.NotNull(body);
        Assert.Equal(rig.Body!.Meshes, body!.Meshes);
        Assert.Equal(rig.Body.Materials, body.Materials);
        // A bone still belonging to the rig would leave the skin standing while the parts fall.
        Assert.All(body.Bones, b => Assert.True(b != null && b.IsChildOf(ragdoll.Transform)));
        for (int m = 0; m < body.Meshes.Count; m++)
        {
            var before = rig.Body.SkinnedPositions(m);
            var after = body.SkinnedPositions(m);
            float worst = before.Zip(after, Vector3.Distance).Max();
            Assert.True(worst < 1e-3f, $"submesh {m}: a vertex moved {worst} m");
        }
    }

    [Fact]
    public void A_shot_pushes_the_part_it_strikes()
    {
        var scene = new PhysicsScene();
        var rig = HumanoidRig.Create("Soldier");
        var head = rig.GetBone(HumanoidBones.Head)!.Position + new Vector3(0, 0.1f, 0);
        var ragdoll = Ragdoll.CreateFrom(rig, new Vector3(0, 0, 20), head)!;
        scene.Frames(1);
        var headPart = ragdoll.GetPart(HumanoidBones.Head)!;
        var legPart = ragdoll.GetPart(HumanoidBones.LeftLowerLeg)!;
        Assert.True(headPart.Velocity.Z > 0.5f, $"head moves {headPart.Velocity}");
        // The leg's speed is taken as a magnitude, so a leg kicked backwards through the joints
        // counts against the limit too.
        Assert.True(headPart.Velocity.Z > 3f * MathF.Abs(legPart.Velocity.Z), $"leg moves {legPart.Velocity}");
    }

    [Fact]
    public void A_rig_without_the_needed_bones_makes_no_ragdoll_and_says_why()
    {
        _ = new PhysicsScene();
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            // With hips as its only bone, the rig binds but cannot become a ragdoll. The refusal
            // must leave it active, or the character would vanish with nothing in its place.
            var root = new SceneObject("Stub");
            new SceneObject(HumanoidBones.Hips, root.Transform);
            var rig = HumanoidRig.BindTo(root);
            Assert.Null(Ragdoll.CreateFrom(rig));
            Assert.True(sink.Contains("no bone"));
            Assert.True(root.ActiveSelf);
        }
        finally { Log.RemoveSink(sink); }
    }

    [Fact]
    public void Switching_a_ragdoll_off_and_on_joins_its_parts_again()
    {
        var scene = new PhysicsScene();
        PhysicsScene.Ground();
        var ragdoll = Ragdoll.CreateFrom(HumanoidRig.Create("Soldier"))!;
        scene.Frames(5);
        ragdoll.SceneObject.SetActive(false);
        // One frame runs while the parts are inactive, so the world steps without them before they
        // return. Two seconds of falling then follow, in which unjoined parts could drift apart.
        scene.Frames(1);
        ragdoll.SceneObject.SetActive(true);
        scene.Frames(100);
        var hips = ragdoll.GetPart(HumanoidBones.Hips)!;
        var thigh = ragdoll.GetPart(HumanoidBones.LeftUpperLeg)!;
        Assert.True(Vector3.Distance(hips.Transform.Position, thigh.Transform.Position) < 0.3f);
    }
}
