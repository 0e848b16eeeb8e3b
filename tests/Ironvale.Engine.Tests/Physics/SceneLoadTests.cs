/*
 * Loads one scene over another and checks what is left in the physics world. The yard fills it
 * with crates, a trigger and a jointed ragdoll; loading the field must remove them while a crate
 * marked to be kept goes on being simulated. Counts are read straight after the load, before any
 * frame, so the clean-up cannot wait for a step.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Tests.Physics;

public class SceneLoadTests
{
    [Fact]
    public void Loading_a_scene_takes_the_old_scenes_bodies_and_joints_out_of_the_world_and_keeps_kept_objects_simulated()
    {
        var scene = new PhysicsScene();
        var rt = scene.Runtime;
        // The solver's own count is taken while empty, so later checks compare against this
        // instead of assuming zero.
        int emptyWorld = scene.World.Simulation.RigidBodies.Count;
        rt.Scenes.Register(0, "Yard", _ =>
        {
            PhysicsScene.Ground();
            for (int i = 0; i < 4; i++) PhysicsScene.Crate("crate", new Vector3(0, 0.5f + i, 0));
            PhysicsScene.Box("zone", new Vector3(0, 0.5f, 0), new Vector3(3), trigger: true);
            var rig = HumanoidRig.Create("Soldier");
            rig.Transform.Position = new Vector3(-3, 0, 0);
            Ragdoll.CreateFrom(rig);
        });
        rt.Scenes.Register(1, "Field", _ => PhysicsScene.Ground());
        rt.Scenes.Load("Yard");
        var kept = PhysicsScene.Crate("kept", new Vector3(5, 3f, 0));
        kept.SceneObject.KeepAcrossLoads();
        scene.Frames(10);
        // Proves the yard had constraints, otherwise finding none later would mean nothing.
        Assert.True(scene.World.Simulation.RawData.Constraints.Length > 0);

        rt.Scenes.Load("Field");

        Assert.Equal(1, scene.World.BodyCount);
        Assert.Equal(2, scene.World.ColliderCount);
        // The kept crate and the new ground: nothing of the yard is left for the solver.
        Assert.Equal(emptyWorld + 2, scene.World.Simulation.RigidBodies.Count);
        Assert.Equal(0, scene.World.Simulation.RawData.Constraints.Length + scene.World.Simulation.RawData.SmallConstraints.Length);
        scene.Frames(100);
        Assert.InRange(kept.Transform.Position.Y, 0.45f, 0.55f);
        Assert.True(PhysicsQueries.Raycast(new Vector3(0, 5, 0), new Vector3(0, -1, 0), 10f, out var hit));
        Assert.Equal("ground", hit.Collider.Name);
    }
}
