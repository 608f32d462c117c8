/*
 * Compares the world's registry of probes with what Objects.FindAll returns, which serves as the
 * reference. One theory applies a single change to a small parent and child and compares the two
 * as sets. The other tests cover a registry read in the middle of a scene build and the order in
 * which members are listed. Members and Labels turn the results into lists that can be compared.
 */
using Vellowick.Engine;

namespace Vellowick.Engine.Tests.Core;

/// <summary>Registries hold what a search would find enabled, without searching, and list it in find order when asked.</summary>
public class RegistryTests : EngineTest
{
    /// <summary>
    /// Apply receives the parent object, its child and the child's probe, in that order. ToString
    /// gives the bare name, so a theory case is shown by what it does.
    /// </summary>
    public sealed record Step(string Name, Action<SceneObject, SceneObject, Probe> Apply)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Step> Steps() =>
    [
        new("adding a component", (a, _, _) => AddProbe(a, "new")),
        new("disabling a component", (_, _, p) => p.Enabled = false),
        new("disabling and enabling it again", (_, _, p) =>
        {
            p.Enabled = false;
            p.Enabled = true;
        }),
        new("deactivating the parent", (a, _, _) => a.SetActive(false)),
        new("reactivating the parent", (a, _, _) =>
        {
            a.SetActive(false);
            a.SetActive(true);
        }),
        new("destroying the child at once", (_, b, _) => Objects.DestroyImmediate(b)),
        new("destroying the parent at the end of the frame", (a, _, _) => Objects.Destroy(a)),
        new("destroying only the component", (_, _, p) => Objects.DestroyImmediate(p)),
        new("copying the parent", (a, _, _) => Objects.Instantiate(a)),
        new("moving the child under an inactive object", (_, b, _) =>
        {
            var off = new SceneObject("off");
            off.SetActive(false);
            b.Transform.SetParent(off.Transform);
        }),
    ];

    [Theory]
    [MemberData(nameof(Steps))]
    public void The_registry_holds_exactly_the_enabled_components_of_active_objects(Step step)
    {
        var a = new SceneObject("a");
        AddProbe(a, "a");
        var b = a.CreateChild("b");
        var probe = AddProbe(b, "b");
        var registry = Host.World.Registry<Probe>();

        step.Apply(a, b, probe);
        // One frame is needed because Destroy only takes effect at its end; the other changes are
        // compared after the same frame.
        Host.Step();

        // Inactive probes are searched too and then filtered, so the expected set rests on
        // IsActiveAndEnabled and not on the search's own idea of active. Sets are compared because
        // order is tested separately.
        var found = Objects.FindAll<Probe>(includeInactive: true).Where(p => p.IsActiveAndEnabled).ToHashSet();
        Assert.Equal(found, Members(registry).ToHashSet());
    }

    [Fact]
    public void A_registry_made_while_a_scene_builds_sees_its_components_once_their_hooks_ran()
    {
        var counts = new List<int>();
        Host.World.RegisterScene("S", _ =>
        {
            AddProbe(new SceneObject("s"), "s");
            // Counted inside the build callback, where the probe exists but its hooks have not
            // run, hence 0 here and 1 after the load.
            counts.Add(Host.World.Registry<Probe>().Count);
        });

        Host.LoadScene("S");

        Assert.Equal([0], counts);
        Assert.Equal(1, Host.World.Registry<Probe>().Count);
    }

    [Fact]
    public void In_find_order_the_registry_lists_its_members_as_a_search_does()
    {
        Host.World.RegisterScene("Second", _ =>
        {
            // The child gets its probe before the root does, here and below, so the order of
            // adding differs from the find order and cannot pass for it.
            var r = new SceneObject("second root");
            AddProbe(r.CreateChild("x"), "x");
            AddProbe(r, "r");
        });
        var first = new SceneObject("first");
        var c1 = first.CreateChild("c1");
        var c2 = first.CreateChild("c2");
        AddProbe(c2, "c2");
        AddProbe(c1.CreateChild("deep"), "deep");
        AddProbe(first, "first");
        var kept = new SceneObject("kept");
        AddProbe(kept, "kept");
        Objects.KeepAcrossLoads(kept);
        Host.World.LoadSceneNow("Second", LoadSceneMode.Additive);
        var registry = Host.World.Registry<Probe>();

        Assert.Equal(Labels(Objects.FindAll<Probe>()), Labels(Members(registry.InFindOrder())));

        // Reordering siblings and making c1 a root change the find order without adding or
        // removing a probe, so a list sorted earlier has to be sorted again.
        c2.Transform.SetAsFirstSibling();
        c1.Transform.SetParent(null);
        Assert.Equal(Labels(Objects.FindAll<Probe>()), Labels(Members(registry.InFindOrder())));
        // The plain listing is expected to keep the order that InFindOrder has just set. The kept
        // object leads, c1 now follows "first" as a root and brings "deep" with it, and the second
        // scene comes last.
        Assert.Equal(["kept", "first", "c2", "deep", "r", "x"], Labels(Members(registry)));
    }

    private static List<Probe> Members(ComponentRegistry<Probe> registry)
    {
        var list = new List<Probe>();
        foreach (var p in registry)
            list.Add(p);
        return list;
    }

    private static List<string> Labels(IEnumerable<Probe> probes) => probes.Select(p => p.Label).ToList();
}
