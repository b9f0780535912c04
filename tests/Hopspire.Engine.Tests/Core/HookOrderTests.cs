/*
 * Checks the order in which a component's lifecycle hooks fire as its object is created, switched
 * on and off, and destroyed. Recorder writes a labelled line for each hook into one static log.
 * The tests cause a change, compare the whole log with the expected lines, and clear it before the
 * next change.
 */
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Core;

public sealed class HookOrderTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by every Recorder and kept between tests, so each test must clear it before it
        /// begins.
        /// </summary>
        public static readonly List<string> Log = new();

        public string Label = "";

        protected internal override void OnCreate() => Log.Add($"{Label}:create");

        protected internal override void OnEnable() => Log.Add($"{Label}:enable");

        protected internal override void OnStart() => Log.Add($"{Label}:start");

        protected internal override void OnUpdate() => Log.Add($"{Label}:update");

        protected internal override void OnLateUpdate() => Log.Add($"{Label}:late");

        protected internal override void OnDisable() => Log.Add($"{Label}:disable");

        protected internal override void OnDestroy() => Log.Add($"{Label}:destroy");
    }

    [Fact]
    public void Creation_activation_and_destruction_fire_hooks_in_order()
    {
        using var t = new TestWorld();
        Recorder.Log.Clear();
        var go = new GameObject(t.World, "a");
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        // Label is set after creation, so the creation and enable hooks logged an empty label.
        Assert.Equal([":create", ":enable"], Recorder.Log);
        Recorder.Log.Clear();

        t.Step();
        Assert.Equal(["a:start", "a:update", "a:late"], Recorder.Log);
        Recorder.Log.Clear();

        go.SetActive(false);
        go.SetActive(true);
        t.Step();
        // The start hook is missing here because it already ran, and switching the object off and
        // on does not repeat it.
        Assert.Equal(["a:disable", "a:enable", "a:update", "a:late"], Recorder.Log);
        Recorder.Log.Clear();

        t.World.Destroy(go);
        // Destroy only marks the object. It still gets the next frame's update and late update,
        // and the disable and destroy hooks follow after those.
        Assert.Empty(Recorder.Log);
        Assert.False(go.IsDestroyed);
        t.Step();
        Assert.Equal(["a:update", "a:late", "a:disable", "a:destroy"], Recorder.Log);
        Assert.True(go.IsDestroyed);
        Assert.True(r.IsDestroyed);
        Assert.Null(t.World.Find("a"));
    }

    [Fact]
    public void Components_of_an_inactive_object_are_created_at_its_first_activation_parents_first()
    {
        using var t = new TestWorld();
        Recorder.Log.Clear();
        var parent = new GameObject(t.World, "p");
        parent.SetActive(false);
        var child = new GameObject("c", parent.Transform);
        // The object is inactive, so no hook has run yet and the label is in place before the
        // first one. The child's component is added before the parent's, which shows that the hook
        // order below comes from the tree and not from the order of adding.
        child.AddComponent<Recorder>().Label = "c";
        parent.AddComponent<Recorder>().Label = "p";
        Assert.Empty(Recorder.Log);

        parent.SetActive(true);
        Assert.Equal(["p:create", "p:enable", "c:create", "c:enable"], Recorder.Log);
        Assert.True(child.ActiveInHierarchy);
    }

    [Fact]
    public void First_frame_hook_runs_once_before_the_first_update_even_when_enabled_later()
    {
        using var t = new TestWorld();
        Recorder.Log.Clear();
        var go = new GameObject(t.World, "a");
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        // The enable hook has already run by now, but the start hook waits for a frame in which
        // the component is enabled.
        r.Enabled = false;
        t.Step(2);
        Assert.DoesNotContain("a:start", Recorder.Log);

        Recorder.Log.Clear();
        r.Enabled = true;
        t.Step(2);
        Assert.Equal(["a:enable", "a:start", "a:update", "a:late", "a:update", "a:late"], Recorder.Log);
    }
}
