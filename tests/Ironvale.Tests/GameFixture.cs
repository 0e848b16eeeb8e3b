using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;
using Ironvale.Scenes;

namespace Ironvale.Tests;

/// <summary>A fresh headless game per test: engine with a manual clock, in-memory saves, statics reset, scenes registered.</summary>
internal static class GameFixture
{
    public const double Frame = 1.0 / 60.0;

    public static EngineRuntime Create(PreferenceStore? store = null, int seed = 99)
    {
        Preferences.Store = store ?? PreferenceStore.InMemory();
        GameRandom.Seed(seed);
        GameStatics.Reset();
        var runtime = new EngineRuntime(new ManualClock());
        GameScenes.Register(runtime);
        return runtime;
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
