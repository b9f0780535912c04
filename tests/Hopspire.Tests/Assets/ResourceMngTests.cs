/*
 * Checks GS_ResourceMng, which caches assets by key over the world's resource registry. The first
 * load decides what a key holds, whatever path is given later, and only unloading makes it load
 * again. Single assets and folder arrays live under separate keys, so clearing one leaves the
 * other. Asynchronous requests need a stepped frame to complete, and the floor's counting factory
 * shows how many really ran.
 */
using Hopspire.Engine;

namespace Hopspire.Tests.Assets;

public sealed class ResourceMngTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly GS_ResourceMng cache;
    private int floorLoads;

    public ResourceMngTests()
    {
        game.World.Resources.Register("Graphics/A", new TextAsset("A", "a"));
        game.World.Resources.Register("Graphics/B", new TextAsset("B", "b"));
        game.World.Resources.Register("Graphics/Floor", _ =>
        {
            floorLoads++;
            return new TextAsset("Floor", "f");
        });
        cache = new GameObject("Resources").AddComponent<GS_ResourceMng>();
    }

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_key_is_loaded_once_whatever_path_comes_later()
    {
        var a = cache.load("KEY", "Graphics/A");
        Assert.Equal("A", a!.Name);
        Assert.Same(a, cache.load("KEY", "Graphics/B"));
        Assert.Same(a, cache.load<TextAsset>("KEY", "Graphics/B"));
        Assert.True(cache.isLoad("KEY"));
    }

    [Fact]
    public void A_failed_load_stays_null_until_the_key_is_unloaded()
    {
        Assert.Null(cache.load("KEY", "Graphics/Missing"));
        // A null result is kept like any other, so a good path does not help before unload.
        Assert.Null(cache.load("KEY", "Graphics/A"));
        Assert.False(cache.isLoad("KEY"));

        cache.unload("KEY");
        Assert.Equal("A", cache.load("KEY", "Graphics/A")!.Name);
    }

    [Fact]
    public void Single_and_folder_entries_are_separate_key_spaces()
    {
        cache.load("KEY", "Graphics/A");
        Assert.Equal(2, cache.loadAll("KEY", "Graphics")!.Length - 1);
        Assert.Null(cache.loadAll("NONE", "Nowhere"));

        cache.unloads("KEY");
        Assert.NotNull(cache.getResource("KEY"));
        Assert.Null(cache.getResources("KEY"));
        // Unloading an unknown key must pass without an exception.
        cache.unload("NEVER");
        cache.add("KEY", new TextAsset("Other", "o"));
        // Still A: add leaves an occupied key alone.
        Assert.Equal("A", cache.getResource("KEY")!.Name);
    }

    [Fact]
    public void An_asynchronous_load_arrives_in_a_later_frame()
    {
        cache.loadAsync("FLOOR", "Graphics/Floor");
        // While the request is pending, load gives null instead of loading at once.
        Assert.Null(cache.load("FLOOR", "Graphics/Floor"));
        Assert.Null(cache.getResource("FLOOR"));
        Assert.False(cache.isLoad("FLOOR"));

        game.Step();
        Assert.Equal("Floor", cache.getResource("FLOOR")!.Name);
        Assert.True(cache.isLoad("FLOOR"));
        Assert.Equal(1, floorLoads);
    }

    [Fact]
    public void A_key_unloaded_while_its_load_runs_gets_the_asset_without_a_second_request()
    {
        cache.loadAsync("FLOOR", "Graphics/Floor");
        cache.unload("FLOOR");
        cache.loadAsync("FLOOR", "Graphics/Floor");
        // Two frames leave room for a second request to run, so a count of 1 shows that none was
        // made.
        game.Step(2);
        Assert.True(cache.isLoad("FLOOR"));
        Assert.Equal(1, floorLoads);
    }
}
