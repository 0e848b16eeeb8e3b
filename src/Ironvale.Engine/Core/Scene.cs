namespace Ironvale.Engine.Core;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }

    /// <summary>Position in the build order; -1 for scenes that are not registered (the empty start scene, kept objects).</summary>
    public int BuildIndex { get; }

    /// <summary>True while this scene's objects are in play.</summary>
    public bool IsLoaded { get; internal set; } = true;

    /// <summary>The root objects in sibling order.</summary>
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => _roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    public override string ToString() => $"Scene({Name}, {BuildIndex})";
}

/// <summary>A scene load that takes effect at the end of the frame it was asked for.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    /// <summary>The scene being loaded.</summary>
    public string SceneName { get; }

    /// <summary>0 while waiting, 0.9 when ready but held back by <see cref="AllowActivation"/>, 1 when loaded.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the scene has been loaded (or the load was dropped).</summary>
    public bool IsDone { get; internal set; }

    /// <summary>While false the load waits at 0.9; set it to let the scene replace the current one.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>Called when the scene has been loaded.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        try { Completed?.Invoke(this); }
        catch (Exception e) { Log.Error($"A scene load completion handler failed: {e}"); }
    }
}
