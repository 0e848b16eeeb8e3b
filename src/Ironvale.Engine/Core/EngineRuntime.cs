using System.Collections.Concurrent;
using System.Reflection;
using Ironvale.Engine.Storage;
using Ironvale.Engine.Tweening;

namespace Ironvale.Engine.Core;

/// <summary>
/// One running engine: the scenes, their objects and components, time, routines and the frame loop.
/// </summary>
/// <remarks>
/// Frame order (<see cref="RunFrame(double)"/>):
/// 1. time advances and input is sampled once, with the presses and releases since the last frame latched (a
///    click that went down and up between two frames still counts); work posted from other threads runs; UI
///    pointer events are delivered (on-screen controls move, the UI takes the presses that land on it);
/// 2. the input step: the input settles (on-screen controls join the named buttons and axes, presses the UI took
///    are dropped), then every live component's <c>OnInput</c> (input mappings), so everything after reads this
///    frame's input;
/// 3. fixed physics steps (step × time scale worth of game time each, at most a few a frame): every live
///    component's <c>OnPhysicsStep</c>, then the physics world steps and delivers trigger and collision callbacks;
/// 4. first-frame callbacks of components that became live since the last frame (repeated until none are left);
/// 5. per-frame updates; 6. timed routines resume; 7. tweens advance; 8. late updates;
/// 9. requested destroys are carried out; 10. asynchronous scene loads take effect;
/// 11. the preference store writes if anything changed; 12. sounds follow their sources; 13. the frame is drawn.
/// A component that becomes live during a frame gets its first-frame callback and first update in the next
/// frame (or in this one, when it became live before the first-frame phase ended); its first <c>OnInput</c> comes
/// in the frame after its first-frame callback.
/// Everything runs on the thread that calls <see cref="RunFrame(double)"/>; other threads use <see cref="Post"/>.
/// While a frame runs, an <see cref="EngineSynchronizationContext"/> is current, so an <c>await</c> made in a
/// callback continues on this thread in a later frame.
/// Each engine is current for the logical flow that made it (the thread that built it, and the threads and tasks
/// started from there), so engines run side by side on different threads never see each other; the state the
/// engine's static entry points keep lives in <see cref="Local{T}()"/> objects of the current engine.
/// </remarks>
public sealed class EngineRuntime
{
    private static readonly AsyncLocal<EngineRuntime?> CurrentInFlow = new();
    private static int _localSlotCount;

    private readonly object _localsGate = new();
    private object?[] _locals = new object?[Math.Max(16, Volatile.Read(ref _localSlotCount))];

    private readonly IFrameClock _clock;
    private double _lastClock;
    private readonly LiveList _inputList = new(LiveList.Kind.Input);
    private readonly LiveList _frameList = new(LiveList.Kind.Frame);
    private readonly LiveList _lateList = new(LiveList.Kind.Late);
    private readonly LiveList _physicsList = new(LiveList.Kind.Physics);
    private List<Component> _firstFrame = new();
    private List<Component> _firstFrameWork = new();
    private readonly List<object> _destroyQueue = new();
    private readonly List<(double Due, SceneObject Obj)> _delayedDestroys = new();
    private readonly List<SceneObject> _deferred = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private int _deferDepth;
    private bool _building;
    private readonly EngineSynchronizationContext _syncContext;
    private int _mainThreadId;

    /// <summary>Goes up whenever a transform of this engine changes, so caches of world poses (physics) know when to look again.</summary>
    internal int TransformChangeVersion;

