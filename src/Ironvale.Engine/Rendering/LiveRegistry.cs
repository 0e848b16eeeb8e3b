using Ironvale.Engine.Core;

namespace Ironvale.Engine.Rendering;

// The live components of one kind, kept as they are enabled and disabled so drawing never searches the scene.
// Tests make a fresh engine per case without tearing the old one down; a registry that sees a new engine
// forgets the old one's components instead of drawing them.
/// <summary>The live components of one kind in the running engine, kept as they are enabled and disabled.</summary>
public sealed class LiveRegistry<T> where T : Component
{
    private readonly List<T> _items = new();
    private EngineRuntime? _owner;

    /// <summary>Adds a component that became live in <paramref name="runtime"/>.</summary>
    public void Add(T item, EngineRuntime runtime)
    {
        Sync(runtime);
        if (!_items.Contains(item)) _items.Add(item);
    }

    /// <summary>Removes a component that stopped being live.</summary>
    public void Remove(T item) => _items.Remove(item);

    /// <summary>The live items of the running engine (a live view; do not keep it).</summary>
    public List<T> Items
    {
        get
        {
            Sync(EngineRuntime.Current);
            return _items;
        }
    }

    private void Sync(EngineRuntime runtime)
    {
        if (ReferenceEquals(_owner, runtime)) return;
        _owner = runtime;
        _items.Clear();
    }
}
