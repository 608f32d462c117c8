/*
 * Gives game code static calls for finding, destroying and copying scene objects; finding and
 * destroying rest on World.Current, while copying goes to Cloner. A copy is made in passes while
 * hooks are held: CopyObject rebuilds the tree and records original and copy in a map, RemapFields
 * turns references into the hierarchy towards the copies, OnCloned runs, and then the root gets
 * its scene, parent and pose. MarkActive comes last, so the held hooks find a finished object.
 * FieldCache is the state that outlives a call, guarded by its own lock.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Vellowick.Engine;

/// <summary>Finding, copying and destroying scene objects in the current world.</summary>
public static class Objects
{
    public static List<T> FindAll<T>(bool includeInactive = false) where T : class => World.Current.FindAll<T>(includeInactive);

    public static T? FindFirst<T>(bool includeInactive = false) where T : class => World.Current.FindFirst<T>(includeInactive);

    /// <summary>The first live object of type T, or a new scene object named after the type carrying one.</summary>
    public static T FindOrCreate<T>() where T : Component, new()
    {
        var found = FindFirst<T>();
        if (found is not null)
            return found;
        return new SceneObject(typeof(T).Name).AddComponent<T>();
    }

    public static SceneObject? FindWithTag(string tag) =>
        World.Current.FindAllObjects(o => o.Tag == tag).FirstOrDefault();

    public static List<SceneObject> FindAllWithTag(string tag) => World.Current.FindAllObjects(o => o.Tag == tag);

    /// <summary>An active object by name, or by a path from a root ("Setup/GameplayCamera").</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (nameOrPath.Contains('/'))
        {
            var slash = nameOrPath.IndexOf('/');
            var rootName = nameOrPath[..slash];
            foreach (var root in World.Current.FindAllObjects(o => o.Transform.Parent is null && o.Name == rootName))
            {
                var t = root.Transform.Find(nameOrPath[(slash + 1)..]);
                // Root names need not be unique, so a root without an active match under that path
                // passes the search on to the next one.
                if (t is not null && t.SceneObject.ActiveInHierarchy)
                    return t.SceneObject;
            }
            return null;
        }
        return World.Current.FindAllObjects(o => o.Name == nameOrPath).FirstOrDefault();
    }

    public static void Destroy(EngineObject? target) => World.Current.Destroy(target);

    public static void Destroy(EngineObject? target, float delaySeconds) => World.Current.Destroy(target, delaySeconds);

    public static void DestroyImmediate(EngineObject? target) => World.Current.DestroyImmediate(target);

    public static void KeepAcrossLoads(SceneObject obj) => World.Current.KeepAcrossLoads(obj);

    public static void KeepAcrossLoads(Component c) => World.Current.KeepAcrossLoads(c.SceneObject);

    public static SceneObject Instantiate(SceneObject template) => Cloner.Instantiate(template, null, null, null);

    public static SceneObject Instantiate(SceneObject template, Transform? parent, bool keepWorld = false) =>
        Cloner.Instantiate(template, parent, null, null, keepWorld);

    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Cloner.Instantiate(template, parent, position, rotation);

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T template, Transform? parent = null) where T : Component
    {
        var copy = Cloner.Instantiate(template.SceneObject, parent, null, null, map: out var map);
        _ = copy;
        // CopyObject enters transforms in the map as well, so T may be Transform. It leaves
        // destroyed components out, and the lookup throws for one.
        return (T)map[template];
    }

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        Cloner.Instantiate(template.SceneObject, parent, position, rotation, map: out var map);
        return (T)map[template];
    }

    /// <summary>Releasing unused assets is a no-op here; the operation is done at once.</summary>
    public static AsyncOperation UnloadUnusedAssets() => AsyncOperation.Done();
}

/// <summary>
/// Copies a hierarchy. Fields that point at objects inside the copied hierarchy are pointed at the copies,
/// the rest stay; lists and arrays are copied so a copy never shares a collection with its template.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = [];
    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It copies private fields too and runs no
    /// constructor, so a clone starts with its template's field values, engine flags and owner
    /// included.
    /// </summary>
    private static readonly MethodInfo CloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static SceneObject Instantiate(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation, bool keepWorld = false) =>
        Instantiate(template, parent, position, rotation, out _, keepWorld);

    public static SceneObject Instantiate(SceneObject template, Transform? parent, Vector3? position, Quaternion? rotation,
        out Dictionary<EngineObject, EngineObject> map, bool keepWorld = false)
    {
        ArgumentNullException.ThrowIfNull(template);
        if (template.IsDestroyed)
            throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(template));
        map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var world = World.Current;
        SceneObject root;
        using (world.HoldHooks())
        {
            root = CopyObject(template, map);
            var pairs = map.ToArray();
            foreach (var (original, copy) in pairs)
            {
                if (copy is Component c && c is not Transform)
                    RemapFields(c, map);
            }
            // A second loop, so that by the time one component's OnCloned runs, the fields of the
            // others point at copies too.
            foreach (var (original, copy) in pairs)
            {
                if (copy is Component c && c is not Transform)
                    c.OnCloned((Component)original);
            }

            var worldPos = template.Transform.Position;
            var worldRot = template.Transform.Rotation;
            var scene = parent?.SceneObject.Scene ?? world.SceneForNewObjects;
            World.SetSceneRecursive(root, scene);
            if (parent is null)
            {
                // CopyObject builds through the template constructor, which registers no root, so
                // a parentless copy is entered here; a child is reached through its parent.
                scene.AddRoot(root);
            }
            else
            {
                parent.AttachChildForClone(root.Transform);
                // keepWorld counts only with a parent: the root then takes back the template's
                // world position and rotation, instead of reading its copied local values relative
                // to the new parent.
                if (keepWorld)
                {
                    root.Transform.Position = worldPos;
                    root.Transform.Rotation = worldRot;
                }
            }
            // Applied after attaching, since a world position depends on the parent in place; an
            // explicit pose therefore overrides keepWorld.
            if (position is { } p)
                root.Transform.Position = p;
            if (rotation is { } r)
                root.Transform.Rotation = r;
            MarkActive(root);
        }
        return root;
    }

    private static SceneObject CopyObject(SceneObject source, Dictionary<EngineObject, EngineObject> map)
    {
        // The template flag keeps the constructor from adding a half-built copy to a scene or
        // marking it active. It is cleared straight after, so copying a template gives an ordinary
        // object whose Scene stays null until SetSceneRecursive.
        var copy = new SceneObject(source.Name, template: true)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        copy.IsTemplate = false;
        // New objects start with the own flag on, so only off needs copying; SetActive would
        // refresh activation in the middle of the copy.
        if (!source.ActiveSelf)
            copy.SetActiveFlagSilently(false);
        copy.Transform.CopyLocalFrom(source.Transform);
        map[source] = copy;
        map[source.Transform] = copy.Transform;
        foreach (var c in source.Components)
        {
            if (c is Transform || c.IsDestroyed)
                continue;
            var clone = (Component)CloneMethod.Invoke(c, null)!;
            // The shallow clone still names the template's owner and carries its Created and
            // Started flags; left set, they would mark the hooks as already run. Enabled is not
            // reset, so a disabled component gives a disabled copy.
            clone.DetachForClone();
            clone.ResetEngineState();
            copy.AddClonedComponent(clone);
            map[c] = clone;
        }
        foreach (var child in source.Transform.ChildList)
        {
            if (child.IsDestroyed)
                continue;
            var childCopy = CopyObject(child.SceneObject, map);
            copy.Transform.AttachChildForClone(childCopy.Transform);
        }
        return copy;
    }

    private static void MarkActive(SceneObject root)
    {
        // Hooks are held by the caller; refreshing queues them in hierarchy order.
        root.SetActiveInHierarchy(false);
        foreach (var o in root.SelfAndDescendants())
            o.SetActiveInHierarchy(false);
        World.Current.RefreshActivation(root);
    }

    /// <summary>
    /// The clone's fields still hold the template's references at this point. Remap gives back the
    /// same reference when nothing is to change, boxed numbers included, so only replaced values
    /// are written.
    /// </summary>
    private static void RemapFields(Component c, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(c.GetType()))
        {
            var value = field.GetValue(c);
            if (value is null)
                continue;
            var remapped = Remap(value, field.FieldType, map);
            if (!ReferenceEquals(remapped, value))
                field.SetValue(c, remapped);
        }
    }

    /// <summary>
    /// Works one level deep: a list of lists gets a new outer list around the same inner lists.
    /// </summary>
    private static object? Remap(object value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Array array when array.Rank == 1:
            {
                var copy = (Array)array.Clone();
                if (!array.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        // With A inside the hierarchy and X outside, [A, X, null] becomes [copy of
                        // A, X, null].
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m))
                            copy.SetValue(m, i);
                    }
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                return copy;
            }
            default:
                // Other reference values, such as a dictionary or a plain class instance, come
                // back as they are and are shared with the template unless OnCloned replaces them.
                return value;
        }
    }

    private static FieldInfo[] FieldsOf(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached))
                return cached;
            var fields = new List<FieldInfo>();
            // GetFields doesn't return a base type's private fields, so the walk asks type by type
            // with DeclaredOnly. It stops before Component, whose owner and hook flags CopyObject
            // has set.
            for (var t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    // A readonly reference field stays in, since a readonly list needs its own
                    // copy too and FieldInfo.SetValue can write it; a readonly value field such as
                    // an int has nothing to remap.
                    if (!f.IsInitOnly || !f.FieldType.IsValueType)
                    {
                        if (typeof(Delegate).IsAssignableFrom(f.FieldType))
                            continue;
                        fields.Add(f);
                    }
                }
            }
            var result = fields.ToArray();
            FieldCache[type] = result;
            return result;
        }
    }
}
