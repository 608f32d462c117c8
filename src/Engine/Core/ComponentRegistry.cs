namespace Vellowick.Engine;

/// <summary>What the world tells every registry: a component was enabled (and is active) or stopped being so.</summary>
internal interface IComponentRegistry
{
    void Enabled(Component component);

    void Disabled(Component component);
}

/// <summary>
/// The components of one kind that are enabled on active objects (<see cref="Component.IsActiveAndEnabled"/>),
/// kept up to date by the world as components are enabled, disabled and destroyed. Code that needs them every
/// frame reads this instead of searching the scenes, and nothing is allocated to read it.
/// </summary>
/// <remarks>
/// Members are kept in no particular order; <see cref="InFindOrder"/> sorts them as a find would list them
/// (the keep-across-loads scene first, then scenes in load order, each depth-first), again only after members
/// came or went or objects moved in the hierarchy. Get one from <see cref="World.Registry{T}"/>.
/// </remarks>
public sealed class ComponentRegistry<T> : IComponentRegistry where T : class
{
    private readonly World _world;
    private readonly List<T> _items = [];
    private readonly Dictionary<Component, int> _index = new(ReferenceEqualityComparer.Instance);
    private long _sortedMembers = -1;
    private long _sortedHierarchy = -1;

    internal ComponentRegistry(World world)
    {
        _world = world;
        foreach (var c in world.FindAll<T>())
        {
            if (c is Component component && component.IsActiveAndEnabled)
                Enabled(component);
        }
    }

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>Grows whenever a member comes or goes.</summary>
    public long Version { get; private set; }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    /// <summary>Sorts the members in find order (only when something changed since the last sort) and returns this registry.</summary>
    public ComponentRegistry<T> InFindOrder()
    {
        if (_sortedMembers == Version && _sortedHierarchy == _world.HierarchyVersion)
            return this;
        _items.Sort(static (a, b) => FindOrder.Compare(((Component)(object)a).SceneObject, ((Component)(object)b).SceneObject));
        for (var i = 0; i < _items.Count; i++)
            _index[(Component)(object)_items[i]] = i;
        _sortedMembers = Version;
        _sortedHierarchy = _world.HierarchyVersion;
        return this;
    }

    void IComponentRegistry.Enabled(Component component) => Enabled(component);

    private void Enabled(Component component)
    {
        if (component is not T item || _index.ContainsKey(component))
            return;
        _index[component] = _items.Count;
        _items.Add(item);
        Version++;
    }

    void IComponentRegistry.Disabled(Component component)
    {
        if (!_index.Remove(component, out var at))
            return;
        // The last member takes the gap, so removing costs the same wherever the member stood.
        var last = _items.Count - 1;
        if (at != last)
        {
            var moved = _items[last];
            _items[at] = moved;
            _index[(Component)(object)moved] = at;
        }
        _items.RemoveAt(last);
        Version++;
    }
}

/// <summary>Orders objects as finds and drawing see them: scene order, then depth-first hierarchy order. Allocates nothing.</summary>
public static class FindOrder
{
    public static int Compare(SceneObject a, SceneObject b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b)
            return 0;
        var byScene = SceneRank(a).CompareTo(SceneRank(b));
        if (byScene != 0)
            return byScene;
        var ta = a.Transform;
        var tb = b.Transform;
        var da = Depth(ta);
        var db = Depth(tb);
        for (var d = da; d > db; d--)
            ta = ta.Parent!;
        for (var d = db; d > da; d--)
            tb = tb.Parent!;
        // One lies under the other: the parent comes first.
        if (ta == tb)
            return da.CompareTo(db);
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        return ta.GetSiblingIndex().CompareTo(tb.GetSiblingIndex());
    }

    // The keep-across-loads scene has load order −1; scenes load in increasing order; templates last.
    private static long SceneRank(SceneObject o) => o.Scene?.LoadOrder ?? long.MaxValue;

    private static int Depth(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }
}
