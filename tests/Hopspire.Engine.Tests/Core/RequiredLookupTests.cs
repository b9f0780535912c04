/*
 * Checks the lookups that must succeed: Require on transforms, the world and resources, and Get
 * for services. The constructor builds a world with a small tree, one text resource and a logger
 * that keeps its errors. One test compares found parts with what the optional lookups return. The
 * other runs each kind of failed lookup and checks both the exception and the log line.
 */
using Hopspire.Engine.Platform;
using Hopspire.Engine.Tests.Platform;
using Hopspire.Engine.UI;
using Microsoft.Extensions.Logging;

namespace Hopspire.Engine.Tests.Core;

public sealed class RequiredLookupTests : IDisposable
{
    private readonly StoreFixture.ListLogger _log = new();
    private readonly World _world;
    private readonly GameObject _main;

    /// <summary>
    /// xUnit makes a new instance for each test case, so every case starts with a fresh world and
    /// an empty log.
    /// </summary>
    public RequiredLookupTests()
    {
        _world = new World(new HeadlessPlatformServices(Path.GetTempPath()), new OneLogger(_log));
        _world.Scenes.Register("Test", _ => { });
        _main = new GameObject(_world, "Main");
        var uis = new GameObject("UIs", _main.Transform);
        new GameObject("Txt_Floor", uis.Transform).AddComponent<Text>();
        _world.Resources.Register("Graphics/Text", new TextAsset("t", "x"));
    }

    [Fact]
    public void A_part_that_is_there_is_returned_as_the_optional_lookup_finds_it()
    {
        Assert.Same(_main.Transform.Find("UIs/Txt_Floor"), _main.Transform.Require("UIs/Txt_Floor"));
        Assert.Same(_main.Transform.Find("UIs/Txt_Floor")!.GetComponent<Text>(), _main.Transform.Require<Text>("UIs/Txt_Floor"));
        Assert.Same(_world.Find("Main/UIs"), _world.Require("Main/UIs"));
        Assert.Same(_world.Resources.Load<TextAsset>("Graphics/Text"), _world.Resources.Require<TextAsset>("Graphics/Text"));
        // The service is set in this test's own world only, so the "service" case below still
        // finds none.
        _world.SetService(new Version(1, 2));
        Assert.Equal(new Version(1, 2), _world.Get<Version>());
        Assert.Empty(_log.Errors);
    }

    /// <summary>
    /// The first value picks the lookup and the second is the full message. For a path, the message
    /// names the last object that was reached and the child it lacks: UIs exists, so the first case
    /// blames "Main/UIs", while Canvas is missing at once, so the second blames "Main".
    /// </summary>
    public static TheoryData<string, string> Missing => new()
    {
        { "child", "no \"UIs/Txt_Score\" under \"Main\" (\"Main/UIs\" has no child \"Txt_Score\")" },
        { "first step", "no \"Canvas/Txt_Floor\" under \"Main\" (\"Main\" has no child \"Canvas\")" },
        { "component", "no Button on \"Main/UIs/Txt_Floor\"" },
        { "scene object", "no active \"Camera\" in the scenes Untitled, DontDestroyOnLoad" },
        { "service", "the world holds no System.Version" },
        { "resource", "no resource registered at \"Graphics/None\"" },
        { "resource type", "the resource \"Graphics/Text\" holds no Texture2D" },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_missing_part_throws_and_logs_its_whole_path_and_what_was_looked_for(string lookup, string expected)
    {
        // The last arm is the default and serves "resource type". A new label without an arm of
        // its own would silently run the Texture2D lookup.
        Action act = lookup switch
        {
            "child" => () => _main.Transform.Require("UIs/Txt_Score"),
            "first step" => () => _main.Transform.Require<Text>("Canvas/Txt_Floor"),
            "component" => () => _main.Transform.Require<Button>("UIs/Txt_Floor"),
            "scene object" => () => _world.Require("Camera"),
            "service" => () => _world.Get<Version>(),
            "resource" => () => _world.Resources.Require<TextAsset>("Graphics/None"),
            _ => () => _world.Resources.Require<Texture2D>("Graphics/Text"),
        };

        var thrown = Assert.Throws<RequiredLookupException>(act);
        Assert.Equal(expected, thrown.Message);
        // Comparing the whole list also proves that the failure is logged once and not repeated on
        // the way out.
        Assert.Equal(["Required lookup failed: " + expected], _log.Errors);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Hands the same logger to every category, so an error logged anywhere in the world reaches
    /// the one list.
    /// </summary>
    private sealed class OneLogger(ILogger logger) : ILoggerFactory
    {
        public ILogger CreateLogger(string categoryName) => logger;

        public void AddProvider(ILoggerProvider provider)
        {
        }

        public void Dispose()
        {
        }
    }
}
