using Ironvale.Engine.Core;
using Ironvale.Engine.Physics;
using Ironvale.Engine.Tweening;

namespace Ironvale.Tests.Reliability;

/// <summary>Watches the log for the whole of a test: every line is kept, and errors (which is how the engine reports an exception it caught) fail it.</summary>
internal sealed class LogWatch : IDisposable
{
    public readonly MemoryLogSink Sink = Log.AddSink(new MemoryLogSink());

    public IEnumerable<string> Errors => Sink.Lines.Where(l => l.Level >= LogLevel.Error).Select(l => l.Message);

    public IEnumerable<string> Warnings => Sink.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    /// <summary>Fails with the first few error lines, each cut to a readable length.</summary>
    public void AssertNoErrors(string when = "")
    {
        var errors = Errors.Take(3).Select(e => e.Length > 1500 ? e[..1500] + "…" : e).ToList();
        Assert.True(errors.Count == 0, $"error lines{when}:\n" + string.Join("\n---\n", errors));
    }

    public void Dispose() => Log.RemoveSink(Sink);
}

/// <summary>How much the engine holds at one moment: what a leak would make grow.</summary>
internal readonly record struct EngineCensus(int Objects, int Components, int Routines, int Tweens, int Bodies, int Colliders, long ManagedBytes)
{
    public static EngineCensus Take(EngineRuntime rt, bool collect = false)
    {
        int objects = 0, components = 0;
        foreach (var scene in new[] { rt.ActiveScene, rt.KeptScene })
            foreach (var root in scene.RootObjects) Count(root.Transform, ref objects, ref components);
        var physics = rt.Physics as PhysicsWorld;
        long bytes = collect ? ManagedAfterCollection() : GC.GetTotalMemory(false);
        return new EngineCensus(objects, components, rt.Routines.Count, rt.Tweens.ActiveCount, physics?.BodyCount ?? 0, physics?.ColliderCount ?? 0, bytes);
    }

    private static long ManagedAfterCollection()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(true);
    }

    private static void Count(Transform t, ref int objects, ref int components)
    {
        objects++;
        components += t.SceneObject.Components.Count;
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref objects, ref components);
    }

    public override string ToString() =>
        $"objects {Objects}, components {Components}, routines {Routines}, tweens {Tweens}, bodies {Bodies}, colliders {Colliders}, managed {ManagedBytes / (1024 * 1024.0):0.0} MB";
}
