namespace Ironvale.Engine.Core;

/// <summary>The build list of scenes and their loading, for one engine.</summary>
/// <remarks>
/// A scene is built by a C# builder registered under its name and build index. Loading replaces the active
/// scene's objects with freshly built ones; objects kept across loads stay. <see cref="Load(string)"/> happens at
/// once, inside the call (code after it already sees the new scene); <see cref="LoadAsync(string)"/> takes effect
/// at the end of the frame, so a loading screen shown in the same frame gets drawn.
/// </remarks>
public sealed class SceneLoader
{
    private readonly EngineRuntime _runtime;
    private readonly List<(string Name, Action<Scene> Build)> _build = new();
    private readonly List<(SceneLoadOperation Op, int Index)> _pending = new();

    internal SceneLoader(EngineRuntime runtime) => _runtime = runtime;

    /// <summary>Number of scenes in the build list.</summary>
    public int Count => _build.Count;

    /// <summary>Registers a scene at a build index (0, 1, 2 … in order); a later registration of the same index replaces it.</summary>
    public void Register(int buildIndex, string name, Action<Scene> build)
    {
        if (buildIndex < 0 || buildIndex > _build.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scenes are registered in build order; next index is {_build.Count}.");
        if (buildIndex == _build.Count) _build.Add((name, build));
        else _build[buildIndex] = (name, build);
    }

    /// <summary>The build index of a scene name, or -1.</summary>
    public int IndexOf(string name)
    {
        for (int i = 0; i < _build.Count; i++)
            if (_build[i].Name == name) return i;
        return -1;
    }

    /// <summary>The name registered at a build index, or null.</summary>
    public string? NameOf(int buildIndex) => buildIndex >= 0 && buildIndex < _build.Count ? _build[buildIndex].Name : null;

    /// <summary>Loads a scene by name at once; an unknown name is logged and changes nothing.</summary>
    public bool Load(string name) => LoadIndex(IndexOf(name), name);

    /// <summary>Loads a scene by build index at once; an unknown index is logged and changes nothing.</summary>
    public bool Load(int buildIndex) => LoadIndex(buildIndex, buildIndex.ToString());

    /// <summary>Starts loading a scene by name; it replaces the current one at the end of this frame.</summary>
    public SceneLoadOperation LoadAsync(string name) => Queue(IndexOf(name), name);

    /// <summary>Starts loading a scene by build index; it replaces the current one at the end of this frame.</summary>
    public SceneLoadOperation LoadAsync(int buildIndex) => Queue(buildIndex, buildIndex.ToString());

    /// <summary>True while an asynchronous load waits to take effect.</summary>
    public bool IsLoading => _pending.Count > 0;

    private SceneLoadOperation Queue(int index, string label)
    {
        var op = new SceneLoadOperation(NameOf(index) ?? label);
        if (NameOf(index) == null)
        {
            Log.Error($"Cannot load scene '{label}': it is not in the build list.");
            op.Complete();
            return op;
        }
        _pending.Add((op, index));
        return op;
    }

    private bool LoadIndex(int index, string label)
    {
        if (NameOf(index) == null)
        {
            Log.Error($"Cannot load scene '{label}': it is not in the build list.");
            return false;
        }
        _runtime.ReplaceActiveScene(_build[index].Name, index, _build[index].Build);
        return true;
    }

    // The end-of-frame phase: the first asynchronous load allowed to activate wins; later ones queued in the
    // same frame load after it in later frames, so each builder runs on a settled scene.
    internal void ApplyPending()
    {
        if (_pending.Count == 0) return;
        for (int i = 0; i < _pending.Count; i++)
        {
            var (op, index) = _pending[i];
            if (!op.AllowActivation)
            {
                op.Progress = 0.9f;
                continue;
            }
            _pending.RemoveAt(i);
            LoadIndex(index, op.SceneName);
            op.Complete();
            return;
        }
    }
}
