using System.Runtime.CompilerServices;

namespace Vellowick.Engine.UI;

/// <summary>The interface's bookkeeping for one world: its canvases, selectables and event systems.</summary>
internal sealed class UiWorld
{
    private static readonly ConditionalWeakTable<World, UiWorld> Table = [];

    public readonly List<Canvas> Canvases = [];
    public readonly List<Selectable> Selectables = [];
    public readonly List<EventSystem> EventSystems = [];

    public static UiWorld Current => Table.GetValue(World.Current, static _ => new UiWorld());
}

/// <summary>Orders objects as finds and drawing see them: scene order, then depth-first hierarchy order.</summary>
internal static class HierarchyOrder
{
    public static int Compare(SceneObject a, SceneObject b)
    {
        if (a == b)
            return 0;
        var sa = SceneIndex(a);
        var sb = SceneIndex(b);
        if (sa != sb)
            return sa.CompareTo(sb);
        var pa = Path(a);
        var pb = Path(b);
        for (var i = 0; i < Math.Min(pa.Count, pb.Count); i++)
        {
            if (pa[i] != pb[i])
                return pa[i].CompareTo(pb[i]);
        }
        return pa.Count.CompareTo(pb.Count);
    }

    private static int SceneIndex(SceneObject o)
    {
        var world = World.Current;
        if (o.Scene is null || o.Scene == world.KeepScene)
            return -1;
        for (var i = 0; i < world.LoadedScenes.Count; i++)
        {
            if (world.LoadedScenes[i] == o.Scene)
                return i;
        }
        return int.MaxValue;
    }

    private static List<int> Path(SceneObject o)
    {
        var path = new List<int>();
        for (var t = o.Transform; t is not null; t = t.Parent)
            path.Add(t.GetSiblingIndex());
        path.Reverse();
        return path;
    }
}
