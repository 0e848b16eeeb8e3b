/*
 * Runs the physics showcase scene frame by frame and checks its walker, its exploding crate tower,
 * its ragdoll stage and its camera. Load gives each headless test its own runtime with the scene
 * already open; the test then steps that runtime and measures positions, counters and components
 * as it goes. Many checks sit inside the frame loop, so a fault that lasts a single frame still
 * fails and is reported with its frame number. The last test differs: it starts the program in a
 * window and judges the pixels of a screenshot.
 */
using System.Numerics;
using Ironvale.Engine.Animation;
using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Navigation;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Rendering;
using Ironvale.Scenes;
using Ironvale.Scenes.Showcase;
using Ironvale.Tests.App;

namespace Ironvale.Tests.Scenes;

/// <summary>
/// xUnit does not run tests of one collection in parallel, which matters here because they read
/// statics such as NavigationMesh.Current, PhysicsWorld.Current and Camera.Main.
/// </summary>
[Collection(VirtualDisplayCollection.Name)]
public class PhysicsShowcaseTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _output;

    public PhysicsShowcaseTests(Xunit.Abstractions.ITestOutputHelper output) => _output = output;

    private static EngineRuntime Load()
    {
        var rt = GameFixture.Create();
        Assert.True(rt.Scenes.Load(GameScenes.PhysicsShowcase));
        Assert.Equal(GameScenes.PhysicsShowcaseIndex, rt.ActiveScene.BuildIndex);
        return rt;
    }

    [Fact]
    public void The_walker_loops_its_route_on_the_navigation_mesh_round_the_crates_and_walks_as_it_goes()
    {
        var rt = Load();
        var walker = rt.FindComponent<ShowcaseWalker>()!;
        var animator = walker.GetComponent<Animator>()!;
        var mesh = NavigationMesh.Current!;
        // Grown a little, as the agent keeps its radius from every crate; the test keeps less than that.
        var crates = rt.FindComponents<BoxCollider>().Where(b => b.Name == "Yard Crate")
            .Select(b => b.GetWorldBox()).Select(b => b with { HalfExtents = b.HalfExtents + new Vector3(0.25f, 0f, 0.25f) }).ToList();
        // An exact count, since with no crate found the collision check in the loop would pass
        // without testing anything.
        Assert.Equal(5, crates.Count);

        var last = walker.Transform.Position;
        float walked = 0f, fastestGait = 0f;
        // 2,700 frames, 45 simulated seconds at 60 a second.
        for (int frame = 0; frame < 60 * 45; frame++)
        {
            rt.RunFrame(GameFixture.Frame);
            var p = walker.Transform.Position;
            // Adds up the path frame by frame; on a closed route the distance from the start could
            // be near zero after a full lap.
            walked += Vector3.Distance(p, last);
            last = p;
            Assert.True(mesh.IsWalkable(p), $"frame {frame}: the walker left the navigation mesh at {p}");
            // The walker's height is replaced by the crate's centre height, so this is a test in
            // plan view: feet at ground level would otherwise lie at the very edge of the box or
            // outside it.
            foreach (var box in crates)
                Assert.False(box.Contains(p with { Y = box.Center.Y }), $"frame {frame}: the walker at {p} is inside the crate at {box.Center}");
            Assert.InRange(p.Y, -0.01f, 0.01f);
            fastestGait = MathF.Max(fastestGait, animator.GetFloat("speed"));
        }

        // Round the whole loop and on into the next, not stuck at one stop.
        Assert.True(walker.StopsReached > walker.Destinations.Length, $"only {walker.StopsReached} stops reached");
        Assert.True(walked > 40f, $"walked only {walked} m");
        Assert.Equal(PoseNames.Locomotion, animator.CurrentPose);
        // The lower bound fails an animator that is never told the walker moves, the upper one a
        // gait too fast for a walk.
        Assert.InRange(fastestGait, 0.4f, 0.65f);
    }

    [Fact]
    public void The_blast_scatters_the_tower_with_fire_and_sound_nothing_falls_through_the_ground_and_the_tower_is_stacked_again()
    {
        var rt = Load();
        var tower = rt.FindComponent<BlastTower>()!;
        var bang = tower.GetComponent<AudioSource>()!;
        Assert.Equal(16, tower.Crates.Count);

        float farthest = 0f;
        // -1 stands for no blast seen yet.
        int blastFrame = -1;
        for (int frame = 0; frame < 60 * 13; frame++)
        {
            rt.RunFrame(GameFixture.Frame);
            // Searched again in each frame, so bodies created during the run, ragdoll parts among
            // them, are checked too.
            foreach (var body in rt.FindComponents<RigidBody>())
                Assert.True(body.Transform.Position.Y > -0.5f, $"frame {frame}: {body.Name} fell through the ground to {body.Transform.Position}");
            if (tower.Blasts == 1 && blastFrame < 0)
            {
                // Set once, in the first frame that shows the blast; the effect object and the
                // sound must be there in that same frame.
                blastFrame = frame;
                Assert.NotNull(rt.FindObject("Blast"));
                Assert.True(bang.IsPlaying);
                // Nothing had moved before the charge went off: the stack stood still on its own.
                Assert.True(MostDisplaced(tower) < 0.1f, $"the tower shifted {MostDisplaced(tower)} m before the blast");
            }
            // Keeps the largest value, and only between the first blast and the second, so crates
            // put back in place do not lower it and the second blast does not add to it.
            if (tower.Blasts == 1) farthest = MathF.Max(farthest, MostDisplaced(tower));
            // Looks three seconds after the blast. The second condition is needed because with
            // blastFrame still -1 the first would hold at frame 179.
            if (frame == blastFrame + 60 * 3 && blastFrame >= 0)
                Assert.True(farthest > 1f, $"the blast moved no crate more than {farthest} m");
        }

        // Restacked after the interval and blown again: the show runs for ever.
        Assert.InRange(blastFrame, 60 * 2, 60 * 3);
        // Thirteen seconds hold exactly two blasts, the first of them between frames 120 and 180.
        Assert.Equal(2, tower.Blasts);
        Assert.True(farthest > 1f, $"the blast moved no crate more than {farthest} m");
        Assert.True(farthest < 12f, $"a crate flew {farthest} m, out of the picture");
    }

    [Fact]
    public void A_fresh_soldier_falls_as_a_ragdoll_comes_to_rest_on_the_ground_and_the_old_one_is_cleared_away()
    {
        var rt = Load();
        var stage = rt.FindComponent<RagdollStage>()!;
        for (int round = 1; round <= 3; round++)
        {
            // The extra tenth of a second carries the run past the moment the soldier is due to
            // fall.
            rt.RunSeconds(stage.StandSeconds + 0.1);
            var ragdoll = stage.Ragdoll;
            Assert.NotNull(ragdoll);
            Assert.Equal(round, stage.Falls);
            // The standing soldier is hidden while the ragdoll lies in its place, so the two are
            // not seen together.
            Assert.False(stage.Soldier!.SceneObject.ActiveSelf);
            Assert.Single(rt.FindComponents<Ragdoll>());

            // Gives the ragdoll at most 240 frames, four seconds, to come to rest.
            int frames = 0;
            while (!ragdoll!.IsSettled && frames++ < 60 * 4) rt.RunFrame(GameFixture.Frame);
            Assert.True(ragdoll.IsSettled, $"round {round}: the ragdoll still moves {frames} frames after falling");
            Assert.True(ragdoll.GetPart(HumanoidBones.Head)!.Transform.Position.Y < 0.5f, "the soldier did not fall down");
            foreach (var part in ragdoll.Parts)
            {
                // The lowest point of the part's first collider is measured. It may lie up to 0.4
                // above the ground, which leaves room for a limb resting on another part.
                var bounds = part.AttachedColliders[0].GetWorldBounds();
                Assert.True(bounds.Min.Y > -0.05f, $"round {round}: {part.Name} sank to {bounds.Min.Y}");
                Assert.True(bounds.Min.Y < 0.4f, $"round {round}: {part.Name} floats at {bounds.Min.Y}");
            }

            // The next soldier stands up where the last one fell, and the last one is gone.
            while (stage.Ragdoll == ragdoll) rt.RunFrame(GameFixture.Frame);
            // The stage has let go of the old ragdoll by now; one more frame passes before its
            // removal is checked.
            rt.RunFrame(GameFixture.Frame);
            Assert.False(ragdoll.IsAlive);
            Assert.Empty(rt.FindComponents<Ragdoll>());
            Assert.True(stage.Soldier!.SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void The_camera_keeps_the_walker_the_tower_and_the_ragdoll_in_view_through_its_swing()
    {
        var rt = Load();
        var walker = rt.FindComponent<ShowcaseWalker>()!;
        var tower = rt.FindComponent<BlastTower>()!;
        var stage = rt.FindComponent<RagdollStage>()!;
        for (int frame = 0; frame < 60 * 30; frame++)
        {
            rt.RunFrame(GameFixture.Frame);
            // One frame in twenty is examined, which makes 90 looks over the 30 seconds.
            if (frame % 20 != 0) continue;
            var cam = Camera.Main!;
            // Built from the stacked position of the last crate plus half a crate, not from where
            // the crate is now, so the blast does not move the point.
            var towerTop = tower.StackedPositions[^1] + new Vector3(0f, tower.CrateSize * 0.5f, 0f);
            foreach (var (what, point) in new[]
                     {
                         ("walker's feet", walker.Transform.Position), ("walker's head", walker.Transform.Position + new Vector3(0f, 1.8f, 0f)),
                         ("tower's foot", tower.Transform.Position), ("tower's top", towerTop), ("ragdoll spot", stage.Transform.Position),
                     })
            {
                // Not just on screen but clear of its edges, so nobody is cut in half by the frame.
                var px = cam.WorldToScreenPoint(point, Screen.Width, Screen.Height);
                // Z must be positive because a point behind the camera can also project to pixels
                // within the picture. The margin is 6 percent a side: in a picture 1280 wide, X
                // must lie between 76.8 and 1203.2.
                Assert.True(px.Z > 0f && px.X > Screen.Width * 0.06f && px.X < Screen.Width * 0.94f && px.Y > Screen.Height * 0.06f && px.Y < Screen.Height * 0.94f,
                    $"frame {frame}: the {what} at {point} is at pixel {px}, at or past the edge of the picture");
            }
        }
    }

    [Fact]
    public void Leaving_the_showcase_leaves_no_bodies_behind_in_the_physics_world()
    {
        var rt = Load();
        // Held across the scene change, so the counts below are those of the same world that held
        // the showcase's bodies.
        var world = PhysicsWorld.Current!;
        rt.RunSeconds(3.0);
        // The tower accounts for 16, so a higher count shows that other bodies exist as well
        // before the scene is left.
        Assert.True(world.BodyCount > 16, $"{world.BodyCount} bodies: tower crates and ragdoll parts expected");

        Assert.True(rt.Scenes.Load(GameScenes.MainMenu));
        // Checked before another frame runs: the bodies must be gone by the time Load returns.
        Assert.Equal(0, world.BodyCount);
        Assert.Equal(0, world.ColliderCount);
        rt.RunSeconds(0.5);

        // Coming back builds a complete show again.
        Assert.True(rt.Scenes.Load(GameScenes.PhysicsShowcase));
        rt.RunSeconds(3.0);
        // One blast after three seconds means a new tower counting from zero, not the earlier one
        // carrying on.
        Assert.Equal(1, rt.FindComponent<BlastTower>()!.Blasts);
        Assert.NotNull(rt.FindComponent<RagdollStage>()!.Ragdoll);
    }

    [WindowFact]
    public async Task Started_by_name_in_a_window_the_showcase_draws_sky_ground_the_set_and_its_title()
    {
        using var dir = new TempFolder();
        var image = await WindowedRun.ScreenshotAsync(_output, dir, 120, "--scene", GameScenes.PhysicsShowcase, "--mute", "--seed", "5");

        WindowedRun.AssertSkyAtTopLeft(image);
        // The title's dark plate at the top-right, over the sky.
        var (pr, pg, pb) = WindowedRun.Pixel(image, WindowedRun.Width - 30, 30);
        // The three channels add up to at most 765, so under 300 means an average below 100 each,
        // which is dark.
        Assert.True(pr + pg + pb < 300, $"pixel ({WindowedRun.Width - 30}, 30) is ({pr}, {pg}, {pb}), not the title plate");
        // Crates, soldiers and their shadows across the middle, not one flat colour.
        int middle = WindowedRun.ColourCount(image, 260, 460);
        _output.WriteLine($"{middle} colours across the middle band; plate ({pr}, {pg}, {pb}); sky {WindowedRun.Pixel(image, 5, 5)}");
        Assert.True(middle > 5000, $"only {middle} colours across the middle band: the set was not drawn");
        // Lit grass fills the bottom of the picture.
        long r = 0, g = 0, b = 0;
        // Samples every fourth pixel of every fourth row in the lowest 60 rows. The sums can be
        // compared directly because each channel is added the same number of times.
        for (int y = WindowedRun.Height - 60; y < WindowedRun.Height; y += 4)
            for (int x = 0; x < WindowedRun.Width; x += 4)
            {
                var (pr2, pg2, pb2) = WindowedRun.Pixel(image, x, y);
                r += pr2; g += pg2; b += pb2;
            }
        // Green has to beat blue by 30 percent, which a grey surface, with its channels nearly
        // equal, would not do.
        Assert.True(g > r && g > b * 1.3, $"the bottom of the picture is not grass (r {r}, g {g}, b {b})");
    }

    /// <summary>
    /// Distance of the crate that is farthest from its own place in the stack, or 0 for a tower
    /// without crates. Crates and StackedPositions are matched by index, so both must keep the same
    /// order.
    /// </summary>
    private static float MostDisplaced(BlastTower tower)
    {
        float most = 0f;
        for (int i = 0; i < tower.Crates.Count; i++)
            most = MathF.Max(most, Vector3.Distance(tower.Crates[i].Transform.Position, tower.StackedPositions[i]));
        return most;
    }
}
