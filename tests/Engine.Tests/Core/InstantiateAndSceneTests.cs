/*
 * Covers copying object trees, searching for objects and components, re-parenting, scene loading
 * and destruction. Tests build small trees, act through Objects, Scenes or Transform, and step the
 * inherited Host where work waits for a frame. Probes write "label:hook" entries to the shared
 * Journal, which is how hook order is checked; some tests clear it midway so that only later
 * entries count.
 */
using System.Numerics;
using Vellowick.Engine;

namespace Vellowick.Engine.Tests.Core;

/// <summary>
/// Holds each kind of field the copy test needs: references to a transform, a component and an
/// object, a list, an array and a plain value.
/// </summary>
public class Linker : Component
{
    public Transform? Inside;
    public Linker? Sibling;
    public SceneObject? Outside;
    public List<Transform> Items = [];
    public Transform[] Array = [];
    public int Number;
}

public interface IMarker;

/// <summary>
/// Derives from Probe and carries the interface, so one object can be found by either type.
/// </summary>
public class MarkedProbe : Probe, IMarker;

public class InstantiateAndSceneTests : EngineTest
{
    [Fact]
    public void Instantiate_copies_the_hierarchy_and_remaps_inner_references_only()
    {
        // Lies outside the template, so references to it must survive the copy unchanged, while
        // those to the child must point at the copied child.
        var outside = new SceneObject("outside");
        var template = SceneObject.CreateTemplate("t");
        var child = template.CreateChild("child");
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        var a = template.AddComponent<Linker>();
        var b = child.AddComponent<Linker>();
        a.Inside = child.Transform;
        a.Sibling = b;
        a.Outside = outside;
        a.Items.Add(child.Transform);
        // Mixes an inner and an outer reference, to show that remapping is decided per element.
        a.Array = [child.Transform, outside.Transform];
        a.Number = 7;
        AddProbe(child, "c");

        // Passing a component copies its whole object tree and returns the matching component of
        // the copy.
        var copy = Objects.Instantiate(a);
        Assert.Equal(["c:created", "c:enabled"], Journal); // hooks ran inside the call
        var copyChild = copy.Transform.Find("child")!;
        Assert.NotSame(child.Transform, copyChild);
        Assert.Same(copyChild, copy.Inside);
        Assert.Same(copyChild.SceneObject.GetComponent<Linker>(), copy.Sibling);
        Assert.Same(outside, copy.Outside);
        Assert.Same(copyChild, Assert.Single(copy.Items));
        // The list itself must be new, or a change to the copy's items would also alter the
        // template.
        Assert.NotSame(a.Items, copy.Items);
        Assert.Equal([copyChild, outside.Transform], copy.Array);
        Assert.Equal(7, copy.Number);
        Assert.Equal(new Vector3(1, 2, 3), copyChild.LocalPosition);
        Assert.Same(child.Transform, a.Inside); // the template is untouched
        Assert.DoesNotContain(a, Objects.FindAll<Linker>());
    }

    [Fact]
    public void Templates_are_never_found_or_updated()
    {
        var template = SceneObject.CreateTemplate("t");
        AddProbe(template, "t");
        Host.Step();
        // Not even the created hook runs on a template, although a frame has passed.
        Assert.Empty(Journal);
        Assert.Empty(Objects.FindAll<Probe>(includeInactive: true));
    }

    [Fact]
    public void Find_by_type_covers_interfaces_and_derived_types_in_stable_order()
    {
        var first = new SceneObject("first");
        AddProbe(first, "1");
        var inactive = first.CreateChild("inactive");
        inactive.AddComponent<MarkedProbe>();
        inactive.SetActive(false);
        new SceneObject("second").AddComponent<MarkedProbe>();

        Assert.Equal(["first", "second"], Objects.FindAll<Probe>().Select(p => p.SceneObject.Name));
        // The cast is needed because IMarker has no members of its own to reach the object by.
        Assert.Equal(["second"], Objects.FindAll<IMarker>().Select(p => ((Component)p).SceneObject.Name));
        // The inactive child was made before "second" and is listed before it.
        Assert.Equal(["inactive", "second"], Objects.FindAll<IMarker>(includeInactive: true).Select(p => ((Component)p).SceneObject.Name));
    }

    [Fact]
    public void Component_searches_on_children_and_parents()
    {
        var root = new SceneObject("root");
        var a = root.CreateChild("a");
        var a1 = a.CreateChild("a1");
        var b = root.CreateChild("b");
        var deep = a1.AddComponent<Linker>();
        b.AddComponent<Linker>();
        Assert.Same(deep, root.GetComponentInChildren<Linker>()); // depth-first: a's subtree before b
        a.SetActive(false);
        // With a inactive its whole subtree is skipped, so the search falls through to b.
        Assert.Same(b.GetComponent<Linker>(), root.GetComponentInChildren<Linker>());
        Assert.Same(deep, root.GetComponentInChildren<Linker>(includeInactive: true));
        var top = root.AddComponent<Linker>();
        Assert.Same(b.GetComponent<Linker>(), b.GetComponentInParent<Linker>()); // self first
        var bare = a1.CreateChild("bare");
        Assert.Same(top, bare.GetComponentInParent<Linker>()); // the inactive ones in between are skipped
        Assert.Same(deep, bare.GetComponentInParent<Linker>(includeInactive: true));
        a.SetActive(true);
        Assert.Same(deep, bare.GetComponentInParent<Linker>());
        // Parents are listed from nearest to farthest.
        Assert.Equal([deep, top], bare.GetComponentsInParent<Linker>());
    }

