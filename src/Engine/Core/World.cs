/*
 * Runs the engine's frames and moves objects through their lifecycle of created, enabled, first
 * run, disabled and destroyed. Step advances the clock, then runs input, first runs, updates,
 * routines, late updates, audio and drawing, and afterwards applies the queued destroys and scene
 * operations. Components enter through Activate, which can be deferred by a hook hold, and are
 * recorded in per-hook lists that the frame loops walk. Destroyed components stay in those lists,
 * skipped by their flag, until CompactLists removes them. Hooks run through Guard, so one that
 * throws is logged and the rest go on.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Vellowick.Engine;

/// <summary>
/// The running engine: scenes, objects, the frame loop's bookkeeping, routines and clocks.
/// One world is current at a time; hosts make a fresh one per run (and tests per test).
/// </summary>
public sealed class World
{
    private static World? _current;

    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private readonly List<Scene> _loadedScenes = [];
    private readonly List<Component> _updateList = [];
    private readonly List<Component> _lateUpdateList = [];
    private readonly List<Component> _guiList = [];
    /// <summary>
    /// Components wait here from their first enabling until RunFirstRuns moves them into
    /// _firstRunBatch, which leaves this list free to take new entries while hooks run.
    /// </summary>
    private readonly List<Component> _pendingFirstRun = [];
    private readonly List<Component> _firstRunBatch = [];
    private readonly List<Component> _deferredActivation = [];
    private readonly List<EngineObject> _pendingDestroy = [];
    private readonly List<(EngineObject Target, double At)> _delayedDestroy = [];
    private readonly List<SceneOperation> _sceneOps = [];
    private readonly List<SceneObject> _scratchObjects = [];
    /// <summary>
    /// Shared by all worlds, since the answer depends on the component's type alone; reflection is
    /// then needed once per type rather than per component.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Update, bool Late, bool Gui)> HookOverrides = new();
    /// <summary>
    /// Holds the same registries as _registryOf: this list is walked to report each enable and
    /// disable, the dictionary serves lookup by type.
    /// </summary>
    private readonly List<IComponentRegistry> _registries = [];
    private readonly Dictionary<Type, IComponentRegistry> _registryOf = [];

    private long _creationCounter;
    private long _sceneCounter;
    /// <summary>
    /// Depth of nested holds. While it is above zero, Activate puts components into
    /// _deferredActivation instead of running their hooks.
    /// </summary>
    private int _hookHold;
    /// <summary>
    /// Set by destruction and cleared by CompactLists. Entries are not removed at once because a
    /// frame loop may be walking the lists by index.
    /// </summary>
    private bool _listsDirty;

    public World()
    {
        // Kept out of _loadedScenes, so a single load, which unloads the scenes in that list,
        // leaves its objects alive. Its number -1 lies below those of CreateScene, which start at
        // 0.
        KeepScene = new Scene(Scene.KeepAcrossLoadsName, -1) { IsLoaded = true };
        Routines = new RoutineRunner(this);
        Clock = new Clock();
        ActiveScene = CreateScene("Untitled");
    }

    /// <summary>The world the engine's static entry points use. Creating a host makes a new one current.</summary>
    public static World Current
    {
        // The first read creates a world if none is set; HasCurrent answers without that side
        // effect.
        get => _current ??= new World();
        set => _current = value;
    }

    public static bool HasCurrent => _current is not null;

    public Clock Clock { get; }

    public RenderSettingsData RenderSettings { get; } = new();

    public RoutineRunner Routines { get; }

    public Scene KeepScene { get; }

    public Scene ActiveScene { get; private set; }

    /// <summary>Scene objects made so far, templates and copies included: a measure of work that does not depend on the clock.</summary>
    public long ObjectsMade { get; internal set; }

    /// <summary>False once the application has begun to quit.</summary>
    public bool IsPlaying { get; private set; } = true;

    public bool IsQuitting { get; private set; }

    /// <summary>Polls devices and refreshes input actions (frame step 2).</summary>
    public Action<float>? InputStep { get; set; }

    /// <summary>Advances the audio (frame step 7).</summary>
    public Action? AudioStep { get; set; }

    /// <summary>Draws the frame (frame step 8).</summary>
    public Action? DrawStep { get; set; }

    internal Scene? BuildingScene { get; private set; }

    /// <summary>Grows whenever an object changes its place in the hierarchy (parent, sibling order, scene).</summary>
    internal long HierarchyVersion { get; private set; }

    internal void HierarchyChanged() => HierarchyVersion++;

    /// <summary>
    /// While a builder runs, its objects belong to the scene being built, even if an additive load
    /// left another scene active.
    /// </summary>
    internal Scene SceneForNewObjects => BuildingScene ?? ActiveScene;

    /// <summary>Loaded scenes in load order, without the keep-across-loads scene.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loadedScenes;

    // ---------------------------------------------------------------- scenes

    public void RegisterScene(string name, Action<Scene> builder) => _sceneBuilders[name] = builder;

    public bool HasScene(string name) => _sceneBuilders.ContainsKey(name);

    public IEnumerable<string> SceneNames => _sceneBuilders.Keys;

    private Scene CreateScene(string name)
    {
        var scene = new Scene(name, _sceneCounter++) { IsLoaded = true };
        _loadedScenes.Add(scene);
        return scene;
    }

    public Scene? GetSceneByName(string name) => _loadedScenes.FirstOrDefault(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        // A scene that is not in the loaded list, which includes KeepScene, is ignored.
        if (_loadedScenes.Contains(scene))
            ActiveScene = scene;
    }

    /// <summary>Queues a load that completes at the end of the frame.</summary>
    public SceneOperation LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        // Marked as prepared, so the operation skips the preparation pass and can activate at the
        // first frame end that reaches it.
        var op = new SceneOperation(name, mode, unload: false) { Prepared = true };
        _sceneOps.Add(op);
        return op;
    }

    /// <summary>Queues a load that is prepared in one frame and activated at a later frame's end once allowed.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name, mode, unload: false);
        _sceneOps.Add(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name, LoadSceneMode.Additive, unload: true);
        _sceneOps.Add(op);
        return op;
    }

    /// <summary>Loads a scene at once, outside the frame loop (host start-up, tests).</summary>
    public Scene LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneOperation(name, mode, unload: false) { Prepared = true };
        // Null means an unregistered name. A builder that throws is logged inside Activate, and
        // the scene is still returned with whatever was built.
        return Activate(op) ?? throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
    }

    private void ProcessSceneOperations()
    {
        var i = 0;
        // The index moves on past operations that were just prepared; all others are removed in
        // place. Count is read afresh, so a load queued by a hook during this pass is handled in
        // the same pass. With a new async load followed by an unload, the load is prepared, the
        // unload runs, and the load activates at the next frame's end.
        while (i < _sceneOps.Count)
        {
            var op = _sceneOps[i];
            if (op.IsUnload)
            {
                // Removed before the work starts, because hooks run by the unload may queue
                // further operations. The operation completes even if the scene was not loaded, so
                // whoever waits for it is not left hanging.
                _sceneOps.RemoveAt(i);
                var scene = GetSceneByName(op.SceneName);
                if (scene is null)
                    Log.Warning($"Cannot unload scene '{op.SceneName}': it is not loaded.");
                else
                    UnloadNow(scene);
                op.Complete();
                continue;
            }
            if (!op.Prepared)
            {
                op.Prepared = true;
                op.Progress = 0.9f;
                i++;
                continue;
            }
            // Unloads queued behind a held activation wait as well, since the loop ends here.
            if (!op.AllowSceneActivation)
            {
                op.Progress = 0.9f;
                break; // a held activation holds back the loads queued after it
            }
            _sceneOps.RemoveAt(i);
            Activate(op);
            op.Complete();
        }
    }

    private Scene? Activate(SceneOperation op)
    {
        // Looked up before anything is unloaded, so an unknown name leaves the current scenes
        // untouched.
        if (!_sceneBuilders.TryGetValue(op.SceneName, out var builder))
        {
            Log.Error($"Scene '{op.SceneName}' couldn't be loaded because it is not registered.");
            return null;
        }
        if (op.Mode == LoadSceneMode.Single)
        {
            // Walks a copy because UnloadNow changes the list.
            foreach (var s in _loadedScenes.ToArray())
                UnloadNow(s);
            // Restarts the time since level load; additive loads leave it running.
            Clock.MarkLevelLoad();
        }
        var scene = CreateScene(op.SceneName);
        if (op.Mode == LoadSceneMode.Single || !_loadedScenes.Contains(ActiveScene))
            ActiveScene = scene;

        // Saved because a builder may itself load a scene at once; the outer build then carries on
        // with its own scene.
        var previousBuilding = BuildingScene;
        BuildingScene = scene;
        // Hooks wait until the builder has finished, so they see the whole scene rather than the
        // part made before their object.
        _hookHold++;
        try
        {
            builder(scene);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Building scene '{op.SceneName}' failed");
        }
        finally
        {
            // Restored before the hold is released: objects made by the released hooks then go to
            // the outer scene being built, or to the active one.
            BuildingScene = previousBuilding;
            ReleaseHookHold();
        }
        return scene;
    }

    private void UnloadNow(Scene scene)
    {
        // Destroying a root takes it out of RootList, hence the copy. The hooks run while the
        // scene still counts as loaded.
        foreach (var root in scene.RootList.ToArray())
            DestroyImmediate(root);
        scene.IsLoaded = false;
        _loadedScenes.Remove(scene);
        if (ActiveScene == scene)
            ActiveScene = _loadedScenes.Count > 0 ? _loadedScenes[0] : CreateScene("Untitled");
    }

    public void KeepAcrossLoads(SceneObject obj)
    {
        if (obj.IsTemplate || obj.IsDestroyed)
            return;
        var root = obj.Transform.Root.SceneObject;
        if (root != obj)
            Log.Warning($"Keep-across-loads applies to root objects; keeping the root '{root.Name}' of '{obj.Name}'.");
        if (root.Scene == KeepScene)
            return;
        // Has to come before SetSceneRecursive, which overwrites the Scene reference that leads to
        // the old root list.
        root.Scene?.RemoveRoot(root);
        SetSceneRecursive(root, KeepScene);
        KeepScene.AddRoot(root);
        HierarchyChanged();
    }

    /// <summary>
    /// Changes the scene reference of the whole subtree but no root list; callers move the root
    /// entry themselves.
    /// </summary>
    internal static void SetSceneRecursive(SceneObject obj, Scene? scene)
    {
        obj.Scene = scene;
        foreach (var child in obj.Transform.ChildList)
            SetSceneRecursive(child.SceneObject, scene);
    }

    // ---------------------------------------------------------------- lifecycle

    /// <summary>Holds created/enabled hooks of new objects until the returned scope ends.</summary>
    public HookHoldScope HoldHooks()
    {
        _hookHold++;
        return new HookHoldScope(this);
    }

    public readonly struct HookHoldScope(World world) : IDisposable
    {
        /// <summary>
        /// Each call lowers the hold count by one, so a scope, or a copy of it, must be disposed
        /// exactly once.
        /// </summary>
        public void Dispose() => world.ReleaseHookHold();
    }

    private void ReleaseHookHold()
    {
        // With two nested holds the inner release goes from 2 to 1 and returns; the outer one
        // reaches 0 and runs the deferred hooks.
        if (--_hookHold > 0)
            return;
        _hookHold = 0;
        while (_deferredActivation.Count > 0)
        {
            // Hooks in the batch may take a hold and defer more components, so the list is emptied
            // first and the loop repeats until nothing is left. Activate checks again whether each
            // component is destroyed or inactive by now.
            var batch = _deferredActivation.ToArray();
            _deferredActivation.Clear();
            foreach (var c in batch)
                Activate(c);
        }
    }

    internal void RefreshActivation(SceneObject obj)
    {
        var now = obj.ComputeActiveInHierarchy();
        // An unchanged state ends the walk here, and the children are not visited.
        if (now == obj.ActiveInHierarchy)
            return;
        // Stored before the hooks run, so they read the new state and a nested call can tell that
        // this change is already made.
        obj.SetActiveInHierarchy(now);
        var components = obj.Components;
        // Walked by index with a fresh count because hooks may add components. Activating one
        // twice does no harm, as Created and EnabledState stop repeats.
        for (var i = 0; i < components.Count; i++)
        {
            if (obj.ActiveInHierarchy != now)
                return; // a hook changed the activation again; that change did its own propagation
            if (now)
                Activate(components[i]);
            else
                DisableComponent(components[i], stopRoutines: true);
        }
        // A copy, since hooks may re-parent or destroy children during the walk.
        foreach (var child in obj.Transform.ChildList.ToArray())
        {
            if (obj.ActiveInHierarchy != now)
                return;
            RefreshActivation(child.SceneObject);
        }
    }

    internal void Activate(Component c)
    {
        if (c.IsDestroyed)
            return;
        if (_hookHold > 0)
        {
            _deferredActivation.Add(c);
            return;
        }
        var obj = c.SceneObject;
        if (!obj.ActiveInHierarchy)
            return;
        if (!c.Created)
        {
            // Set before the hook, so a nested activation does not run it again. This step does
            // not look at Enabled: a disabled component on an active object is still created and
            // registered.
            c.Created = true;
            c.CreationOrder = ++_creationCounter;
            Register(c);
            Guard(c, static x => x.InvokeCreated(), "created");
            // The created hook may have destroyed the component or deactivated its object, in
            // which case it must not be enabled.
            if (c.IsDestroyed || !obj.ActiveInHierarchy)
                return;
        }
        if (c.Enabled && !c.EnabledState)
        {
            c.EnabledState = true;
            // Registries learn of the component before its hook runs, so the hook can find itself
            // in them.
            foreach (var registry in _registries)
                registry.Enabled(c);
            Guard(c, static x => x.InvokeEnabled(), "enabled");
            // Disabling and enabling again before the first frame runs the enabled hook twice but
            // leaves one queue entry.
            if (!c.Started && !c.FirstRunQueued)
            {
                c.FirstRunQueued = true;
                _pendingFirstRun.Add(c);
            }
        }
    }

    internal void DisableComponent(Component c, bool stopRoutines)
    {
        if (c.EnabledState)
        {
            c.EnabledState = false;
            foreach (var registry in _registries)
                registry.Disabled(c);
            Guard(c, static x => x.InvokeDisabled(), "disabled");
        }
        // Outside the check above, so a component that is already disabled still has its routines
        // stopped.
        if (stopRoutines)
            Routines.StopAllOf(c);
    }

    private void Register(Component c)
    {
        // Called once per component right after it gets its creation number, which keeps the three
        // lists in creation order. Types without an override stay out, and the frame loops spend
        // nothing on them.
        var (update, late, gui) = HookOverrides.GetOrAdd(c.GetType(), static t => (Overrides(t, "OnUpdate"), Overrides(t, "OnLateUpdate"), Overrides(t, "OnGui")));
        if (update)
            _updateList.Add(c);
        if (late)
            _lateUpdateList.Add(c);
        if (gui)
            _guiList.Add(c);
    }

    private static bool Overrides(Type t, string method) =>
        t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);

    private static void Guard(Component c, Action<Component> hook, string name)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e, $"{c.GetType().Name}.{name} on '{c.Name}' failed");
        }
    }

    // ---------------------------------------------------------------- destruction

    public void Destroy(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
            return;
        if (target is SceneObject o)
        {
            // Keeps an object from being queued twice. A component can be queued twice, but the
            // second entry meets IsDestroyed and does nothing.
            if (o.PendingDestroy)
                return;
            o.PendingDestroy = true;
        }
        _pendingDestroy.Add(target);
    }

    public void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed)
            return;
        if (delaySeconds <= 0)
            Destroy(target);
        else
            _delayedDestroy.Add((target, Clock.Time + delaySeconds));
    }

    public void DestroyImmediate(EngineObject? target)
    {
        switch (target)
        {
            case null:
                return;
            case SceneObject o:
                DestroyObjectNow(o);
                break;
            // Must stand before the Component case, as a Transform is a component too; destroying
            // it destroys its whole object.
            case Transform t:
                DestroyObjectNow(t.SceneObject);
                break;
            case Component c:
                DestroyComponentNow(c);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    // Lists for destroying, reused; a hook that destroys more while one is in use takes another.
    private readonly Stack<List<SceneObject>> _spareObjectLists = [];
    private readonly Stack<List<Component>> _spareComponentLists = [];

    private void DestroyObjectNow(SceneObject root)
    {
        if (root.IsDestroyed)
            return;
        var all = _spareObjectLists.TryPop(out var spare) ? spare : [];
        var components = _spareComponentLists.TryPop(out var spareComponents) ? spareComponents : [];
        root.CollectSelfAndDescendants(all);
        // Works in three passes over the subtree: disable everything, run the destroyed hooks,
        // then set the flags. Hooks in the first two passes can thus still reach the other objects
        // of the subtree before they are marked destroyed.
        foreach (var o in all)
        {
            components.Clear();
            // Copied because hooks may add or remove components while the loop runs.
            foreach (var c in o.Components)
                components.Add(c);
            foreach (var c in components)
                DisableComponent(c, stopRoutines: true);
        }
        foreach (var o in all)
        {
            components.Clear();
            foreach (var c in o.Components)
                components.Add(c);
            foreach (var c in components)
            {
                // A component whose created hook was not reached gets no destroyed hook either.
                if (c.Created && !c.IsDestroyed)
                    Guard(c, static x => x.InvokeDestroyed(), "destroyed");
            }
        }
        components.Clear();
        _spareComponentLists.Push(components);
        foreach (var o in all)
        {
            foreach (var c in o.Components)
            {
                c.IsDestroyed = true;
                // Stopped a second time because the hooks above may have started new routines.
                Routines.StopAllOf(c);
            }
            o.IsDestroyed = true;
            o.SetActiveInHierarchy(false);
        }
        all.Clear();
        _spareObjectLists.Push(all);
        if (root.Transform.Parent is null)
            root.Scene?.RemoveRoot(root);
        else
            root.Transform.DetachFromParentOnDestroy();
        _listsDirty = true;
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed)
            return;
        DisableComponent(c, stopRoutines: true);
        if (c.Created)
            Guard(c, static x => x.InvokeDestroyed(), "destroyed");
        c.IsDestroyed = true;
        // The destroyed hook may have started routines after DisableComponent stopped them.
        Routines.StopAllOf(c);
        c.SceneObject.RemoveComponentEntry(c);
        _listsDirty = true;
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroy.Count > 0)
        {
            // Runs backwards so that RemoveAt does not shift entries still to be checked. Destroy
            // merely queues the target; the loop below carries it out in the same frame.
            for (var i = _delayedDestroy.Count - 1; i >= 0; i--)
            {
                if (_delayedDestroy[i].At <= Clock.Time)
                {
                    Destroy(_delayedDestroy[i].Target);
                    _delayedDestroy.RemoveAt(i);
                }
            }
        }
        // Repeats until the queue is empty, so whatever the hooks destroy also goes at this
        // frame's end.
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var target in batch)
                DestroyImmediate(target);
        }
    }

    // ---------------------------------------------------------------- queries

    /// <summary>The enabled components of a kind on active objects, kept up to date from now on (made on first use).</summary>
    public ComponentRegistry<T> Registry<T>() where T : class
    {
        if (_registryOf.TryGetValue(typeof(T), out var existing))
            return (ComponentRegistry<T>)existing;
        var registry = new ComponentRegistry<T>(this);
        _registryOf[typeof(T)] = registry;
        _registries.Add(registry);
        return registry;
    }

    /// <summary>Every scene in find order: keep-across-loads first, then loaded scenes in load order.</summary>
    private IEnumerable<Scene> ScenesInFindOrder()
    {
        yield return KeepScene;
        foreach (var s in _loadedScenes)
            yield return s;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        foreach (var scene in ScenesInFindOrder())
        {
            foreach (var root in scene.RootList)
                Collect(root, results, includeInactive);
        }
        return results;
    }

    private static void Collect<T>(SceneObject o, List<T> results, bool includeInactive) where T : class
    {
        // Skips the whole subtree of a destroyed object. An inactive one is left out, but its
        // children are still visited and judged by their own state.
        if (o.IsDestroyed)
            return;
        if (includeInactive || o.ActiveInHierarchy)
            o.GetComponents(results);
        foreach (var child in o.Transform.ChildList)
            Collect(child.SceneObject, results, includeInactive);
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in ScenesInFindOrder())
        {
            foreach (var root in scene.RootList)
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                // A component on an inactive object is passed over and the search goes on with the
                // next root; a match that is not a component has no such state to check.
                if (found is not null && (includeInactive || found is not Component c || c.SceneObject.ActiveInHierarchy))
                    return found;
            }
        }
        return null;
    }

    public List<SceneObject> FindAllObjects(Func<SceneObject, bool> predicate, bool includeInactive = false)
    {
        var results = new List<SceneObject>();
        foreach (var scene in ScenesInFindOrder())
        {
            foreach (var root in scene.RootList)
            {
                // The scratch list is shared, so the predicate must not call FindAllObjects
                // itself: that would change the list while it is being walked.
                _scratchObjects.Clear();
                root.CollectSelfAndDescendants(_scratchObjects);
                foreach (var o in _scratchObjects)
                {
                    if (!o.IsDestroyed && (includeInactive || o.ActiveInHierarchy) && predicate(o))
                        results.Add(o);
                }
            }
        }
        _scratchObjects.Clear();
        return results;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame in the engine's fixed order.</summary>
    public void Step(float deltaTime)
    {
        _inStep = true;
        try
        {
            StepFrame(deltaTime);
        }
        finally
        {
            _inStep = false;
        }
        // Reached after the whole frame, including its destroys and scene loads, so the shutdown
        // finds no frame loop in progress.
        if (_quitRequested)
            Quit();
    }

    private bool _inStep;

    private void StepFrame(float deltaTime)
    {
        Clock.Advance(deltaTime);
        try
        {
            // Gets unscaled time, so input keeps running at a time scale of 0.
            InputStep?.Invoke(Clock.UnscaledDeltaTime);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Input step failed");
        }

        // Comes before the updates, which skip components that have not started.
        RunFirstRuns();

        // The count is fixed up front, so components registered during the loop wait for the next
        // frame. The second bound covers a list that shrinks meanwhile, as when a hook calls Quit,
        // which compacts it.
        var count = _updateList.Count;
        for (var i = 0; i < count && i < _updateList.Count; i++)
        {
            var c = _updateList[i];
            if (c.Started && c.EnabledState && !c.IsDestroyed)
                Guard(c, static x => x.InvokeUpdate(), "each frame");
        }

        Routines.ResumeFrame();

        count = _lateUpdateList.Count;
        for (var i = 0; i < count && i < _lateUpdateList.Count; i++)
        {
            var c = _lateUpdateList[i];
            if (c.Started && c.EnabledState && !c.IsDestroyed)
                Guard(c, static x => x.InvokeLateUpdate(), "late each frame");
        }

        try
        {
            AudioStep?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Audio step failed");
        }

        try
        {
            DrawStep?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Draw step failed");
        }

        // Destroys come before scene operations, so objects queued for destruction are gone when a
        // new scene is built. Components of that scene get their first run in the next frame.
        // Compacting is last because unloading also destroys.
        Routines.ResumeEndOfFrame();
        ProcessDestroys();
        ProcessSceneOperations();
        CompactLists();
    }

    /// <summary>Runs pending first-run hooks, including those of components created by them.</summary>
    internal void RunFirstRuns()
    {
        while (_pendingFirstRun.Count > 0)
        {
            _firstRunBatch.Clear();
            // The batch is a shared list, so a first-run hook must not call RunFirstRuns.
            // Components it enables land in _pendingFirstRun and are taken up by the next round.
            _firstRunBatch.AddRange(_pendingFirstRun);
            _pendingFirstRun.Clear();
            foreach (var c in _firstRunBatch)
            {
                // Cleared before the check, so a component that was disabled before its first run
                // is skipped now and can queue again when it is enabled.
                c.FirstRunQueued = false;
                if (c.IsDestroyed || c.Started || !c.EnabledState)
                    continue;
                c.Started = true;
                Guard(c, static x => x.InvokeFirstRun(), "first run");
            }
        }
        _firstRunBatch.Clear();
    }

    private void CompactLists()
    {
        if (!_listsDirty)
            return;
        _listsDirty = false;
        // RemoveAll keeps the order of the remaining entries, and with it the creation order.
        _updateList.RemoveAll(static c => c.IsDestroyed);
        _lateUpdateList.RemoveAll(static c => c.IsDestroyed);
        _guiList.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Whether any component has a GUI hook (enabled or not); without one the GUI has nothing to run.</summary>
    internal bool HasGuiComponents => _guiList.Count > 0;

    /// <summary>
    /// Calls the GUI hook of every started, enabled component in creation order, with <paramref name="before"/> and
    /// <paramref name="after"/> around each call (the GUI resets its per-call state there). A hook that throws is
    /// logged and ends only its call.
    /// </summary>
    internal void RunGuiHooks(Action<Component> before, Action<Component> after)
    {
        var count = _guiList.Count;
        for (var i = 0; i < count && i < _guiList.Count; i++)
        {
            var c = _guiList[i];
            // Skipped components get neither callback, so before and after stay paired around
            // actual calls.
            if (!c.Started || !c.EnabledState || c.IsDestroyed)
                continue;
            before(c);
            try
            {
                Guard(c, static x => x.InvokeGui(), "GUI");
            }
            finally
            {
                after(c);
            }
        }
    }

    private bool _quitRequested;

    /// <summary>
    /// Asks for the orderly shutdown at the end of this frame (at once between frames), as a scene load waits: the
    /// rest of the frame still runs, such as the other listeners of the button that asked, with every object alive.
    /// </summary>
    public void RequestQuit()
    {
        if (_inStep)
            _quitRequested = true;
        else
            Quit();
    }

    /// <summary>Orderly shutdown: application-quits hooks, then scene objects, then the keep-across-loads ones.</summary>
    public void Quit()
    {
        // Hooks run below may ask to quit again; the flag makes that a no-op.
        if (IsQuitting)
            return;
        IsQuitting = true;
        // Includes inactive objects, whose components may have been created earlier and are due
        // the hook as well.
        var all = FindAll<Component>(includeInactive: true);
        all.Sort(static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder));
        foreach (var c in all)
        {
            if (c.Created && !c.IsDestroyed)
                Guard(c, static x => x.InvokeApplicationQuit(), "application quits");
        }
        // Lowered between the two phases: quit hooks still read true, destroyed hooks read false.
        IsPlaying = false;
        foreach (var scene in _loadedScenes.ToArray())
        {
            foreach (var root in scene.RootList.ToArray())
                DestroyImmediate(root);
        }
        foreach (var root in KeepScene.RootList.ToArray())
            DestroyImmediate(root);
        Routines.StopEverything();
        // Called directly because no later frame may come to clear the lists.
        CompactLists();
    }
}
