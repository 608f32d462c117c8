/*
 * Ties a transform, components and activity state together and answers component lookups up and
 * down the hierarchy. The constructor makes the transform first, joins a scene unless a template
 * is wanted, and then works out the active flag from the own flag and the parent's stored one.
 * Adding a component or switching the object on or off changes the local state first and then
 * leaves activation to World.Current. Cloner uses internal methods that skip this step, and
 * activates its copy when it is complete.
 */
namespace Vellowick.Engine;

/// <summary>
/// A named object in a scene: a transform, an ordered list of components, an own active flag and the derived
/// active-in-hierarchy flag. Created in the scene being built or the active scene.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    internal bool PendingDestroy;

    public SceneObject(string name = "SceneObject") : this(name, template: false)
    {
    }

    internal SceneObject(string name, bool template, Scene? scene = null)
    {
        Name = name;
        IsTemplate = template;
        // A template may be made before any world exists; it makes none.
        if (!template || World.HasCurrent)
            World.Current.ObjectsMade++;
        Transform = new Transform();
        Transform.AttachTo(this);
        _components.Add(Transform);
        if (template)
        {
            Scene = null;
        }
        else
        {
            // A new object begins as a root, even one from CreateChild, which then moves it with
            // SetParent. The scene argument is read only on this path, so a template ignores it.
            Scene = scene ?? World.Current.SceneForNewObjects;
            Scene.AddRoot(this);
        }
        ActiveInHierarchy = ComputeActiveInHierarchy();
    }

    /// <summary>Creates a template object: never updated, never found, only copied by <see cref="Objects.Instantiate(SceneObject)"/>.</summary>
    public static SceneObject CreateTemplate(string name) => new(name, template: true);

    public Transform Transform { get; }

    /// <summary>Creates a child object, a template child under a template.</summary>
    public SceneObject CreateChild(string name)
    {
        var child = new SceneObject(name, IsTemplate, Scene);
        child.Transform.SetParent(Transform, keepWorld: false);
        return child;
    }

    public string Tag { get; set; } = Untagged;

    public int Layer { get; set; }

    /// <summary>True for a template and every object under one.</summary>
    public bool IsTemplate { get; internal set; }

    /// <summary>The scene the object lives in; null for templates.</summary>
    public Scene? Scene { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>
    /// A view of the live list, not a snapshot: adding or removing a component inside a foreach
    /// makes the enumerator throw on its next step.
    /// </summary>
    public ListView<Component> Components => new(_components);

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value)
            return;
        // Stored before the refresh because ComputeActiveInHierarchy reads it.
        _activeSelf = value;
        World.Current.RefreshActivation(this);
    }

    /// <summary>
    /// Looks one level up and trusts the parent's stored flag, so parents must be updated before
    /// their children. With the root off and a child on, the root yields false and the child then
    /// false too, though its ActiveSelf stays true.
    /// </summary>
    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || IsDestroyed || IsTemplate)
            return false;
        var parent = Transform.Parent;
        return parent is null || parent.SceneObject.ActiveInHierarchy;
    }

    internal void SetActiveInHierarchy(bool value) => ActiveInHierarchy = value;

    /// <summary>
    /// Leaves the hierarchy flag and the hooks alone, so the caller has to see to activation
    /// afterwards, as Cloner does through MarkActive.
    /// </summary>
    internal void SetActiveFlagSilently(bool value) => _activeSelf = value;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent<T>(null);

    /// <summary>Adds a component, letting <paramref name="init"/> set its fields before its created hook runs.</summary>
    public T AddComponent<T>(Action<T>? init) where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component, init is null ? null : c => init((T)c));
        return component;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform))
            throw new ArgumentException($"{type} is not an addable component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(component, null);
        return component;
    }

    private void AddComponentInstance(Component component, Action<Component>? init)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // Attaching comes before init so that the callback can reach SceneObject and its siblings,
        // and activation after it so that hooks see the fields set. On an inactive object nothing
        // is activated yet.
        component.AttachTo(this);
        _components.Add(component);
        init?.Invoke(component);
        if (ActiveInHierarchy)
            World.Current.Activate(component);
    }

    internal void AddClonedComponent(Component component)
    {
        component.AttachTo(this);
        _components.Add(component);
    }

    internal void RemoveComponentEntry(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // T may be an interface or a base class. A destroyed component can still be in the
            // list, hence the second test.
            if (c is T t && !c.IsDestroyed)
                return t;
        }
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && !c.IsDestroyed)
                return c;
        }
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>
    /// Appends without clearing, which lets CollectInChildren and GetComponentsInParent gather
    /// several objects into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed)
                results.Add(t);
        }
    }

    /// <summary>Depth-first in hierarchy order, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Templates compute as inactive, so a search under one finds nothing unless
        // includeInactive is true.
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own is not null)
                return own;
        }
        foreach (var child in Transform.ChildList)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return;
        GetComponents(list);
        foreach (var child in Transform.ChildList)
            child.SceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>This object first, then each parent up to the root.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            // Skips the object but keeps climbing: with a child off and its parent on, the
            // parent's component is still found.
            if (!includeInactive && !o.ActiveInHierarchy)
                continue;
            var found = o.GetComponent<T>();
            if (found is not null)
                return found;
        }
        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (includeInactive || t.SceneObject.ActiveInHierarchy)
                t.SceneObject.GetComponents(list);
        }
        return list;
    }

    /// <summary>This object and every descendant, depth-first in hierarchy order.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        // The copy of the child list lets the loop body move or remove children while the walk is
        // under way. It is taken when the walk reaches this object, not at the first call.
        foreach (var child in Transform.ChildList.ToArray())
        {
            foreach (var o in child.SceneObject.SelfAndDescendants())
                yield return o;
        }
    }

    /// <summary>
    /// Gives the order of SelfAndDescendants without iterators or list copies. It appends to the
    /// caller's list and reads the live child lists.
    /// </summary>
    internal void CollectSelfAndDescendants(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var child in Transform.ChildList)
            child.SceneObject.CollectSelfAndDescendants(into);
    }
}
