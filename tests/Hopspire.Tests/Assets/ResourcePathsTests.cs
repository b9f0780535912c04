/*
 * Checks the path constants in ResourcePaths against the content that GameContent.Register puts
 * into a world. One test expands each constant into concrete paths through PathsByEntry and loads
 * them. The others instantiate pages, windows and the main scene, and look at their IRequiresParts
 * components. xUnit creates a new instance for each test case, so every case has its own game,
 * filled in the constructor and released in Dispose. The theory's paths are gathered statically,
 * without such an instance, so TemplatePaths registers the content in a short-lived game of its
 * own.
 */
using System.Globalization;
using System.Reflection;
using Hopspire.Assets;
using Hopspire.Content;
using Hopspire.Content.Art.Stage;
using Hopspire.Content.Templates;
using Hopspire.Engine;
using Hopspire.Engine.Fonts;
using Hopspire.Flow;
using Hopspire.Gameplay;
using Hopspire.Screens;
using Hopspire.UI;
using Microsoft.Extensions.Logging.Abstractions;

namespace Hopspire.Tests.Assets;

/// <summary>The table of resource paths against the content: every path the game loads is there, every template has its parts.</summary>
public sealed class ResourcePathsTests : IDisposable
{
    private readonly TestGame _game = new();

    /// <summary>
    /// Fonts and screen size are set before registration, so they are in place when content is
    /// registered and later built.
    /// </summary>
    public ResourcePathsTests()
    {
        World.UI.Fonts = new FontLibrary(NullLogger.Instance, new FontSources());
        World.Screen.SetSize(640, 1136);
        GameContent.Register(World);
    }

    private World World => _game.World;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Both ends are included: first 0 and last 3 give four names, prefix0 to prefix3. A last of
    /// first - 1 gives none, and anything lower makes Enumerable.Range throw.
    /// </summary>
    private static IEnumerable<string> Numbered(string prefix, int first, int last) =>
        Enumerable.Range(first, last - first + 1).Select(n => prefix + n.ToString(CultureInfo.InvariantCulture));

    /// <summary>Each entry of the table with the paths the game makes of it: the entry itself, or the names it loads under a folder or prefix.</summary>
    private static Dictionary<string, IEnumerable<string>> PathsByEntry()
    {
        // Taken from the stage buttons, so adding a button also demands a floor texture, a
        // backdrop and a photo for it.
        var stages = StageSelectWindow.StageButtons.Length;
        // The highest index, not a count: avatars are numbered from 0, stages from 1.
        var avatars = GameConstants.AvatarCount - 1;
        return new Dictionary<string, IEnumerable<string>>(StringComparer.Ordinal)
        {
            [ResourcePaths.Atlases] = [ResourcePaths.Atlases + GameConstants.TextureNumber, ResourcePaths.Atlases + CommonWindow.CommonSheet],
            [ResourcePaths.Pages] = MainScene.PageName.Concat(MainScene.PageNameEnglish).Where(p => p.Name.Length > 0).Select(p => ResourcePaths.Pages + p.Name).Distinct(),
            [ResourcePaths.Windows] = new[]
            {
                WindowNames.Privacy, WindowNames.Credit, WindowNames.CreditEnglish, WindowNames.StageSelect, WindowNames.StageSelectEnglish,
                WindowNames.Leaderboard, WindowNames.LeaderboardEnglish, WindowNames.Result, WindowNames.ResultEnglish,
                WindowNames.ShutDown, WindowNames.ShutDownEnglish,
            }.Select(n => ResourcePaths.Windows + n),
            [ResourcePaths.CommonWindows] = Enumerable.Range(1, 3).Select(b => ResourcePaths.CommonWindows + WindowNames.Common(b)),
            [ResourcePaths.CommonNoTitleWindows] = Enumerable.Range(1, 3).Select(b => ResourcePaths.CommonNoTitleWindows + WindowNames.CommonNoTitle(b)),
            [ResourcePaths.FloorPrefix] = Numbered(ResourcePaths.FloorPrefix, 1, FloorTemplates.KindCount),
            [ResourcePaths.FloorTexturePrefix] = Numbered(ResourcePaths.FloorTexturePrefix, 1, stages),
            [ResourcePaths.BackdropTexturePrefix] = Numbered(ResourcePaths.BackdropTexturePrefix, 1, stages),
            [ResourcePaths.Avatars] = Numbered(ResourcePaths.Avatars, 0, avatars),
            [ResourcePaths.Portraits] = Numbered(ResourcePaths.Portraits + ShareFrame.PortraitPrefix, 0, avatars),
            [ResourcePaths.StagePhotos] = Enumerable.Range(1, stages).Select(StagePhotos.Path),
            [ResourcePaths.Music] = [ResourcePaths.Music + GameConstants.BgmMain],
            [ResourcePaths.SoundEffects] = GameMain.SystemEffects.Select(e => ResourcePaths.SoundEffects + e),
        };
    }

