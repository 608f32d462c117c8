using System.Collections;

namespace Vellowick.Engine;

/// <summary>
/// Behaviour attached to a scene object. Hooks, in order: created (first time the object is active in the
/// hierarchy), enabled, first run (before its first frame), each frame, late each frame, disabled, destroyed
/// (only if created ran), application quits; and, in the draw step, the immediate-mode GUI's hook once per GUI event.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    internal bool Created;
    internal bool EnabledState;
    internal bool Started;
    internal bool FirstRunQueued;
    internal long CreationOrder;

    public SceneObject SceneObject => _sceneObject ?? throw new InvalidOperationException("Component is not attached to a scene object.");

    public Transform Transform => SceneObject.Transform;

    public override string Name
    {
        get => _sceneObject?.Name ?? "";
        set
        {
            if (_sceneObject is not null)
                _sceneObject.Name = value;
        }
    }

    public string Tag
    {
        get => SceneObject.Tag;
        set => SceneObject.Tag = value;
    }

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    /// <summary>The component's own enabled flag.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (IsDestroyed || _sceneObject is null)
                return;
            if (value)
            {
                if (_sceneObject.ActiveInHierarchy)
                    World.Current.Activate(this);
            }
            else
            {
                World.Current.DisableComponent(this, stopRoutines: false);
            }
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => EnabledState && !IsDestroyed;

    internal void AttachTo(SceneObject owner) => _sceneObject = owner;

    internal void DetachForClone() => _sceneObject = null;

    internal void ResetEngineState()
    {
        Created = false;
        EnabledState = false;
        Started = false;
        FirstRunQueued = false;
        CreationOrder = 0;
        IsDestroyed = false;
    }

    // ---- hooks ----

    protected virtual void OnCreated() { }
    protected virtual void OnEnabled() { }
    protected virtual void OnFirstRun() { }
    protected virtual void OnUpdate() { }
    protected virtual void OnLateUpdate() { }
    protected virtual void OnDisabled() { }
    protected virtual void OnDestroyed() { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>The immediate-mode GUI's hook: called once per GUI event of the frame (see <see cref="UI.Gui"/>), in creation order.</summary>
    protected virtual void OnGui() { }

    /// <summary>Called on a fresh copy made by instantiate, after its fields were copied and remapped.</summary>
    protected internal virtual void OnCloned(Component original) { }

    internal void InvokeCreated() => OnCreated();
    internal void InvokeEnabled() => OnEnabled();
    internal void InvokeFirstRun() => OnFirstRun();
    internal void InvokeUpdate() => OnUpdate();
    internal void InvokeLateUpdate() => OnLateUpdate();
    internal void InvokeDisabled() => OnDisabled();
    internal void InvokeDestroyed() => OnDestroyed();
    internal void InvokeApplicationQuit() => OnApplicationQuit();
    internal void InvokeGui() => OnGui();

    // ---- convenience lookups ----

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? c) where T : class => SceneObject.TryGetComponent(out c);
    public List<T> GetComponents<T>() where T : class => SceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);

    // ---- routines ----

    /// <summary>Starts a routine on this component: it runs at once up to its first wait.</summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => World.Current.Routines.Start(routine, this);

    /// <summary>Stops a routine; stopping an ended or absent handle is harmless.</summary>
    public void StopRoutine(RoutineHandle? handle) => World.Current.Routines.Stop(handle);

    public void StopAllRoutines() => World.Current.Routines.StopAllOf(this);
}
