using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Core;

/// <summary>An object of a loaded scene: a name, tag, layer, active flag, transform and components.</summary>
public sealed class SceneObject : ILiveObject
{
    /// <summary>The tag of objects nobody tagged.</summary>
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;
    private Scene? _rootScene;
    internal bool InDeferredList;

    /// <summary>Creates an active root object in the running engine's active scene.</summary>
    public SceneObject(string name = "Scene Object") : this(EngineRuntime.Current, name) { }

    /// <summary>Creates an active object under <paramref name="parent"/>, keeping local values at their defaults.</summary>
    public SceneObject(string name, Transform? parent) : this(EngineRuntime.Current, name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    /// <summary>Makes an object in <paramref name="runtime"/>'s active scene.</summary>
    public SceneObject(EngineRuntime runtime, string name)
    {
        Runtime = runtime;
        Name = name ?? string.Empty;
        Transform = new Transform(this);
        _rootScene = runtime.ActiveScene;
        _rootScene.AddRoot(this);
    }

    /// <summary>The engine this object lives in.</summary>
    public EngineRuntime Runtime { get; }

    public string Name { get; set; }

    /// <summary>A free text label that game code compares ("Player", "Flesh" …).</summary>
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer, 0–31; out-of-range values are refused.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                Log.Warning($"Ignored layer {value} for '{Name}': layers are 0–31.");
                return;
            }
            _layer = value;
        }
    }

    public Transform Transform { get; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    /// <summary>True once destroyed; a destroyed object never comes back.</summary>
    public bool IsDestroyed { get; private set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>True when a destroy has been requested and not yet carried out.</summary>
    public bool IsPendingDestroy { get; internal set; }

    /// <summary>The scene this object belongs to (its root's scene).</summary>
    public Scene Scene => Transform.Root.SceneObject._rootScene ?? Runtime.ActiveScene;

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when the tag equals <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Activates or deactivates the object; its components and children follow.</summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active || IsDestroyed) return;
        _activeSelf = active;
        // Only a change the hierarchy can see needs callbacks.
        var parent = Transform.Parent;
        if (parent == null || parent.SceneObject.ActiveInHierarchy) Runtime.RefreshTree(this);
    }

    // ---- Components -------------------------------------------------------------------------

    /// <summary>Adds a component; on an active object it is created and enabled at once.</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component and sets its fields before any of its callbacks run.</summary>
    public T AddComponent<T>(Action<T>? configure) where T : Component, new()
    {
        var c = new T();
        Attach(c, configure == null ? null : x => configure((T)x));
        return c;
    }

    /// <summary>Adds a component of a type known only at run time.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c, null);
        return c;
    }

    private void Attach(Component c, Action<Component>? configure)
    {
        if (IsDestroyed)
        {
            Log.Warning($"Added {c.GetType().Name} to the destroyed object '{Name}'; it will never run.");
            c.Attach(this);
            c.Destroyed = true;
            return;
        }
        c.Attach(this);
        _components.Add(c);
        configure?.Invoke(c);
        RefreshComponent(c);
    }

    /// <summary>The first component of type T (classes or interfaces), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every component of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.Destroyed) results.Add(t);
    }

    /// <summary>The first T on this object or a descendant (depth first); inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first; inactive objects only when asked.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Adds every T on this object and its descendants to <paramref name="results"/>, depth first, without allocating.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class =>
        CollectInChildren(results, includeInactive);

    internal void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(list);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- Lifetime ---------------------------------------------------------------------------

    /// <summary>Destroys the object and its descendants at the end of this frame, or after <paramref name="delay"/> game seconds.</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime.RequestDestroy(obj, delay);
    }

    /// <summary>Removes one component at the end of this frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || !component.IsAlive) return;
        component.SceneObject.Runtime.RequestDestroy(component);
    }

    /// <summary>Keeps this root object alive across scene loads (a child is first made a root).</summary>
    public void KeepAcrossLoads() => Runtime.KeepAcrossLoads(this);

    /// <summary>Sends a trigger entry to every live component of this object.</summary>
    public void SendTriggerEntered(Collider other) => Send(static (c, o) => c.OnTriggerEntered((Collider)o), other, "trigger entry");

    /// <summary>Sends a trigger stay to every live component of this object.</summary>
    public void SendTriggerStayed(Collider other) => Send(static (c, o) => c.OnTriggerStayed((Collider)o), other, "trigger stay");

    /// <summary>Sends a trigger exit to every live component of this object.</summary>
    public void SendTriggerLeft(Collider other) => Send(static (c, o) => c.OnTriggerLeft((Collider)o), other, "trigger exit");

    /// <summary>Sends a collision entry to every live component of this object.</summary>
    public void SendCollisionEntered(Collision collision) => Send(static (c, o) => c.OnCollisionEntered((Collision)o), collision, "collision");

    private void Send(Action<Component, object> callback, object argument, string what)
    {
        // Components added by a callback wait for the next event; removal is deferred, so indices stay valid.
        int n = _components.Count;
        for (int i = 0; i < n && i < _components.Count; i++)
        {
            var c = _components[i];
            if (!c.Live) continue;
            try { callback(c, argument); }
            catch (Exception e) { EngineRuntime.Report(c, what, e); }
        }
    }

    internal void RefreshComponent(Component c) => Runtime.RefreshComponent(this, c);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void MarkDestroyed() => IsDestroyed = true;

    internal Scene? RootScene
    {
        get => _rootScene;
        set => _rootScene = value;
    }

    internal void OnParentChanged(Transform? oldParent, bool wasActive)
    {
        if (oldParent == null)
        {
            // Leaving the root list of its scene.
            _rootScene?.RemoveRoot(this);
            _rootScene = null;
        }
        if (Transform.Parent == null)
        {
            _rootScene = oldParent?.Root.SceneObject._rootScene ?? Runtime.ActiveScene;
            _rootScene.AddRoot(this);
        }
        if (wasActive != ActiveInHierarchy) Runtime.RefreshTree(this);
    }

    internal int RootSiblingIndex() => _rootScene?.IndexOfRoot(this) ?? 0;

    internal void SetRootSiblingIndex(int index) => _rootScene?.MoveRoot(this, index);

    public override string ToString() => $"SceneObject({Name})";
}
