using Ironvale.Engine.Audio;
using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Scenes;

namespace Ironvale.Tests;

/// <summary>A fresh headless game per test: engine with a manual clock and a physics world, in-memory saves, statics reset, scenes registered.</summary>
internal static class GameFixture
{
    public const double Frame = 1.0 / 60.0;

    public static EngineRuntime Create(PreferenceStore? store = null, int seed = 99) => Create(out _, store, seed);

    /// <summary>Also hands out the scripted input device that plays the player's keys, mouse and touches.</summary>
    public static EngineRuntime Create(out ScriptedInputDevice input, PreferenceStore? store = null, int seed = 99)
    {
        // The store, the random sequence and the engine-side state reset here belong to the engine, so it comes first.
        var runtime = new EngineRuntime(new ManualClock());
        Preferences.Store = store ?? PreferenceStore.InMemory();
        GameRandom.Seed(seed);
        GameStatics.Reset();
        CursorState.Reset();
        VirtualControls.Clear();
        Pointers.Clear();
        Screen.SetSize(Screen.ReferenceWidth, Screen.ReferenceHeight);
        runtime.Physics = new PhysicsWorld(runtime);
        input = new ScriptedInputDevice();
        runtime.Input = new InputSystem(input);
        runtime.Ui = new UiSystem(runtime);
        runtime.Audio = new AudioSystem(new NullAudioBackend(), runtime);
        GameScenes.Register(runtime);
        return runtime;
    }

    /// <summary>Clicks the middle of a UI element with the mouse, one frame down and one frame up.</summary>
    public static void Click(EngineRuntime runtime, ScriptedInputDevice input, Component element)
    {
        var rect = element.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        input.MoveMouseTo(rect.Center.X, rect.Center.Y);
        runtime.RunFrame(Frame);
        input.Press(Ironvale.Engine.Input.MouseButton.Left);
        runtime.RunFrame(Frame);
        input.Release(Ironvale.Engine.Input.MouseButton.Left);
        runtime.RunFrame(Frame);
    }
}

/// <summary>A temporary folder removed after the test.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ironvale-test-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
