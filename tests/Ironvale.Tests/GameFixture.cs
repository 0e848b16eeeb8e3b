using Ironvale.Engine.Core;
using Ironvale.Engine.Input;
using Ironvale.Engine.Storage;
using Ironvale.Engine.UI;
using Ironvale.Session;

namespace Ironvale.Tests;

/// <summary>
/// A fresh headless game per test, built by the game's own session builder: manual clock, physics world, scripted
/// input, silent audio, saves in memory unless a store is given, scenes registered, nothing left of earlier tests.
/// </summary>
internal static class GameFixture
{
    public const double Frame = 1.0 / 60.0;

    public static EngineRuntime Create(PreferenceStore? store = null, int seed = 99) => Create(out _, store, seed);

    /// <summary>Also hands out the scripted input device that plays the player's keys, mouse and touches.</summary>
    public static EngineRuntime Create(out ScriptedInputDevice input, PreferenceStore? store = null, int seed = 99) =>
        CreateSession(out input, store, seed).Runtime;

    /// <summary>The whole session of a fresh headless game, for tests that look at what the run owns.</summary>
    public static GameSession CreateSession(out ScriptedInputDevice input, PreferenceStore? store = null, int seed = 99)
    {
        input = new ScriptedInputDevice();
        return GameSession.Create(new GameSessionOptions { Store = store ?? PreferenceStore.InMemory(), Seed = seed, InputDevice = input });
    }

    /// <summary>
    /// The allocation count of this thread to measure from. A collection first: while other tests allocate beside this
    /// one, the runtime can charge a thread that allocates nothing with part of a fresh allocation context.
    /// </summary>
    public static long AllocationMark()
    {
        GC.Collect();
        return GC.GetAllocatedBytesForCurrentThread();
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
