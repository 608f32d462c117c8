using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.UI;

namespace Quorrin.Havrel;

/// <summary>Placement, children and the parent chain of transforms.</summary>
public static class TransformExt
{
    /// <summary>Sets the world position, the world rotation and the local scale, in this order.</summary>
    public static void Set(this Transform t, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.Position = position;
        t.Rotation = rotation;
        t.LocalScale = scale;
    }

    public static void Copy(this Transform t1, Transform copyFrom)
    {
        ArgumentNullException.ThrowIfNull(copyFrom);
        t1.Set(copyFrom.Position, copyFrom.Rotation, copyFrom.LocalScale);
    }

    /// <summary>Exchanges the world positions, world rotations and local scales.</summary>
    public static void SwapValues(this Transform t1, Transform t2)
    {
        ArgumentNullException.ThrowIfNull(t1);
        ArgumentNullException.ThrowIfNull(t2);
        var (position, rotation, scale) = (t1.Position, t1.Rotation, t1.LocalScale);
        t1.Copy(t2);
        t2.Set(position, rotation, scale);
    }

    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static void Clear(this Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        t.LocalPosition = Vector3.Zero;
        t.LocalRotation = Quaternion.Identity;
        t.LocalScale = Vector3.One;
    }

    public static void SetChildrenActive(this Transform t, bool active)
    {
        foreach (var child in t.GetChildList())
            child.SceneObject.SetActive(active);
    }

    /// <summary>Whether a direct child's own active flag is set (its parents do not count).</summary>
    public static bool HasActiveChildren(this Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        foreach (var child in t.Children)
        {
            if (child.SceneObject.ActiveSelf)
                return true;
        }
        return false;
    }

    /// <summary>Destroys every direct child at the end of the frame.</summary>
    public static void DestroyChildren(this Transform t)
    {
        foreach (var child in t.GetChildList())
            Objects.Destroy(child.SceneObject);
    }

    public static void DestroyChildrenImmediate(this Transform t)
    {
        foreach (var child in t.GetChildList())
            Objects.DestroyImmediate(child.SceneObject);
    }

    public static void SafeDestroyChildren(this Transform t)
    {
        foreach (var child in t.GetChildList())
            EngineUtil.SafeDestroy(child.SceneObject);
    }

    /// <summary>Adds the direct children, in order, behind whatever the list holds, and returns the list.</summary>
    public static List<Transform> GetChildList(this Transform t, List<Transform> list)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(list);
        list.AddRange(t.Children);
        return list;
    }

    public static List<Transform> GetChildList(this Transform t) => t.GetChildList([]);

    /// <summary>The names from the root down to this object, joined by "/".</summary>
    public static string ObjectPath(this Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        var names = new List<string>();
        for (var x = t; x is not null; x = x.Parent)
            names.Add(x.SceneObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }

    /// <summary>The parent chain, nearest first; logged and nothing for a root.</summary>
    public static Transform[]? GetAllParentTransforms(this Transform transform) => transform.GetAllComponentsInParents<Transform>(true);

    /// <summary>The first component of kind T on this object (unless left out) or the nearest parent that has one; logged and nothing when none does.</summary>
    public static T? FindClosestComponentInParents<T>(this Transform transform, bool dontIncludeThisObject) where T : class
    {
        for (var t = Start(transform, dontIncludeThisObject); t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<T>() is { } found)
                return found;
        }
        Log.Error(NotFound<T>(plural: false));
        return null;
    }

    /// <summary>All components of kind T of the nearest object that has any; logged and nothing when none does.</summary>
    public static List<T>? FindClosestComponentsInParents<T>(this Transform transform, bool dontIncludeThisObject) where T : class
    {
        for (var t = Start(transform, dontIncludeThisObject); t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponents<T>();
            if (!found.IsNullOrEmpty())
                return found;
        }
        Log.Error(NotFound<T>(plural: true));
        return null;
    }

    /// <summary>The components of kind T of every object up to the root, nearest first; logged and nothing (not empty) when none.</summary>
    public static T[]? GetAllComponentsInParents<T>(this Transform transform, bool dontIncludeThisObject) where T : class
    {
        var all = new List<T>();
        for (var t = Start(transform, dontIncludeThisObject); t is not null; t = t.Parent)
            t.SceneObject.GetComponents(all);
        if (all.Count > 0)
            return [.. all];
        Log.Error(NotFound<T>(plural: true));
        return null;
    }

    private static Transform? Start(Transform transform, bool dontIncludeThisObject)
    {
        ArgumentNullException.ThrowIfNull(transform);
        return dontIncludeThisObject ? transform.Parent : transform;
    }

    private static string NotFound<T>(bool plural) =>
        $"{nameof(LayoutRect)}.GetClosestParentComponent<{typeof(T).FullName}>: Could not find parent {typeof(T).FullName}{(plural ? "s" : "")}";
}

/// <summary>Helpers on interface layout rectangles.</summary>
public static class RectTransformExt
{
    public static Canvas? GetClosestParentCanvas(this LayoutRect rt, bool excludeSelf)
    {
        ArgumentNullException.ThrowIfNull(rt);
        return rt.Transform.FindClosestComponentInParents<Canvas>(excludeSelf);
    }

    /// <summary>Stretched over the parent, centred; the size offset is (1, 1), so it ends one unit wider and taller.</summary>
    public static void FillInParent(this LayoutRect rt)
    {
        ArgumentNullException.ThrowIfNull(rt);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.Transform.LocalPosition = rt.Transform.LocalPosition with { Z = 0f };
        rt.SizeDelta = Vector2.One;
    }
}

