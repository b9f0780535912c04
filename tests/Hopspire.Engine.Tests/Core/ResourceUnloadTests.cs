/*
 * Checks the cache behind resource loading: a registered factory runs on the first load, its
 * result is reused until it is unloaded, and the next load runs the factory again.
 */
using Hopspire.Engine;

namespace Hopspire.Engine.Tests.Core;

public sealed class ResourceUnloadTests
{
    [Fact]
    public void An_unloaded_asset_is_built_again_on_the_next_load()
    {
        using var t = new TestWorld();
        var builds = 0;
        t.World.Resources.Register("A/x", _ =>
        {
            builds++;
            return new TextAsset("x", "text");
        });

        var first = t.World.Resources.Load("A/x")!;
        Assert.Same(first, t.World.Resources.Load("A/x"));
        Assert.True(t.World.Resources.Unload(first));
        // Unload returns true only for an asset that is loaded at that moment, so a repeat or a
        // stranger gives false.
        Assert.False(t.World.Resources.Unload(first));
        Assert.False(t.World.Resources.Unload(new TextAsset("y", "not loaded here")));

        var second = t.World.Resources.Load("A/x");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.Equal(2, builds);
    }
}