    [Fact]
    public void Every_path_the_game_loads_is_registered_and_builds()
    {
        // IsLiteral keeps const fields only, so a new const is tested without being listed here,
        // while a static readonly field is passed over. The cast requires each const to be a
        // string.
        var entries = typeof(ResourcePaths).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!).ToList();
        var composed = PathsByEntry();
        var missing = new List<string>();
        foreach (var entry in entries)
        {
            // An entry ending in "/" is a folder, one ending in "_" a prefix; only the content fills them.
            var paths = composed.TryGetValue(entry, out var names) ? names.ToList()
                : entry.EndsWith('/') || entry.EndsWith('_') ? World.Resources.Paths.Where(p => p.StartsWith(entry, StringComparison.Ordinal)).ToList()
                : [entry];
            // Without this check an empty folder would pass, since there would be nothing to load
            // and fail.
            if (paths.Count == 0)
            {
                missing.Add(entry + " (nothing under it)");
            }

            // Failures are collected rather than asserted one by one, so a single run names every
            // missing path.
            missing.AddRange(paths.Where(p => World.Resources.Load(p) is null));
        }

        // The first argument is the superset: each key of PathsByEntry must still be a constant of
        // the table.
        Assert.Subset(entries.ToHashSet(StringComparer.Ordinal), composed.Keys.ToHashSet(StringComparer.Ordinal));
        Assert.Empty(missing);
        // A load can return an object although the world counted an exception, so non-null results
        // alone don't settle it.
        Assert.Equal(0, World.ExceptionCount);
    }

    public static TheoryData<string> Templates() => new(TemplatePaths());

    private static List<string> TemplatePaths()
    {
        using var game = new TestGame();
        GameContent.Register(game.World);
        // The main scene is appended because the filter selects only pages and windows. Ordinal
        // sorting keeps the order of cases stable.
        return [.. game.World.Resources.Paths.Where(IsPageOrWindow).Append(ResourcePaths.MainScene).Order(StringComparer.Ordinal)];
    }

    private static bool IsPageOrWindow(string path) =>
        path.StartsWith(ResourcePaths.Pages, StringComparison.Ordinal) || path.StartsWith(ResourcePaths.Windows, StringComparison.Ordinal)
        || path.StartsWith(ResourcePaths.CommonWindows, StringComparison.Ordinal) || path.StartsWith(ResourcePaths.CommonNoTitleWindows, StringComparison.Ordinal);

    /// <summary>A copy under an inactive holder: made as the game makes it, with no hook run, so only the tree is checked.</summary>
    private List<IRequiresParts> Instantiate(string path)
    {
        // The holder must be inactive before the copy is parented to it, or the copy would start
        // out active.
        var holder = new GameObject(World, "Holder");
        holder.SetActive(false);
        var copy = World.Instantiate(World.Resources.Require<GameObject>(path), holder.Transform);
        // The whole copy sits under an inactive holder, so a search without includeInactive would
        // leave the test nothing to check.
        return [.. copy.GetComponentsInChildren<IRequiresParts>(includeInactive: true)];
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void A_page_or_window_copy_has_every_part_its_code_requires(string path)
    {
        foreach (var part in Instantiate(path))
        {
            part.RequireParts();
        }

        // The verdict is read from the game's error log, as the loop takes no result from
        // RequireParts.
        Assert.Empty(_game.Logs.Errors);
    }

    [Fact]
    public void Every_component_that_requires_parts_comes_with_a_page_window_or_the_main_scene()
    {
        // GetType gives the concrete class, so a component counts only if some template really
        // carries it.
        var checkedTypes = TemplatePaths().SelectMany(Instantiate).Select(p => p.GetType()).ToHashSet();
        var declared = typeof(IRequiresParts).Assembly.GetTypes().Where(t => t.IsClass && typeof(IRequiresParts).IsAssignableFrom(t));
        Assert.Equal(declared.OrderBy(t => t.Name), checkedTypes.OrderBy(t => t.Name));
    }
}