    /// <summary>Creates an engine and makes it the current one of the calling flow.</summary>
    /// <remarks>Made inside an async method, it is current there and in what that method starts, not in its caller.</remarks>
    public EngineRuntime(IFrameClock? clock = null)
    {
        _clock = clock ?? new StopwatchClock();
        _lastClock = _clock.Seconds;
        Time = new FrameTime();
        Routines = new RoutineScheduler(this);
        Scenes = new SceneLoader(this);
        ActiveScene = new Scene("Untitled", -1);
        KeptScene = new Scene("KeptAcrossLoads", -1);
        Tweens = new TweenRunner();
        _syncContext = new EngineSynchronizationContext(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
        CurrentInFlow.Value = this;
    }

    /// <summary>
    /// The engine game code talks to: the one made last in this logical flow (this thread, or the thread or task
    /// that started it). A flow that has none gets one made on first use, its own and no other flow's.
    /// </summary>
    public static EngineRuntime Current => CurrentInFlow.Value ?? new EngineRuntime();

    /// <summary>The current engine of this flow if one exists; never makes one (for other threads, which must not create engines).</summary>
    public static EngineRuntime? CurrentIfAny => CurrentInFlow.Value;

    /// <summary>Makes this engine the current one of the calling flow (a thread started without the flow of its engine).</summary>
    public void MakeCurrent() => CurrentInFlow.Value = this;

    /// <summary>
    /// This engine's instance of the per-run state <typeparamref name="T"/>, made on first use; safe from any thread.
    /// Subsystems keep what belongs to one run in such an object instead of in statics, so runs never share it.
    /// </summary>
    public T Local<T>() where T : class, new() => Local(static _ => new T());

    /// <summary>As <see cref="Local{T}()"/>, made by <paramref name="create"/> on first use (later calls' factories are ignored).</summary>
    public T Local<T>(Func<EngineRuntime, T> create) where T : class
    {
        var slots = Volatile.Read(ref _locals);
        int slot = LocalSlot<T>.Index;
        if (slot < slots.Length && Volatile.Read(ref slots[slot]) is T found) return found;
        return CreateLocal(slot, create);
    }

    private T CreateLocal<T>(int slot, Func<EngineRuntime, T> create) where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        lock (_localsGate)
        {
            var slots = _locals;
            if (slot < slots.Length && slots[slot] is T found) return found;
            // Made under the gate so a run never ends up with two; a factory may ask for other locals (the gate re-enters).
            var value = create(this) ?? throw new InvalidOperationException($"The factory of {typeof(T).Name} gave null.");
            slots = _locals;
            if (slot >= slots.Length)
            {
                var grown = new object?[Math.Max(slot + 1, slots.Length * 2)];
                Array.Copy(slots, grown, slots.Length);
                Volatile.Write(ref _locals, slots = grown);
            }
            Volatile.Write(ref slots[slot], value);
            return value;
        }
    }

