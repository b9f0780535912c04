/*
 * Checks what Instantiate copies from a template tree. Holder has fields of several kinds:
 * references into the tree and out of it, lists, and a delegate. The tests fill these on a
 * template, make copies, and check that each copy points at its own parts and shares no list with
 * the others. Holder's counter tells which objects have had their creation hook run.
 */
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Core;

public sealed class TemplateCopyTests
{
    private sealed class Holder : Component
    {
        public GameObject? Target;
        public Holder? Peer;
        public Component? Outside;
        public List<GameObject> Items = new();
        public List<float> Speeds = new();
        public Action? Callback;
        public int Created;

        protected internal override void OnCreate() => Created++;

        /// <summary>
        /// Adds 100 where creation adds 1, so one number shows both: 101 means created once and
        /// pinged once.
        /// </summary>
        public void Ping() => Created += 100;
    }

    [Fact]
    public void A_copy_is_a_fresh_tree_with_references_wired_inside_it_and_outside_ones_kept()
    {
        using var t = new TestWorld();
        var outside = new GameObject(t.World, "outside").AddComponent<Holder>();
        var template = GameObject.CreateTemplate(t.World, "Floor");
        var part = new GameObject("Part", template.Transform);
        var holder = template.AddComponent<Holder>();
        var partHolder = part.AddComponent<Holder>();
        holder.Target = part;
        holder.Peer = partHolder;
        holder.Outside = outside;
        holder.Items.Add(part);
        holder.Speeds.AddRange([1f, 2f]);
        holder.Callback = partHolder.Ping;
        // Creation hooks do not run on a template, although its components can already be filled
        // in.
        Assert.Equal(0, holder.Created);

        var a = t.World.Instantiate(template);
        var b = t.World.Instantiate(template);
        var ha = a.GetComponent<Holder>()!;
        var hb = b.GetComponent<Holder>()!;

        Assert.Equal(1, ha.Created);
        Assert.Equal(0, holder.Created);
        // The reference to the template's part now points to the part with the same place in the
        // copy.
        Assert.Same(a.Transform.Find("Part")!.GameObject, ha.Target);
        Assert.Same(ha.Target!.GetComponent<Holder>(), ha.Peer);
        Assert.Same(outside, ha.Outside);
        Assert.Same(ha.Target, ha.Items[0]);
        // The list itself is copied, so clearing the one in the first copy leaves the second copy
        // and the template with both values.
        Assert.NotSame(holder.Speeds, ha.Speeds);
        ha.Speeds.Clear();
        Assert.Equal([1f, 2f], hb.Speeds);
        Assert.Equal([1f, 2f], holder.Speeds);

        // The delegate was bound to the template's part. In the copy it calls the copy's own part,
        // so neither the second copy nor the template is touched.
        ha.Callback!();
        Assert.Equal(101, ha.Peer!.Created);
        Assert.Equal(1, hb.Peer!.Created);
        Assert.Equal(0, partHolder.Created);
        Assert.NotEqual(template.InstanceId, a.InstanceId);
        Assert.NotEqual(a.InstanceId, b.InstanceId);
        Assert.True(template.IsTemplate);
        Assert.False(a.IsTemplate);
        // Passes when the lookup gives nothing or an object that is not a template. It fails only
        // if a template can be found by name.
        Assert.Null(t.World.Find("Floor") is { IsTemplate: true } ? template : null);
    }

    [Fact]
    public void Copies_of_an_inactive_template_child_stay_inactive_until_activated()
    {
        using var t = new TestWorld();
        var template = GameObject.CreateTemplate(t.World, "T");
        var child = new GameObject("C", template.Transform);
        child.SetActive(false);
        var h = child.AddComponent<Holder>();
        var copy = t.World.Instantiate(template);
        var copied = copy.Transform.Find("C")!.GameObject;
        Assert.False(copied.ActiveInHierarchy);
        Assert.Equal(0, copied.GetComponent<Holder>()!.Created);
        copied.SetActive(true);
        // The creation hook was put off until this activation, as for any object that starts
        // inactive.
        Assert.Equal(1, copied.GetComponent<Holder>()!.Created);
        Assert.Equal(0, h.Created);
    }
}
