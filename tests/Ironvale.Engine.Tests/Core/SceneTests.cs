/*
 * Exercises loading, keeping and searching scenes through a real engine runtime. Each test starts
 * with WithScenes, which creates a runtime, zeroes the counters and registers three builders under
 * indices 0 to 2; the test then loads scenes, runs frames where needed and looks up what is alive.
 * Marker copies its own state in OnCreated, which lets a test tell whether building finished
 * before creation. Its counters are static and shared by the tests here, so nothing may rely on
 * them before WithScenes has run.
 */
using System.Numerics;
using Ironvale.Engine.Core;

namespace Ironvale.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Marker : Component
    {
        public static int CreatedCount;
        public static int DestroyedCount;
        /// <summary>
        /// Position as it stood when OnCreated ran; it does not follow later moves, so it shows
        /// whether placement came first.
        /// </summary>
        public Vector3 PositionAtCreation;
        public int Value;
        /// <summary>
        /// Copy of Value taken inside OnCreated. It stays 0 if creation runs before the builder
        /// assigns Value.
        /// </summary>
        public int ValueAtCreation;
        protected internal override void OnCreated()
        {
            CreatedCount++;
            PositionAtCreation = Transform.Position;
            ValueAtCreation = Value;
        }
        protected internal override void OnDestroyed() => DestroyedCount++;
    }

    private static EngineRuntime WithScenes()
    {
        var rt = TestEngine.Create();
        Marker.CreatedCount = Marker.DestroyedCount = 0;
        rt.Scenes.Register(0, "Splash", s => new SceneObject("splash-root").AddComponent<Marker>());
        rt.Scenes.Register(1, "MainMenu", s =>
        {
            var menu = new SceneObject("menu-root");
            var m = menu.AddComponent<Marker>();
            m.Value = 7; // set after adding: the builder's settings must be in place before creation
            new SceneObject("button", menu.Transform).Tag = "Button";
        });
        rt.Scenes.Register(2, "GamePlay", s => new SceneObject("level").AddComponent<Marker>());
        return rt;
    }

    [Theory]
    [InlineData("MainMenu", 1)]
    [InlineData("GamePlay", 2)]
    public void Loading_by_name_or_index_builds_the_scene_at_once(string name, int index)
    {
        var rt = WithScenes();
        Assert.True(rt.Scenes.Load(name));
        Assert.Equal(name, rt.ActiveScene.Name);
        Assert.Equal(index, rt.ActiveScene.BuildIndex);

        // Splash is loaded in between so that the load by index has to switch scenes; otherwise
        // the name check below would pass on the scene already active.
        Assert.True(rt.Scenes.Load(0));
        Assert.True(rt.Scenes.Load(index));
        Assert.Equal(name, Scenes.Active.Name);
    }

    [Fact]
    public void Builders_finish_before_their_components_are_created()
    {
        var rt = WithScenes();
        rt.Scenes.Load("MainMenu");
        var marker = rt.FindComponent<Marker>()!;
        // Were OnCreated run inside AddComponent, this would read 0, because the builder assigns 7
        // only on the following statement.
        Assert.Equal(7, marker.ValueAtCreation);
    }

    [Fact]
    public void An_asynchronous_load_takes_effect_at_the_end_of_the_frame()
    {
        var rt = WithScenes();
        rt.Scenes.Load("Splash");
        var op = rt.Scenes.LoadAsync("MainMenu");
        // Asking for the load changes nothing by itself: until a frame has run, progress is 0 and
        // the old scene stays active.
        Assert.Equal(0f, op.Progress);
        Assert.Equal("Splash", rt.ActiveScene.Name);
        rt.RunFrame(TestEngine.Step);
        Assert.True(op.IsDone);
        Assert.Equal("MainMenu", rt.ActiveScene.Name);
    }

    [Fact]
    public void A_held_back_load_waits_at_ninety_percent_until_allowed()
    {
        var rt = WithScenes();
        rt.Scenes.Load("Splash");
        var op = rt.Scenes.LoadAsync(2);
        op.AllowActivation = false;
        // Several frames run to show that the held load stays parked at 0.9 instead of activating
        // on a later frame.
        rt.RunFrames(3);
        Assert.Equal(0.9f, op.Progress);
        Assert.Equal("Splash", rt.ActiveScene.Name);
        op.AllowActivation = true;
        // Activation happens within a frame, so one more must run after the flag is raised.
        rt.RunFrame(TestEngine.Step);
        Assert.Equal("GamePlay", rt.ActiveScene.Name);
    }

    [Fact]
    public void Kept_objects_survive_loads_and_a_reload_rebuilds_the_scene_own_objects()
    {
        var rt = WithScenes();
        rt.Scenes.Load("MainMenu");
        var service = new SceneObject("service");
        var kept = service.AddComponent<Marker>();
        // The service was created while MainMenu was active, so without this call the reload would
        // destroy it along with the menu's own objects.
        service.KeepAcrossLoads();
        var firstMenu = rt.FindObject("menu-root")!;
        int destroyedBefore = Marker.DestroyedCount;

        rt.Scenes.Load("MainMenu");
        var secondMenu = rt.FindObject("menu-root")!;
        Assert.NotSame(firstMenu, secondMenu);
        Assert.False(firstMenu.IsAlive);
        // Exactly one more Marker dies: the one on the old menu-root. The button carries none, and
        // the service's Marker is kept.
        Assert.Equal(destroyedBefore + 1, Marker.DestroyedCount);
        Assert.True(kept.IsAlive);
        Assert.Same(kept, rt.FindComponents<Marker>().Single(m => m.SceneObject.Name == "service"));

        rt.Scenes.Load("GamePlay");
        Assert.True(kept.IsAlive);
        // The two are the kept service's Marker and the one on the new level; the menu's Marker
        // went with its scene.
        Assert.Equal(2, rt.FindComponents<Marker>().Count);
    }

    [Fact]
    public void A_kept_child_is_first_made_a_root()
    {
        var rt = WithScenes();
        rt.Scenes.Load("MainMenu");
        var child = rt.FindObject("button")!;
        // The button sits under menu-root, which the next load destroys together with its
        // children, so keeping it has to detach it first.
        child.KeepAcrossLoads();
        Assert.Null(child.Transform.Parent);
        rt.Scenes.Load("GamePlay");
        Assert.True(child.IsAlive);
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_change_nothing()
    {
        var rt = WithScenes();
        rt.Scenes.Load("Splash");
        // The log is global, so the sink is removed in the finally block even when an assertion
        // throws.
        var log = Log.AddSink(new MemoryLogSink());
        try
        {
            Assert.False(rt.Scenes.Load("Nowhere"));
            Assert.False(rt.Scenes.Load(9));
            var op = rt.Scenes.LoadAsync("Nowhere");
            // An unknown name still yields an operation, already done, so code that waits on it
            // does not hang.
            Assert.True(op.IsDone);
            rt.RunFrame(TestEngine.Step);
            Assert.Equal("Splash", rt.ActiveScene.Name);
            // One message for each refused request: by name, by index and asynchronously. The
            // frame run in between adds no further one.
            Assert.Equal(3, log.Count("not in the build list"));
        }
        finally { Log.RemoveSink(log); }
    }

    [Fact]
    public void A_load_asked_for_from_a_frame_update_replaces_the_scene_and_old_objects_stop_updating()
    {
        var rt = WithScenes();
        rt.Scenes.Load("Splash");
        int after = 0;
        new SceneObject("loader").AddComponent<Probe>(p => p.OnFrameAction = _ => rt.Scenes.Load("GamePlay"));
        // Created after the loader and expected to update after it, so a count of 0 proves the
        // load cut this object off within the same frame.
        new SceneObject("later").AddComponent<Probe>(p => p.OnFrameAction = _ => after++);
        rt.RunFrame(TestEngine.Step);
        Assert.Equal("GamePlay", rt.ActiveScene.Name);
        Assert.Equal(0, after);
    }

    [Fact]
    public void Finding_by_type_name_and_tag_sees_active_objects_unless_asked()
    {
        var rt = WithScenes();
        rt.Scenes.Load("MainMenu");
        Assert.NotNull(rt.FindWithTag("Button"));
        rt.FindObject("menu-root")!.SetActive(false);
        // Only the root was switched off, yet its child disappears from the search too: activity
        // is judged through the parents.
        Assert.Null(rt.FindWithTag("Button"));
        Assert.Null(rt.FindComponent<Marker>());
        Assert.NotNull(rt.FindComponent<Marker>(includeInactive: true));
        Assert.Null(rt.FindObject("button"));
    }

    [Fact]
    public void A_template_copy_is_placed_and_configured_before_its_components_are_created()
    {
        var rt = WithScenes();
        rt.Scenes.Load("GamePlay");
        var grenade = new ObjectTemplate("Grenade", root =>
        {
            root.Tag = "Grenade";
            root.AddComponent<Marker>().Value = 3;
            new SceneObject("fuse", root.Transform).AddComponent<Marker>();
        });
        var pos = new Vector3(1, 2, 3);
        var copy = grenade.Copy(pos, Quaternion.Identity);
        var marker = copy.GetComponent<Marker>()!;
        Assert.Equal(pos, marker.PositionAtCreation);
        Assert.Equal(3, marker.ValueAtCreation);
        // The fuse has no offset of its own, so its world position equals that of the copied root.
        Assert.Equal(pos, copy.Transform.Find("fuse")!.Position);
        Assert.Same(rt.ActiveScene, copy.Scene);

        var parent = new SceneObject("holder");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var child = grenade.Copy(parent.Transform);
        // A copy made under a parent sits at zero local offset, so it takes the holder's world
        // position of (10, 0, 0).
        Assert.Equal(new Vector3(10, 0, 0), child.Transform.Position);
        // Counts the Marker on the root itself as well as the one on the fuse.
        Assert.Equal(2, grenade.Copy().GetComponentsInChildren<Marker>().Count);
    }
}
