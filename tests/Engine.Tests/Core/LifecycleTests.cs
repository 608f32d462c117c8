/*
 * Pins down when component hooks run: on creation, activation, frame steps, destruction and
 * quitting. Probes write "label:hook" entries to the inherited Journal, and some are given a
 * callback that acts from inside a hook. Tests step Host and compare the Journal with an exact
 * sequence, so adding a hook or changing the order will break them.
 */
using Vellowick.Engine;

namespace Vellowick.Engine.Tests.Core;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void Hooks_run_in_order_across_frames_and_destruction()
    {
        var o = new SceneObject("a");
        AddProbe(o, "a");
        Host.Step();
        Host.Step();
        // Called between frames, yet the object still gets its update and late update in the next
        // step before it is disabled and destroyed.
        Objects.Destroy(o);
        Assert.True(o.IsAlive()); // deferred to the end of the frame
        Host.Step();
        Assert.False(o.IsAlive());
        Assert.Equal(
            ["a:created", "a:enabled", "a:first", "a:update", "a:late", "a:update", "a:late", "a:update", "a:late", "a:disabled", "a:destroyed"],
            Journal);
    }

    [Fact]
    public void Inactive_object_defers_created_until_activated_and_destroy_without_created_runs_no_hook()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        AddProbe(o, "a");
        Host.Step();
        // Stepping does not create a component on an inactive object; SetActive(true) does, within
        // the call itself.
        Assert.Empty(Journal);
        o.SetActive(true);
        Assert.Equal(["a:created", "a:enabled"], Journal);

        var never = new SceneObject("b");
        never.SetActive(false);
        AddProbe(never, "b");
        Objects.DestroyImmediate(never);
        // A component that was never created gets no destroyed hook either, so cleanup there can
        // count on created having run.
        Assert.DoesNotContain(Journal, e => e.StartsWith("b:", StringComparison.Ordinal));
    }

    [Fact]
    public void Updates_follow_creation_order_and_skip_disabled_components()
    {
        // The object named "2" is made first on purpose, so that order by name and order by
        // creation differ.
        var second = new SceneObject("2");
        var first = new SceneObject("1");
        AddProbe(second, "s");
        AddProbe(first, "f");
        var disabled = AddProbe(first, "d");
        disabled.Enabled = false;
        Host.Step();
        // Each phase runs over all components before the next begins. The disabled probe was
        // enabled on being added, so it logs created, enabled and disabled, but gets no first run
        // or update.
        Assert.Equal(["s:created", "s:enabled", "f:created", "f:enabled", "d:created", "d:enabled", "d:disabled", "s:first", "f:first", "s:update", "f:update", "s:late", "f:late"], Journal);
    }

    [Fact]
    public void Object_created_during_update_gets_first_run_next_frame_before_its_update()
    {
        var spawner = new SceneObject("spawner");
        // Limits the spawning to one child, since the callback runs again in the second frame.
        var spawned = false;
        AddProbe(spawner, "s", p => p.OnUpdateDo = _ =>
        {
            if (spawned)
                return;
            spawned = true;
            AddProbe(new SceneObject("child"), "c");
        });
        Host.Step();
        // The child is created and enabled inside the spawner's update, but joins neither the
        // update nor the late update of that frame.
        Assert.Equal(["s:created", "s:enabled", "s:first", "s:update", "c:created", "c:enabled", "s:late"], Journal);
        Journal.Clear();
        Host.Step();
        Assert.Equal(["c:first", "s:update", "c:update", "s:late", "c:late"], Journal);
    }

    [Fact]
    public void Deactivating_inside_an_enabled_hook_stops_the_rest_of_the_activation()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        // The parent switches itself off from its own enabled hook, while the activation is still
        // on its way to the child.
        AddProbe(parent, "p", p => p.OnEnabledDo = x => x.SceneObject.SetActive(false));
        var child = parent.CreateChild("child");
        AddProbe(child, "c");
        parent.SetActive(true);
        Assert.False(parent.ActiveInHierarchy);
        Assert.False(child.ActiveInHierarchy);
        // No entry for the child: it was never created, because the parent was inactive again
        // before its turn came.
        Assert.Equal(["p:created", "p:enabled", "p:disabled"], Journal);
    }

    [Fact]
    public void Active_in_hierarchy_follows_parents_and_hooks_reach_children()
    {
        var root = new SceneObject("root");
        var mid = root.CreateChild("mid");
        var leaf = mid.CreateChild("leaf");
        AddProbe(leaf, "leaf");
        Host.Step();
        Journal.Clear();

        mid.SetActive(false);
        Assert.True(leaf.ActiveSelf);
        Assert.False(leaf.ActiveInHierarchy);
        // With mid already off, turning root off changes nothing for the leaf, and turning mid on
        // under an inactive root does not either. Only the last call makes the whole chain active,
        // so the leaf logs one disable and one enable for four calls.
        root.SetActive(false);
        mid.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);
        root.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);
        Assert.Equal(["leaf:disabled", "leaf:enabled"], Journal);
    }

    [Fact]
    public void Exception_in_a_hook_is_logged_and_does_not_stop_others()
    {
        var o = new SceneObject("a");
        // Added before the good probe, so the good one's update shows that the frame went on after
        // the throw.
        AddProbe(o, "bad", p => p.OnUpdateDo = _ => throw new InvalidOperationException("boom"));
        AddProbe(o, "good");
        Host.Step();
        Assert.Contains("good:update", Journal);
        Assert.True(Logs.Contains(LogLevel.Error, "boom"));
    }

    [Fact]
    public void Quit_runs_quit_hooks_then_destroys_scene_objects_before_kept_ones()
    {
        var kept = new SceneObject("kept");
        // Marked as kept from inside its own created hook, which runs as the probe is added.
        AddProbe(kept, "k", p => p.OnCreatedDo = x => Objects.KeepAcrossLoads(x.SceneObject));
        AddProbe(new SceneObject("scene"), "s");
        Host.Step();
        Journal.Clear();
        Host.World.Quit();
        // Every quit hook runs before anything is disabled, so quit code still finds a whole
        // scene. The kept object was made first but is torn down last.
        Assert.Equal(["k:quit", "s:quit", "s:disabled", "s:destroyed", "k:disabled", "k:destroyed"], Journal);
        Assert.False(Host.World.IsPlaying);
    }

    [Fact]
    public void A_quit_asked_for_during_a_frame_waits_for_its_end_and_one_asked_between_frames_acts_at_once()
    {
        var later = new SceneObject("later");
        // Asks in the middle of the update phase, with a later probe still waiting for its turn.
        AddProbe(new SceneObject("asker"), "a", p => p.OnUpdateDo = _ => Host.World.RequestQuit());
        AddProbe(later, "l");
        Host.Step();
        Assert.True(Host.World.IsQuitting);
        // The probe made after the asker still had its whole frame, and only then did the shutdown begin.
        Assert.Equal(["a:update", "l:update", "a:late", "l:late", "a:quit", "l:quit"], Journal.Where(e => !e.EndsWith(":created") && !e.EndsWith(":enabled") && !e.EndsWith(":first")).Take(6));
        Assert.False(later.IsAlive());
    }

    [Fact]
    public void A_quit_asked_for_between_frames_acts_at_once()
    {
        // No step follows: with no frame running there is no end to wait for.
        Host.World.RequestQuit();
        Assert.True(Host.World.IsQuitting);
        Assert.False(Host.World.IsPlaying);
    }

    [Fact]
    public void Removing_a_component_at_run_time_makes_it_absent()
    {
        var o = new SceneObject("a");
        var p = AddProbe(o, "p");
        // Destroys the component alone; after the step its object lives on, and GetComponent gives
        // null for it.
        Objects.Destroy(p);
        Host.Step();
        Assert.False(p.IsAlive());
        Assert.Null(o.GetComponent<Probe>());
        Assert.True(o.IsAlive());
    }
}
