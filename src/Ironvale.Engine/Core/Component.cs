using System.Collections;
using Ironvale.Engine.Physics;

namespace Ironvale.Engine.Core;

/// <summary>A behaviour attached to a scene object; the engine calls its callbacks in a fixed frame order.</summary>
/// <remarks>
/// Callbacks: <see cref="OnCreated"/> once, when the object is first active in the hierarchy (even if the
/// component itself is disabled); <see cref="OnEnabled"/>/<see cref="OnDisabled"/> whenever it becomes live
/// (enabled on an object active in the hierarchy) or stops being live; <see cref="OnFirstFrame"/> once before its
/// first <see cref="OnFrame"/>; <see cref="OnInput"/> (from the frame after that), <see cref="OnFrame"/> and
/// <see cref="OnLateFrame"/> every frame while live;
/// <see cref="OnPhysicsStep"/> every fixed physics step; trigger and collision callbacks from physics;
/// <see cref="OnDestroyed"/> once when destroyed (only if it was created). An exception thrown by a callback is
/// logged with the component's name and play goes on.
/// </remarks>
public abstract class Component : ILiveObject
{
    private bool _enabled = true;
    internal bool Created;
    internal bool Live;
    internal bool Started;
    internal bool Destroyed;
    internal bool PendingDestroy;
    internal bool PendingFirstFrame;
    internal int InputSlot = -1;
    internal int FrameSlot = -1;
    internal int LateSlot = -1;
    internal int PhysicsSlot = -1;
    internal bool Registered;
    internal List<Routine>? Routines;
    private SceneObject? _sceneObject;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine this component runs in.</summary>
    public EngineRuntime Runtime => SceneObject.Runtime;

    /// <summary>Name of the owning scene object.</summary>
    public string Name => _sceneObject?.Name ?? GetType().Name;

    /// <summary>Tag of the owning scene object.</summary>
    public string Tag => SceneObject.Tag;

