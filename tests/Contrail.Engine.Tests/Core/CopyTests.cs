/*
 * Pins down what Instantiate does to an object's fields, placement and number. The central test
 * fills one component with each kind of reference and checks which are redirected into the copy,
 * which are duplicated and which are shared. The others cover position and parent, copying an
 * object that is already live, and numbering per world. Worlds come from TestWorlds, and the
 * copies need no frame step before they are inspected.
 */
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;

namespace Contrail.Engine.Tests.Core;

public class CopyTests
{
    [Serializable]
    public sealed class Tuning
    {
        public float Speed = 3f;
    }

    /// <summary>
    /// One field for each case the copier has to tell apart: references inside and outside the
    /// copied hierarchy, containers, plain data, an asset, and a field excluded from copying.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Inside;
        public Holder? Peer;
        public GameObject? Outside;
        public List<int> Numbers = new();
        public GameObject[] Parts = Array.Empty<GameObject>();
        public Tuning Settings = new();
        public Mesh? Model;
        [NonSerialized] public int RuntimeCounter;
        public float Value;
    }

    [Fact]
    public void A_copy_redirects_inner_references_copies_containers_and_data_and_shares_assets_and_outside_objects()
    {
        var host = TestWorlds.Create();
        var w = host.World;
        var outside = w.CreateObject("outside");
        var mesh = new Mesh("m", new System.Numerics.Vector3[3], new Color[3]);
        var template = w.CreateTemplate("t");
        var child = w.CreateTemplate("child", template.Transform);
        var h = template.AddComponent<Holder>();
        // The child carries a holder too, so that Peer is a component reference within the
        // hierarchy and not just an object reference.
        var childHolder = child.AddComponent<Holder>();
        h.Inside = child;
        h.Peer = childHolder;
        h.Outside = outside;
        h.Numbers.Add(7);
        h.Parts = new[] { child };
        h.Model = mesh;
        h.RuntimeCounter = 5;
        h.Value = 2.5f;

        var copy = w.Instantiate(template);
        var ch = copy.GetComponent<Holder>()!;
        var copiedChild = copy.Transform.GetChild(0).GameObject;

        // Inside pointed at the template's child, so the copy must point at its own child;
        // otherwise changes made through the copy would reach the template.
        Assert.Same(copiedChild, ch.Inside);
        Assert.Same(copiedChild.GetComponent<Holder>(), ch.Peer);
        Assert.Same(outside, ch.Outside);
        Assert.Same(mesh, ch.Model);
        Assert.NotSame(h.Numbers, ch.Numbers);
        Assert.Equal(new[] { 7 }, ch.Numbers);
        // The redirection also applies to elements within an array, not only to direct fields.
        Assert.Same(copiedChild, ch.Parts[0]);
        Assert.NotSame(h.Settings, ch.Settings);
        Assert.Equal(3f, ch.Settings.Speed);
        Assert.Equal(2.5f, ch.Value);
        // The template held 5, but a NonSerialized field is left at its default in the copy.
        Assert.Equal(0, ch.RuntimeCounter);

        // Adding to the copy's list must leave the template's with its single 7, which proves the
        // storage is separate.
        ch.Numbers.Add(8);
        Assert.Single(h.Numbers);
    }

    [Fact]
    public void A_copy_is_placed_at_the_position_given_or_under_a_parent_and_keeps_the_template_inactive_flag()
    {
        var host = TestWorlds.Create();
        var w = host.World;
        var template = w.CreateTemplate("t");
        template.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 0);
        // The given position replaces the template's own (1, 2, 0) instead of being added to it.
        var placed = w.Instantiate(template, new System.Numerics.Vector3(5, 6, 0), System.Numerics.Quaternion.Identity);
        Assert.Equal(new System.Numerics.Vector3(5, 6, 0), placed.Transform.Position);

        var parent = w.CreateObject("parent");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        var under = w.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, under.Transform.Parent);
        // Under a parent the template's local position is kept, so the world position is (10, 0,
        // 0) + (1, 2, 0) = (11, 2, 0).
        Assert.Equal(new System.Numerics.Vector3(11, 2, 0), under.Transform.Position);

        template.SetActive(false);
        var inactive = w.Instantiate(template);
        Assert.False(inactive.ActiveInHierarchy);
    }

    [Fact]
    public void A_live_object_can_be_copied_too()
    {
        var host = TestWorlds.Create();
        var w = host.World;
        var live = w.CreateObject("live");
        var h = live.AddComponent<Holder>();
        h.Value = 9f;
        // A step first, so that the source has already been through its first frame when it is
        // copied.
        host.Step();
        var copy = w.Instantiate(live);
        Assert.NotSame(live, copy);
        Assert.Equal(9f, copy.GetComponent<Holder>()!.Value);
        Assert.True(copy.GetComponent<Holder>()!.IsActiveAndEnabled);
    }

    [Fact]
    public void Each_world_numbers_its_objects_from_one_whatever_other_worlds_made()
    {
        var first = TestWorlds.Create().World;
        var a = first.CreateObject("a");
        first.CreateObject("b");
        var second = TestWorlds.Create().World;
        var again = second.CreateObject("a");
        // The first world has already numbered two objects, so a counter shared between worlds
        // would give a different number here.
        Assert.Equal(a.Id, again.Id);
        // Copies draw from the same counter as created objects, so this one gets the very next
        // number.
        Assert.Equal(again.Id + 1, second.Instantiate(again).Id);
    }
}
