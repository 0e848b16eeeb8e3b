using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Engine.Tests;

/// <summary>A fresh engine per test: manual clock, in-memory preferences, fixed random seed.</summary>
internal static class TestEngine
{
    public const double Step = 1.0 / 60.0;

    public static EngineRuntime Create(int seed = 1234)
    {
        // The store and the random sequence belong to the engine, so it comes first.
        var runtime = new EngineRuntime(new ManualClock());
        Preferences.Store = PreferenceStore.InMemory();
        GameRandom.Seed(seed);
        return runtime;
    }

    /// <summary>This thread's allocation count to measure a steady state from (read the end with <see cref="GC.GetAllocatedBytesForCurrentThread"/>).</summary>
    /// <remarks>
    /// Taken right after a collection, when the thread holds no partly used allocation buffer: while another thread
    /// allocates large objects, the runtime's count for a thread can otherwise jump by the unused rest of that
    /// buffer although the thread allocated nothing, which tests running side by side would make happen.
    /// </remarks>
    public static long AllocationMark()
    {
        GC.Collect();
        return GC.GetAllocatedBytesForCurrentThread();
    }
}

/// <summary>Records callbacks in a shared journal so tests can assert on their order.</summary>
internal class Probe : Component
{
    public List<string> Journal = new();
    public string Label = "probe";
    public Action<Probe>? OnCreatedAction;
    public Action<Probe>? OnFrameAction;

    private void Note(string what) => Journal.Add($"{Label}:{what}");

    protected internal override void OnCreated() { Note("created"); OnCreatedAction?.Invoke(this); }
    protected internal override void OnEnabled() => Note("enabled");
    protected internal override void OnDisabled() => Note("disabled");
    protected internal override void OnFirstFrame() => Note("first");
    protected internal override void OnFrame() { Note("frame"); OnFrameAction?.Invoke(this); }
    protected internal override void OnLateFrame() => Note("late");
    protected internal override void OnPhysicsStep() => Note("physics");
    protected internal override void OnDestroyed() => Note("destroyed");
}