    /// <summary>The component's own switch; it is live only while this is set and its object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_sceneObject != null && !Destroyed) _sceneObject.RefreshComponent(this);
        }
    }

    /// <summary>True while enabled on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => Live;

    /// <summary>False once destroyed.</summary>
    public bool IsAlive => !Destroyed && _sceneObject != null;

    internal void Attach(SceneObject owner) => _sceneObject = owner;

    /// <summary>Called once, when the object is first active in the hierarchy.</summary>
    protected internal virtual void OnCreated() { }

    /// <summary>Called each time the component becomes live.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Called each time the component stops being live, and before it is destroyed.</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Called once, in the first frame phase after the component became live, before its first <see cref="OnFrame"/>.</summary>
    protected internal virtual void OnFirstFrame() { }

    /// <summary>
    /// Called every frame while live, in the input step: after input is sampled and the UI has had the pointers,
    /// before physics and every update. A component that turns input into values others read (an input mapping)
    /// does it here, so every reader sees this frame's input whatever order the objects were added in.
    /// </summary>
    protected internal virtual void OnInput() { }

    /// <summary>Called every frame while live.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Called every frame while live, after routines and tweens have advanced.</summary>
    protected internal virtual void OnLateFrame() { }

    /// <summary>Called every fixed physics step while live, before the physics world advances.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Another collider entered a trigger volume of this object (or this object's collider entered a trigger).</summary>
    protected internal virtual void OnTriggerEntered(Collider other) { }

    /// <summary>Another collider stays inside a trigger volume of this object; called every physics step.</summary>
    protected internal virtual void OnTriggerStayed(Collider other) { }

    /// <summary>Another collider left a trigger volume of this object.</summary>
    protected internal virtual void OnTriggerLeft(Collider other) { }

    /// <summary>This object's collider started touching another, non-trigger collider.</summary>
    protected internal virtual void OnCollisionEntered(Collision collision) { }

    /// <summary>Called once when the component or its object is destroyed, if it had been created.</summary>
    protected internal virtual void OnDestroyed() { }

    // ---- Timed routines -------------------------------------------------------------------------

    /// <summary>
    /// Starts a timed routine owned by this component. It runs at once up to its first yield, then resumes in the
    /// routine phase of later frames. It ends when the object is deactivated or the component destroyed.
    /// Yield null (next frame), a <see cref="Wait"/> instruction, another routine's handle, or a nested iterator.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine, keepWhenInactive: false);

    /// <summary>Starts the routine returned by the parameterless method called <paramref name="methodName"/>.</summary>
    public RoutineHandle StartRoutine(string methodName)
    {
        var method = MethodLookup.Find(GetType(), methodName);
        if (method == null || !typeof(IEnumerator).IsAssignableFrom(method.ReturnType))
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no routine method '{methodName}'.");
            return RoutineHandle.Finished;
        }
        IEnumerator? routine;
        try { routine = method.Invoke(this, null) as IEnumerator; }
        catch (Exception e)
        {
            Log.Error($"Routine '{methodName}' of {GetType().Name} on '{Name}' failed to start: {e.InnerException?.Message ?? e.Message}");
            return RoutineHandle.Finished;
        }
        return routine == null ? RoutineHandle.Finished : StartRoutine(routine);
    }

    /// <summary>Stops a routine started by this component; a finished or foreign handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle)
    {
        if (handle != null && handle.Owner == this) handle.Stop();
    }

    /// <summary>Stops every routine of this component (delayed calls included).</summary>
    public void StopAllRoutines()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray()) r.Stop();
    }

    // ---- Delayed calls by method name ---------------------------------------------------------

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game
    /// time. Delayed calls keep running while the object is inactive; they end with the component.
    /// </summary>
    public void CallLater(string methodName, float delay) => StartDelayedCall(methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="interval"/> seconds.</summary>
    public void CallRepeating(string methodName, float delay, float interval) => StartDelayedCall(methodName, delay, MathF.Max(interval, 0.0001f));

    /// <summary>Cancels every pending delayed call of this component.</summary>
    public void CancelCalls()
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray())
            if (r.CallName != null) r.Stop();
    }

    /// <summary>Cancels the pending delayed calls of one method.</summary>
    public void CancelCalls(string methodName)
    {
        if (Routines == null) return;
        foreach (var r in Routines.ToArray())
            if (r.CallName == methodName) r.Stop();
    }

    /// <summary>True while a delayed call of <paramref name="methodName"/> is pending.</summary>
    public bool IsCallPending(string methodName)
    {
        if (Routines == null) return false;
        foreach (var r in Routines)
            if (r.CallName == methodName && r.IsRunning) return true;
        return false;
    }

    /// <summary>True while any delayed call of this component is pending.</summary>
    public bool IsCallPending()
    {
        if (Routines == null) return false;
        foreach (var r in Routines)
            if (r.CallName != null && r.IsRunning) return true;
        return false;
    }

    private void StartDelayedCall(string methodName, float delay, float interval)
    {
        var method = MethodLookup.Find(GetType(), methodName);
        if (method == null)
        {
            Log.Warning($"{GetType().Name} on '{Name}' has no method '{methodName}' to call later.");
            return;
        }
        var handle = Runtime.Routines.Start(this, DelayedCall(method, delay, interval), keepWhenInactive: true);
        handle.Routine?.MarkAsCall(methodName);
    }

    private IEnumerator DelayedCall(System.Reflection.MethodInfo method, float delay, float interval)
    {
        yield return Wait.Seconds(MathF.Max(0f, delay));
        while (true)
        {
            try { method.Invoke(this, null); }
            catch (Exception e)
            {
                Log.Error($"Delayed call '{method.Name}' of {GetType().Name} on '{Name}' failed: {e.InnerException ?? e}");
            }
            if (interval < 0f || Destroyed) yield break;
            yield return Wait.Seconds(interval);
        }
    }

    // ---- Convenience ------------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public override string ToString() => $"{GetType().Name}({Name})";
}