/// <summary>Helpers on components.</summary>
public static class ComponentExt
{
    /// <summary>Destroys the object's other components; with no kinds given, the component's own kind is kept.</summary>
    public static void StripComponents(this Component c, params Type[] toKeep)
    {
        ArgumentNullException.ThrowIfNull(c);
        ArgumentNullException.ThrowIfNull(toKeep);
        if (toKeep.Length == 0)
            toKeep = [c.GetType()];
        c.SceneObject.StripComponents(toKeep);
    }

    /// <summary>A new object of that name under the component's transform, keeping its world placement.</summary>
    public static SceneObject AddChildSceneObject(this Component c, string name)
    {
        ArgumentNullException.ThrowIfNull(c);
        var child = new SceneObject(name);
        child.Transform.SetParent(c.Transform, keepWorld: true);
        return child;
    }

    /// <summary>The same new child, given a component of kind T, which is returned.</summary>
    public static T? AddChildSceneObject<T>(this Component c, string name) where T : Component, new()
    {
        var child = c.AddChildSceneObject(name);
        return child.IsAlive() ? child.AddComponent<T>() : null;
    }

    /// <summary>
    /// A copy of the component's object put under <paramref name="newParent"/> keeping its local placement, and the
    /// copy's component at the same place in its list. Nothing when anything is absent.
    /// </summary>
    public static Component? DuplicateSceneObject(this Component source, Transform newParent, bool keepPrefabConnection)
    {
        _ = keepPrefabConnection;
        if (!source.IsAlive() || !source.SceneObject.IsAlive() || !newParent.IsAlive())
            return null;
        var index = IndexOf(source);
        var copy = Objects.Instantiate(source.SceneObject);
        if (!copy.IsAlive())
            return null;
        copy.Transform.SetParent(newParent, keepWorld: false);
        return copy.Components[index];
    }

    /// <exception cref="InvalidCastException">The copied component is not a T.</exception>
    public static T? DuplicateSceneObject<T>(this Component source, Transform newParent, bool keepPrefabConnection) where T : Component =>
        (T?)source.DuplicateSceneObject(newParent, keepPrefabConnection);

    private static int IndexOf(Component c)
    {
        var components = c.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], c))
                return i;
        }
        throw new InvalidOperationException("The component is not on its object.");
    }
}

/// <summary>Helpers on scene objects.</summary>
public static class SceneObjectExt
{
    /// <summary>
    /// Destroys every component whose exact kind is not kept (the transform and layout rectangle always are):
    /// at the end of the frame while the game plays, at once otherwise. A kept base kind does not keep a derived one.
    /// </summary>
    public static void StripComponents(this SceneObject go, params Type[] toKeep)
    {
        ArgumentNullException.ThrowIfNull(go);
        ArgumentNullException.ThrowIfNull(toKeep);
        var keep = new HashSet<Type>(toKeep) { typeof(Transform), typeof(LayoutRect) };
        foreach (var c in go.Components.ToArray())
        {
            if (keep.Contains(c.GetType()))
                continue;
            if (World.Current.IsPlaying)
                Objects.Destroy(c);
            else
                Objects.DestroyImmediate(c);
        }
    }

    /// <summary>A copy of the object put under <paramref name="newParent"/> keeping its world placement; nothing when the source is absent.</summary>
    public static SceneObject? DuplicateSceneObject(this SceneObject source, Transform? newParent, bool keepPrefabConnection)
    {
        _ = keepPrefabConnection;
        if (!source.IsAlive())
            return null;
        var copy = Objects.Instantiate(source);
        if (copy.IsAlive())
            copy.Transform.SetParent(newParent, keepWorld: true);
        return copy;
    }

    /// <summary>Sets the layer of the object and of every descendant, inactive ones included.</summary>
    public static void SetLayerRecursively(this SceneObject go, int layer)
    {
        ArgumentNullException.ThrowIfNull(go);
        foreach (var o in go.SelfAndDescendants())
            o.Layer = layer;
    }

    /// <summary>As the number form with the layer of that name (−1 for a name there is none of).</summary>
    public static void SetLayerRecursively(this SceneObject go, string layerName) => go.SetLayerRecursively(Layers.NameToLayer(layerName));

    public static T GetOrAddComponent<T>(this SceneObject go) where T : Component, new()
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }
}

/// <summary>Lifetime tests on engine objects: an object is alive until the engine destroys it.</summary>
public static class EngineUtil
{
    /// <summary>Destroys the object at the end of the frame when it is alive.</summary>
    public static void SafeDestroy(EngineObject? obj)
    {
        if (obj.IsAlive())
            Objects.Destroy(obj);
    }

    /// <summary>True for nothing and for an engine object that is not alive; false for any other object.</summary>
    public static bool IsEngineNull(object? value) => value switch
    {
        null => true,
        EngineObject o => !o.IsAlive(),
        _ => false,
    };

    public static bool IsEngineNull(EngineObject? value) => !value.IsAlive();

    /// <summary>Puts <paramref name="value"/> in the target when the target is not alive; returns the target.</summary>
    /// <exception cref="InvalidCastException">The value is not of the target's kind.</exception>
    public static T? NullCoalesce<T>(ref T? target, EngineObject? value) where T : EngineObject
    {
        if (!target.IsAlive())
            target = (T?)value;
        return target;
    }
}