    [Fact]
    public void Set_parent_keeps_world_or_local_placement()
    {
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("child");
        child.Transform.LocalPosition = new Vector3(1, 0, 0);

        child.Transform.SetParent(parent.Transform, keepWorld: true);
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);
        // World x 1 under a parent at 10 with scale 2 gives (1 - 10) / 2 = -4.5.
        Assert.Equal(new Vector3(-4.5f, 0, 0), child.Transform.LocalPosition);

        // Detaching without keepWorld leaves the local value at -4.5, so attaching again the same
        // way brings the world position back to 10 + 2 * -4.5 = 1.
        child.Transform.SetParent(null, keepWorld: false);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        Assert.Equal(new Vector3(-4.5f, 0, 0), child.Transform.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void Single_load_destroys_the_old_scene_before_building_and_creates_all_before_any_first_run()
    {
        Host.World.RegisterScene("A", _ => AddProbe(new SceneObject("a"), "a"));
        Host.World.RegisterScene("B", _ =>
        {
            AddProbe(new SceneObject("b1"), "b1");
            // The callback counts probes while b2 is being created. It finds 2, b1 and b2 itself,
            // which also shows that the probe of scene A is already gone.
            AddProbe(new SceneObject("b2"), "b2", p => p.OnCreatedDo = _ => Journal.Add($"b2 sees b1 created: {Objects.FindAll<Probe>().Count}"));
        });
        Host.LoadScene("A");
        Host.Step();
        // Drops the entries from loading A, so the list below starts with A's last frame.
        Journal.Clear();
        var kept = new SceneObject("kept");
        Objects.KeepAcrossLoads(kept);

        var op = Scenes.Load("B");
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal("B", Scenes.ActiveName);
        // The old scene still gets its update and late update in the frame of the load. Its
        // teardown then finishes before the first object of B is created, and no first-run hook
        // appears yet.
        Assert.Equal(["a:update", "a:late", "a:disabled", "a:destroyed", "b1:created", "b1:enabled", "b2:created", "b2 sees b1 created: 2", "b2:enabled"], Journal);
        Assert.True(kept.IsAlive());
        Journal.Clear();
        Host.Step();
        Assert.Equal(["b1:first", "b2:first"], Journal.Take(2));
        // One frame after the load, the level time is one frame long, so it counts from the load
        // and not from the start of the host.
        Assert.Equal(Host.FrameTime, Scenes.TimeSinceLevelLoad);
    }

    [Fact]
    public void Additive_load_holds_activation_reports_progress_and_completes_once()
    {
        Host.World.RegisterScene("World-0", _ => AddProbe(new SceneObject("w"), "w"));
        var op = Scenes.LoadAsync("World-0", LoadSceneMode.Additive);
        // Set before any step, so that no frame can activate the scene early.
        op.AllowSceneActivation = false;
        var completed = 0;
        op.Completed += _ => completed++;
        Host.Step(3);
        Assert.False(op.IsDone);
        // Progress stays at 0.9 while activation is held, even after three frames, and the builder
        // has not run, as the empty Journal shows.
        Assert.Equal(0.9f, op.Progress);
        Assert.Empty(Journal);

        op.AllowSceneActivation = true;
        Host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(1, completed);
        Assert.NotNull(Scenes.GetByName("World-0"));
        // An additive load adds the scene without making it the active one.
        Assert.NotEqual("World-0", Scenes.ActiveName);

        var unload = Scenes.UnloadAsync("World-0");
        Host.Step();
        Assert.True(unload.IsDone);
        Assert.Null(Scenes.GetByName("World-0"));
        Assert.Contains("w:destroyed", Journal);
    }

    [Fact]
    public void Unknown_scene_logs_an_error_and_completes()
    {
        var op = Scenes.Load("Nowhere");
        Host.Step();
        // The operation completes even on failure, so code waiting on IsDone does not hang.
        Assert.True(op.IsDone);
        Assert.True(Logs.Contains(LogLevel.Error, "Nowhere"));
    }

    [Fact]
    public void Absent_after_destroy_for_objects_children_and_components()
    {
        var root = new SceneObject("root");
        var child = root.CreateChild("child");
        var c = child.AddComponent<Linker>();
        Objects.Destroy(root);
        // Destroying the same object twice before the frame ends must be harmless.
        Objects.Destroy(root);
        Host.Step();
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(c.IsAlive());
        // The C# reference c still points at an object after destruction; OrNull turns such a dead
        // reference into a real null, and IsAlive also accepts null.
        Assert.Null(c.OrNull());
        Assert.False(((Linker?)null).IsAlive());
        Assert.Empty(Objects.FindAll<Linker>(includeInactive: true));
    }

    [Fact]
    public void Find_by_tag_and_find_or_create()
    {
        var tagged = new SceneObject("t") { Tag = "DisableDuringOutro" };
        Assert.Same(tagged, Objects.FindWithTag("DisableDuringOutro"));
        // No Linker exists yet, so one is made on a new object named after the type; the second
        // call must find that same one.
        var made = Objects.FindOrCreate<Linker>();
        Assert.Equal("Linker", made.SceneObject.Name);
        Assert.Same(made, Objects.FindOrCreate<Linker>());
    }
}
