using System.Collections;
using BenchmarkDotNet.Attributes;
using Ironvale.Engine.Core;
using Ironvale.Engine.Storage;

namespace Ironvale.Bench;

/// <summary>
/// Cost of the bare frame loop as the number of live components grows: each component updates every frame and
/// runs a routine that yields every frame. Steady state should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBench
{
    private EngineRuntime _runtime = null!;

    [Params(10, 50, 200)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        Preferences.Store = PreferenceStore.InMemory();
        _runtime = new EngineRuntime(new ManualClock());
        for (int i = 0; i < Components; i++)
        {
            var obj = new SceneObject("soldier " + i);
            var c = obj.AddComponent<Ticker>();
            c.StartRoutine(c.Loop());
        }
        _runtime.RunFrames(10);
    }

    [Benchmark]
    public void Frame() => _runtime.RunFrame(1.0 / 60.0);

    private sealed class Ticker : Component
    {
        private float _t;
        protected override void OnFrame() => _t += GameTime.DeltaTime;
        protected override void OnLateFrame() => Transform.LocalPosition = new System.Numerics.Vector3(_t, 0, 0);

        public IEnumerator Loop()
        {
            while (true) yield return null;
        }
    }
}
