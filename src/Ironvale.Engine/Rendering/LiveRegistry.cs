using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

// The live components of one kind, kept as they are enabled and disabled so drawing never searches the scene.
// Each engine has its own list: a component joins the list of its own engine, and readers get the current engine's.
// One registry per component kind (the list is found by the kind).
/// <summary>The live components of one kind in the running engine, kept as they are enabled and disabled.</summary>
public sealed class LiveRegistry<T> where T : Component
{
    private sealed class PerRun
    {
        public readonly List<T> List = new();
    }

    /// <summary>Adds a component that became live in <paramref name="runtime"/>.</summary>
    public void Add(T item, EngineRuntime runtime)
    {
        var items = runtime.Local<PerRun>().List;
        if (!items.Contains(item)) items.Add(item);
    }

    /// <summary>Removes a component that stopped being live.</summary>
    public void Remove(T item) => item.Runtime.Local<PerRun>().List.Remove(item);

    /// <summary>The live items of the current engine (a live view; do not keep it).</summary>
    public List<T> Items => EngineRuntime.Current.Local<PerRun>().List;
}
