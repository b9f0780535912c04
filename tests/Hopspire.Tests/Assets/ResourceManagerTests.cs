/*
 * Checks the keyed cache in front of the world's resources. A key remembers its first result, even
 * a failed one, until it is unloaded, and single assets and folders are held separately.
 * Asynchronous loads finish when the game steps a frame, so tests look at the cache before and
 * after Step. The constructor registers two finished assets and one made by a counting factory,
 * which reveals repeated loads.
 */
using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.Tests.Assets;

public sealed class ResourceManagerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly ResourceManager _cache;
    /// <summary>
    /// Counts the runs of the floor's factory; xUnit's new instance per test starts it at zero.
    /// </summary>
    private int _floorLoads;

    public ResourceManagerTests()
    {
        _game.World.Resources.Register("Graphics/A", new TextAsset("A", "a"));
        _game.World.Resources.Register("Graphics/B", new TextAsset("B", "b"));
        _game.World.Resources.Register("Graphics/Floor", _ =>
        {
            _floorLoads++;
            return new TextAsset("Floor", "f");
        });
        _cache = new GameObject(_game.World, "Resources").AddComponent<ResourceManager>();
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_key_is_loaded_once_whatever_path_comes_later()
    {
        var a = _cache.Load("KEY", "Graphics/A");
        Assert.Equal("A", a!.Name);
        Assert.Same(a, _cache.Load("KEY", "Graphics/B"));
        Assert.Same(a, _cache.Load<TextAsset>("KEY", "Graphics/B"));
        Assert.True(_cache.IsLoad("KEY"));
    }

    [Fact]
    public void A_failed_load_stays_null_until_the_key_is_unloaded()
    {
        Assert.Null(_cache.Load("KEY", "Graphics/Missing"));
        // The path is valid this time, but the key still holds the earlier failure.
        Assert.Null(_cache.Load("KEY", "Graphics/A"));
        Assert.False(_cache.IsLoad("KEY"));

        _cache.Unload("KEY");
        Assert.Equal("A", _cache.Load("KEY", "Graphics/A")!.Name);
    }

    [Fact]
    public void Single_and_folder_entries_are_separate_key_spaces()
    {
        _cache.Load("KEY", "Graphics/A");
        // The folder holds A, B and Floor, so the array has 3 entries.
        Assert.Equal(2, _cache.LoadAll("KEY", "Graphics")!.Length - 1);
        Assert.Null(_cache.LoadAll("NONE", "Nowhere"));

        _cache.Unloads("KEY");
        Assert.NotNull(_cache.GetResource("KEY"));
        Assert.Null(_cache.GetResources("KEY"));
        _cache.Unload("NEVER");
        // Add does not replace an entry that is already there, so A must remain.
        _cache.Add("KEY", new TextAsset("Other", "o"));
        Assert.Equal("A", _cache.GetResource("KEY")!.Name);
    }

    [Theory]
    [InlineData("NEVER", "was never loaded")]
    [InlineData("LOADING", "is still loading")]
    [InlineData("FAILED", "loaded nothing")]
    [InlineData("TEXT", "holds a TextAsset")]
    public void A_required_key_that_holds_no_asset_of_the_type_throws_saying_why(string key, string why)
    {
        // No frame is stepped in this test, so this key is still pending when it is required.
        _cache.LoadAsync("LOADING", "Graphics/Floor");
        _cache.Load("FAILED", "Graphics/Nowhere");
        _cache.Load("TEXT", "Graphics/A");

        var thrown = Assert.Throws<RequiredLookupException>(() => _cache.Require<GameObject>(key));
        Assert.Equal($"the resource cache key \"{key}\" {why}, not a GameObject", thrown.Message);
        Assert.Same(_cache.GetResource("TEXT"), _cache.Require<TextAsset>("TEXT"));
    }

    [Fact]
    public void An_asynchronous_load_arrives_in_a_later_frame()
    {
        _cache.LoadAsync("FLOOR", "Graphics/Floor");
        // A direct load during a pending one returns null and starts nothing, which the count of 1
        // below confirms.
        Assert.Null(_cache.Load("FLOOR", "Graphics/Floor"));
        Assert.Null(_cache.GetResource("FLOOR"));
        Assert.False(_cache.IsLoad("FLOOR"));

        _game.Step();
        Assert.Equal("Floor", _cache.GetResource("FLOOR")!.Name);
        Assert.True(_cache.IsLoad("FLOOR"));
        Assert.Equal(1, _floorLoads);
    }

    [Fact]
    public void A_key_unloaded_while_its_load_runs_gets_the_asset_without_a_second_request()
    {
        _cache.LoadAsync("FLOOR", "Graphics/Floor");
        _cache.Unload("FLOOR");
        // The first request is still running, so this call must join it. The asset then arrives
        // under the key although the key was unloaded in between.
        _cache.LoadAsync("FLOOR", "Graphics/Floor");
        _game.Step(2);
        Assert.True(_cache.IsLoad("FLOOR"));
        Assert.Equal(1, _floorLoads);
    }
}
