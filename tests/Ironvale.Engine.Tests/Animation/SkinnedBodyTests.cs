/*
 * Checks the soldier's skinned body: where its vertices land, how the cloth behaves at bent
 * joints, and how meshes and materials are shared between rigs. A rig's body holds two submeshes,
 * the cloth at index 0 and the gear at index 1, which come from SoldierBody.For the rig's look.
 * Rigs of one look share those meshes, while the cloth material belongs to the rig.
 * SkinnedPositions computes world positions from the bones' current transforms, so a test can turn
 * a joint and read the result without running a frame.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Rendering;

namespace Ironvale.Engine.Tests.Animation;

public class SkinnedBodyTests
{
    private static readonly Matrix4x4[] None = Array.Empty<Matrix4x4>();

    [Fact]
    public void A_rig_draws_its_body_where_it_stands_in_the_rest_pose_as_built()
    {
        TestEngine.Create();
        var rig = HumanoidRig.Create("Soldier", uniform: 1);
        // The rig is placed off the origin and turned, so a body that ignored the root's transform
        // would fail.
        rig.Transform.SetPositionAndRotation(new Vector3(4f, 0.5f, -2f), MathUtil.Euler(0f, 70f, 0f));
        var root = rig.Transform.LocalToWorld;
        var body = rig.Body!;
        Assert.Equal(2, body.Meshes.Count);
        for (int m = 0; m < body.Meshes.Count; m++)
        {
            var mesh = body.Meshes[m]!;
            var skinned = body.SkinnedPositions(m);
            // In the rest pose the bones have not moved relative to the root, so skinning must
            // reduce to the root's matrix however a vertex's weights are split. Each vertex is
            // therefore its modelled position carried by the root.
            for (int v = 0; v < skinned.Length; v++)
                Assert.True(Vector3.Distance(Vector3.Transform(mesh.Geometry.Positions[v], root), skinned[v]) < 1e-4f, $"submesh {m} vertex {v}");
        }
    }

    // The stretch of the worst triangle edge of the cloth when a knee or an elbow bends a right angle.
    private static float WorstStretch(HumanoidRig rig, string bone, float degrees)
    {
        var cloth = rig.Body!.Meshes[0]!;
        // The rest positions have to be read before the joint is turned, since both readings use
        // the bones as they stand.
        var rest = rig.Body.SkinnedPositions(0);
        var joint = rig.GetBone(bone)!;
        // The bend is multiplied on the right of the rest rotation, so it turns about the bone's
        // own X axis and starts from the rest pose rather than from zero.
        joint.LocalRotation = rig.GetRestLocalRotation(bone) * MathUtil.AngleAxis(degrees, Vector3.UnitX);
        var bent = rig.Body.SkinnedPositions(0);
        float worst = 0f;
        var idx = cloth.Geometry.Indices;
        for (int t = 0; t < idx.Length; t += 3)
            for (int e = 0; e < 3; e++)
            {
                // The remainder closes the triangle: for e = 2 the second corner is (2 + 1) % 3 =
                // 0, the first one again.
                int a = idx[t + e], b = idx[t + (e + 1) % 3];
                float before = Vector3.Distance(rest[a], rest[b]);
                // Edges shorter than a tenth of a millimetre are left out, because dividing by
                // such a length would turn rounding noise into a huge stretch.
                if (before < 1e-4f) continue;
                // An edge that grows from 0.10 to 0.13 gives 1.3. Edges that shrink give less than
                // 1 and do not affect the worst case when another one stretches.
                worst = MathF.Max(worst, Vector3.Distance(bent[a], bent[b]) / before);
            }
        return worst;
    }

    /// <summary>
    /// Knees and elbows fold in opposite directions about the same axis, hence the opposite signs.
    /// The spine is bent by 40 degrees only.
    /// </summary>
    [Theory]
    [InlineData(HumanoidBones.LeftLowerLeg, 90f)]
    [InlineData(HumanoidBones.RightLowerLeg, 90f)]
    [InlineData(HumanoidBones.LeftLowerArm, -90f)]
    [InlineData(HumanoidBones.RightLowerArm, -90f)]
    [InlineData(HumanoidBones.Spine, 40f)]
    public void A_joint_bent_a_right_angle_stretches_the_cloth_without_opening_it(string bone, float degrees)
    {
        TestEngine.Create();
        var rig = HumanoidRig.Create("Soldier");
        float stretch = WorstStretch(rig, bone, degrees);
        // Rings that followed one bone each would tear open at the joint's outer side; shared rings only stretch.
        Assert.True(stretch < 1.6f, $"bending {bone} stretches a cloth edge {stretch:0.00} times");
    }

    [Fact]
    public void Rigs_of_one_look_share_one_body_and_the_four_operators_each_wear_their_own()
    {
        TestEngine.Create();
        var a = HumanoidRig.Create("a", uniform: 2);
        var b = HumanoidRig.Create("b", uniform: 2);
        Assert.Same(a.Body!.Meshes[0], b.Body!.Meshes[0]);
        Assert.Same(a.Body.Meshes[1], b.Body.Meshes[1]);
        // The meshes are shared but the material is not, so a change to one rig's cloth leaves the
        // other rig's alone.
        Assert.NotSame(a.ClothMaterial, b.ClothMaterial);

        var bodies = Enumerable.Range(0, SoldierLook.OperatorCount).Select(i => SoldierBody.For(SoldierLook.Operator(i))).ToArray();
        // Headgear, vest and pack differ, so no two operators carry the same gear; builds differ in the cloth's breadth.
        Assert.Equal(bodies.Length, bodies.Select(x => x.Gear.Geometry.VertexCount).Distinct().Count());
        // The mean distance from the middle plane along Z, rounded to a tenth of a millimetre,
        // stands for the breadth of a build. Three different values are enough, so two operators
        // may share one.
        Assert.True(bodies.Select(x => MathF.Round(x.Cloth.Geometry.Positions.Average(p => MathF.Abs(p.Z)), 4)).Distinct().Count() >= 3);
        foreach (var body in bodies)
            Assert.All(new[] { body.Cloth, body.Gear }, m => Assert.True(m.Geometry.TriangleCount > 50, m.Geometry.Name));
    }

    [Fact]
    public void A_new_look_changes_the_body_and_the_camouflage_but_keeps_the_rigs_own_cloth()
    {
        TestEngine.Create();
        var rig = HumanoidRig.Create("Soldier", uniform: 0);
        // The material is kept from before the change, to show that SetLook puts a new texture on
        // the same object. Code that holds the rig's material therefore stays valid.
        var cloth = rig.ClothMaterial;
        rig.SetLook(SoldierLook.Operator(3));
        var body = SoldierBody.For(SoldierLook.Operator(3));
        // Asking SoldierBody for an equal look returns the meshes the rig already holds, so this
        // compares the same objects and not lookalikes.
        Assert.Equal(new SkinnedMesh?[] { body.Cloth, body.Gear }, rig.Body!.Meshes);
        Assert.Same(cloth, rig.ClothMaterial);
        Assert.Same(ProceduralTextures.Camo(3), rig.ClothMaterial!.Texture);
        Assert.Equal(3, rig.Uniform);
        // A look need not be one of the operators. The rig's uniform number follows the look's
        // camouflage, here 6.
        var faction = new SoldierLook { Camo = 6, Headgear = Headgear.Beret };
        rig.SetLook(faction);
        Assert.Equal(6, rig.Uniform);
        Assert.Same(SoldierBody.For(faction).Gear, rig.Body.Meshes[1]);
    }

    [Fact]
    public void Weights_that_say_nothing_bind_a_vertex_to_the_first_bone_with_a_log_line()
    {
        TestEngine.Create();
        // The sink has to be in place before the mesh is built, because the constructor is what
        // repairs the weights and logs it.
        var sink = Log.AddSink(new MemoryLogSink());
        try
        {
            var geometry = new Mesh("tri", new[] { Vector3.Zero, Vector3.UnitX, MathUtil.WorldUp }, new[] { Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ },
                new Vector2[3], new[] { 0, 1, 2 });
            // Four bone numbers and four weights belong to each vertex, and two matrices mean two
            // bones. Vertex 0 has weights 2 and 2, which are scaled by their sum to 0.5 and 0.5.
            // Vertex 1 names bone 9, which does not exist, and vertex 2 has a NaN weight, so both
            // are tied fully to bone 0.
            var mesh = new SkinnedMesh(geometry,
                new byte[] { 1, 0, 0, 0, 9, 0, 0, 0, 1, 0, 0, 0 },
                new[] { 2f, 2f, 0f, 0f, 1f, 0f, 0f, 0f, float.NaN, 0f, 0f, 0f },
                new[] { Matrix4x4.Identity, Matrix4x4.Identity });
            Assert.Equal(new[] { 0.5f, 0.5f, 0f, 0f }, mesh.BoneWeights[..4]);
            // Entry 4 is the first influence of vertex 1, and entry 8 below is the first of vertex
            // 2.
            Assert.Equal(1f, mesh.BoneWeights[4]);
            Assert.Equal(0, mesh.BoneIndices[4]);
            Assert.Equal(1f, mesh.BoneWeights[8]);
            Assert.Equal(0, mesh.BoneIndices[8]);
            Assert.True(sink.Contains("2 vertices had no usable bone weight"));
            // Skinned by bone 1 moved one metre up, the first vertex goes half way (its weights are split).
            var skin = new[] { Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, 1f, 0f) };
            var positions = new Vector3[3];
            mesh.Skin(skin, positions);
            Assert.Equal(new Vector3(0f, 0.5f, 0f), positions[0]);
            // Vertex 1 now follows bone 0, which did not move, so it stays where it was modelled.
            Assert.Equal(Vector3.UnitX, positions[1]);
        }
        finally { Log.RemoveSink(sink); }
    }
}