    // One slot per state type, numbered process-wide on first use.
    private static class LocalSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref _localSlotCount) - 1;
    }

    public FrameTime Time { get; }
    public RoutineScheduler Routines { get; }
    public SceneLoader Scenes { get; }

    /// <summary>The tweens of this engine (also reachable as <see cref="TweenRunner.Current"/>).</summary>
    public TweenRunner Tweens { get; }

    /// <summary>The scene whose objects are in play.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Holder of objects kept across scene loads.</summary>
    public Scene KeptScene { get; }

    public IInputSystem? Input { get; set; }
    public IUiSystem? Ui { get; set; }
    public IPhysicsSystem? Physics { get; set; }
    public IAudioSystem? Audio { get; set; }
    public IRenderSystem? Renderer { get; set; }

    /// <summary>Where this run's start-up time went; told in the log after the first drawn frame when the host began it.</summary>
    public StartupTimeline Startup { get; } = new();

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    private volatile bool _quitRequested;

    /// <summary>True once <see cref="Quit"/> was called; the main loop ends after the current frame.</summary>
    public bool QuitRequested => _quitRequested;

    /// <summary>Asks the main loop to end after this frame; safe from any thread (signal handlers use it).</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Number of components that currently get per-frame updates.</summary>
    public int UpdatingComponentCount => _frameList.LiveCount;

    /// <summary>True on the thread that runs the frames (the one that created the engine until the first frame).</summary>
    public bool IsMainThread => Environment.CurrentManagedThreadId == Volatile.Read(ref _mainThreadId);

    /// <summary>Queues work for the main thread; safe to call from any thread. It runs at the start of the next frame.</summary>
    public void Post(Action action)
    {
        if (action != null) _posted.Enqueue(action);
    }

    // ---- Frame loop -------------------------------------------------------------------------

    /// <summary>Runs one frame, measuring its length with the engine's clock.</summary>
    public void RunFrame()
    {
        double now = _clock.Seconds;
        double delta = now - _lastClock;
        _lastClock = now;
        RunFrame(delta);
    }

    /// <summary>Runs one frame of the given real length in seconds (the time scale applies on top).</summary>
    public void RunFrame(double realDelta)
    {
        // Installed only for the frame and put back afterwards, so whoever drives the frames (a test's own async
        // context, say) keeps its context between them.
        var previous = SynchronizationContext.Current;
        Volatile.Write(ref _mainThreadId, Environment.CurrentManagedThreadId);
        SynchronizationContext.SetSynchronizationContext(_syncContext);
        // The engine running the frame is the current one during it, even when the driver made another one since.
        var wasCurrent = EnterAsCurrent();
        try { RunFramePhases(realDelta); }
        finally
        {
            LeaveAsCurrent(wasCurrent);
            SynchronizationContext.SetSynchronizationContext(previous);
        }
    }

    // Only switches when another engine is current, so the usual frame allocates nothing for it.
    private EngineRuntime? EnterAsCurrent()
    {
        var was = CurrentInFlow.Value;
        if (was != this) CurrentInFlow.Value = this;
        return was;
    }

    private void LeaveAsCurrent(EngineRuntime? was)
    {
        if (was != this) CurrentInFlow.Value = was;
    }

    private void RunFramePhases(double realDelta)
    {
        Time.BeginFrame(realDelta);
        RunSystem(Input, static i => i.Sample(), "Input sampling");
        DrainPosted();
        RunSystem(Ui, static ui => ui.ProcessPointers(), "UI pointer events");
        RunSystem(Ui, static ui => ui.Navigate(), "UI navigation");
        RunInputStep();
        RunPhysics();
        RunFirstFrames();
        RunFramePhase();
        Routines.ResumeAll();
        AdvanceTweens();
        RunLatePhase();
        RunDestroys();
        Scenes.ApplyPending();
        SavePreferences();
        RunSystem(Audio, static a => a.Update(), "Audio update");
        RunSystem(Renderer, static r => r.Render(), "Drawing");
        if (Startup.Recording && Renderer != null) Startup.FirstFrameDrawn();
    }

    private static void RunSystem<T>(T? system, Action<T> step, string what) where T : class
    {
        if (system == null) return;
        try { step(system); }
        catch (Exception e) { Log.Error($"{what} failed: {e}"); }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each (tests and headless runs).</summary>
    public void RunFrames(int frames, double delta = 1.0 / 60.0)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) RunFrame(delta);
    }

    /// <summary>Runs frames of <paramref name="delta"/> seconds until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(double seconds, double delta = 1.0 / 60.0)
    {
        int frames = (int)Math.Ceiling(seconds / delta - 1e-9);
        RunFrames(frames, delta);
    }

    /// <summary>Ends play: destroys every object (so components can save what they hold) and writes the preference store.</summary>
    public void Shutdown()
    {
        var wasCurrent = EnterAsCurrent();
        try
        {
            foreach (var root in KeptScene.RootObjects.ToArray()) DestroyNow(root);
            foreach (var root in ActiveScene.RootObjects.ToArray()) DestroyNow(root);
            Preferences.StoreOf(this).Save();
        }
        finally { LeaveAsCurrent(wasCurrent); }
    }

    private void DrainPosted()
    {
        // Only what was queued before this frame; work posted by this work waits for the next frame.
        int n = _posted.Count;
        while (n-- > 0 && _posted.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { Log.Error($"Work posted to the main thread failed: {e}"); }
        }
    }

    private void RunInputStep()
    {
        if (Input != null)
        {
            try { Input.Settle(Ui); }
            catch (Exception e) { Log.Error($"Settling input failed: {e}"); }
        }
        int n = _inputList.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var c = _inputList[i];
            if (c == null || !c.Live || !c.Started) continue;
            try { c.OnInput(); }
            catch (Exception e) { Report(c, "input step", e); }
        }
        _inputList.EndWalk();
    }

    private void RunPhysics()
    {
        while (Time.TakePhysicsStep())
        {
            Time.InPhysicsStep = true;
            try
            {
                int n = _physicsList.BeginWalk();
                for (int i = 0; i < n; i++)
                {
                    var c = _physicsList[i];
                    if (c == null || !c.Live || !c.Started) continue;
                    try { c.OnPhysicsStep(); }
                    catch (Exception e) { Report(c, "physics step", e); }
                }
                _physicsList.EndWalk();
                Physics?.Step(Time.PhysicsStep);
            }
            catch (Exception e)
            {
                Log.Error($"Physics step failed: {e}");
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
        }
    }

    private void RunFirstFrames()
    {
        for (int round = 0; round < 64 && _firstFrame.Count > 0; round++)
        {
            (_firstFrame, _firstFrameWork) = (_firstFrameWork, _firstFrame);
            foreach (var c in _firstFrameWork)
            {
                c.PendingFirstFrame = false;
                if (!c.Live || c.Started) continue;
                c.Started = true;
                try { c.OnFirstFrame(); }
                catch (Exception e) { Report(c, "first frame", e); }
            }
            _firstFrameWork.Clear();
        }
    }

    private void RunFramePhase()
    {
        int n = _frameList.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var c = _frameList[i];
            if (c == null || !c.Live || !c.Started) continue;
            try { c.OnFrame(); }
            catch (Exception e) { Report(c, "frame update", e); }
        }
        _frameList.EndWalk();
    }

    private void RunLatePhase()
    {
        int n = _lateList.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var c = _lateList[i];
            if (c == null || !c.Live || !c.Started) continue;
            try { c.OnLateFrame(); }
            catch (Exception e) { Report(c, "late update", e); }
        }
        _lateList.EndWalk();
    }

    private void AdvanceTweens()
    {
        try { Tweens.Update(Time.FrameDelta, Time.UnscaledDeltaTime); }
        catch (Exception e) { Log.Error($"Tween update failed: {e}"); }
    }

    private void SavePreferences()
    {
        try { Preferences.StoreOf(this).SaveIfChanged(); }
        catch (Exception e) { Log.Error($"Saving preferences failed: {e.Message}"); }
    }

    internal static void Report(Component c, string what, Exception e) =>
        Log.Error($"{what} of {c.GetType().Name} on '{c.Name}' failed: {e}");

    // ---- Activation -------------------------------------------------------------------------

    internal void RefreshComponent(SceneObject obj, Component c)
    {
        if (_deferDepth > 0) { Defer(obj); return; }
        UpdateState(c, obj.ActiveInHierarchy);
    }

    internal void RefreshTree(SceneObject obj)
    {
        if (_deferDepth > 0) { Defer(obj); return; }
        Walk(obj);
    }

    private void Walk(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool active = obj.ActiveInHierarchy;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) UpdateState(comps[i], active);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject);
    }

    private void UpdateState(Component c, bool active)
    {
        if (c.Destroyed) return;
        var obj = c.SceneObject;
        if (active && !c.Created)
        {
            c.Created = true;
            try { c.OnCreated(); }
            catch (Exception e) { Report(c, "creation", e); }
            if (c.Destroyed) return;
            active = obj.ActiveInHierarchy;
        }
        bool shouldBeLive = active && c.Enabled;
        if (shouldBeLive && !c.Live)
        {
            c.Live = true;
            if (!c.Registered) Register(c);
            if (!c.Started && !c.PendingFirstFrame)
            {
                c.PendingFirstFrame = true;
                _firstFrame.Add(c);
            }
            try { c.OnEnabled(); }
            catch (Exception e) { Report(c, "enable", e); }
        }
        else if (!shouldBeLive && c.Live)
        {
            c.Live = false;
            try { c.OnDisabled(); }
            catch (Exception e) { Report(c, "disable", e); }
        }
        if (!active) RoutineScheduler.StopFor(c, includeKept: false);
    }

    // A component joins the per-frame lists the first time it becomes live and leaves them only when destroyed;
    // the walks skip it while it is not live. Its update order therefore never changes, and switching it off and
    // on again inside a frame cannot make it miss (or repeat) an update.
    private void Register(Component c)
    {
        c.Registered = true;
        var o = Overrides.Of(c.GetType());
        if (o.Input) _inputList.Add(c);
        if (o.Frame) _frameList.Add(c);
        if (o.Late) _lateList.Add(c);
        if (o.Physics) _physicsList.Add(c);
    }

    private void Unregister(Component c)
    {
        c.Registered = false;
        _inputList.Remove(c);
        _frameList.Remove(c);
        _lateList.Remove(c);
        _physicsList.Remove(c);
    }

    private void Defer(SceneObject obj)
    {
        if (obj.InDeferredList) return;
        obj.InDeferredList = true;
        _deferred.Add(obj);
    }

    /// <summary>Holds back creation callbacks until the matching <see cref="EndDeferral"/>, so builders can finish first.</summary>
    internal void BeginDeferral() => _deferDepth++;

    internal void EndDeferral()
    {
        if (--_deferDepth > 0) return;
        // Callbacks may defer nothing now, but may create objects that refresh at once.
        var list = _deferred.ToArray();
        _deferred.Clear();
        foreach (var obj in list) obj.InDeferredList = false;
        foreach (var obj in list) if (!obj.IsDestroyed) Walk(obj);
    }

    // ---- Destruction ------------------------------------------------------------------------

    internal void RequestDestroy(SceneObject obj, float delay)
    {
        if (delay > 0f && float.IsFinite(delay))
        {
            _delayedDestroys.Add((Time.ScaledTotal + delay, obj));
            return;
        }
        if (obj.IsPendingDestroy) return;
        obj.IsPendingDestroy = true;
        _destroyQueue.Add(obj);
    }

    internal void RequestDestroy(Component c)
    {
        if (c.PendingDestroy) return;
        c.PendingDestroy = true;
        _destroyQueue.Add(c);
    }

    private void RunDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.ScaledTotal + 1e-7;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (due, obj) = _delayedDestroys[i];
                if (obj.IsDestroyed) { _delayedDestroys.RemoveAt(i); continue; }
                if (due > now) continue;
                _delayedDestroys.RemoveAt(i);
                RequestDestroy(obj, 0f);
            }
        }
        // Destroy callbacks may ask for more destroys; those run in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            switch (_destroyQueue[i])
            {
                case SceneObject obj: DestroyNow(obj); break;
                case Component c: DestroyComponentNow(c); break;
            }
        }
        _destroyQueue.Clear();
    }

    private void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        DisableTree(obj);
        DestroyTree(obj);
        if (obj.Transform.Parent != null) obj.Transform.DetachFromParentSilently();
        else obj.RootScene?.RemoveRoot(obj);
    }

    private void DisableTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            RoutineScheduler.StopFor(c, includeKept: true);
            if (c.Registered) Unregister(c);
            if (!c.Live) continue;
            c.Live = false;
            try { c.OnDisabled(); }
            catch (Exception e) { Report(c, "disable", e); }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].SceneObject);
    }

    private void DestroyTree(SceneObject obj)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            c.Destroyed = true;
            RoutineScheduler.StopFor(c, includeKept: true);
            if (!c.Created) continue;
            try { c.OnDestroyed(); }
            catch (Exception e) { Report(c, "destroy", e); }
        }
        obj.MarkDestroyed();
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].SceneObject);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.Destroyed) return;
        RoutineScheduler.StopFor(c, includeKept: true);
        if (c.Registered) Unregister(c);
        if (c.Live)
        {
            c.Live = false;
            try { c.OnDisabled(); }
            catch (Exception e) { Report(c, "disable", e); }
        }
        c.Destroyed = true;
        if (c.Created)
        {
            try { c.OnDestroyed(); }
            catch (Exception e) { Report(c, "destroy", e); }
        }
        c.SceneObject.RemoveComponent(c);
    }

    // ---- Scenes and templates ---------------------------------------------------------------

    internal void ReplaceActiveScene(string name, int buildIndex, Action<Scene> build)
    {
        if (_building)
        {
            Log.Error($"Scene '{name}' was asked to load while another scene was being built; it loads at the end of the frame instead.");
            Scenes.LoadAsync(buildIndex);
            return;
        }
        var old = ActiveScene;
        foreach (var root in old.RootObjects.ToArray()) DestroyNow(root);
        old.IsLoaded = false;
        var scene = new Scene(name, buildIndex);
        ActiveScene = scene;
        _building = true;
        BeginDeferral();
        try { build(scene); }
        catch (Exception e) { Log.Error($"Building scene '{name}' failed: {e}"); }
        finally
        {
            _building = false;
            EndDeferral();
        }
        Log.Info($"Scene '{name}' loaded.");
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception e) { Log.Error($"A scene-loaded handler failed: {e}"); }
    }

    internal SceneObject CopyTemplate(ObjectTemplate template, Transform? parent, Action<SceneObject>? place)
    {
        BeginDeferral();
        var root = new SceneObject(this, template.Name);
        Defer(root);
        try
        {
            template.Build(root);
            if (parent != null) root.Transform.SetParent(parent, false);
            place?.Invoke(root);
        }
        catch (Exception e)
        {
            Log.Error($"Copying template '{template.Name}' failed: {e}");
        }
        finally
        {
            EndDeferral();
        }
        return root;
    }

    internal void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        if (obj.Transform.Parent != null) obj.Transform.SetParent(null, true);
        if (obj.RootScene == KeptScene) return;
        obj.RootScene?.RemoveRoot(obj);
        obj.RootScene = KeptScene;
        KeptScene.AddRoot(obj);
    }

    // ---- Queries ----------------------------------------------------------------------------

    /// <summary>The first component of type T in the loaded objects (active objects only unless asked).</summary>
    public T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>Every component of type T in the loaded objects (active objects only unless asked).</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects)
                root.CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The first active object with this name, or null.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects)
            {
                var found = FindInTree(root, o => o.Name == name);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>The first active object with this tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects)
            {
                var found = FindInTree(root, o => o.Tag == tag);
                if (found != null) return found;
            }
        return null;
    }

    /// <summary>Every active object with this tag.</summary>
    public List<SceneObject> FindAllWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in LoadedScenes())
            foreach (var root in scene.RootObjects)
                CollectTree(root, o => o.Tag == tag, list);
        return list;
    }

    private IEnumerable<Scene> LoadedScenes()
    {
        yield return ActiveScene;
        yield return KeptScene;
    }

    private static SceneObject? FindInTree(SceneObject obj, Func<SceneObject, bool> match)
    {
        if (!obj.ActiveInHierarchy) return null;
        if (match(obj)) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindInTree(child.SceneObject, match);
            if (found != null) return found;
        }
        return null;
    }

    private static void CollectTree(SceneObject obj, Func<SceneObject, bool> match, List<SceneObject> list)
    {
        if (!obj.ActiveInHierarchy) return;
        if (match(obj)) list.Add(obj);
        foreach (var child in obj.Transform.Children) CollectTree(child.SceneObject, match, list);
    }

    // Which per-frame callbacks a component type overrides, so components without them cost nothing per frame.
    private readonly record struct Overrides(bool Input, bool Frame, bool Late, bool Physics)
    {
        private static readonly ConcurrentDictionary<Type, Overrides> Cache = new();

        public static Overrides Of(Type t) => Cache.GetOrAdd(t, static type => new Overrides(
            Declares(type, nameof(Component.OnInput)),
            Declares(type, nameof(Component.OnFrame)),
            Declares(type, nameof(Component.OnLateFrame)),
            Declares(type, nameof(Component.OnPhysicsStep))));

        private static bool Declares(Type type, string name)
        {
            var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, Type.EmptyTypes, null);
            return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
        }
    }
}
