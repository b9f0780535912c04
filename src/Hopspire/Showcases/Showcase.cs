using Hopspire.Engine;

namespace Hopspire.Showcases;

/// <summary>
/// A small scene that shows one piece of the game on its own, for looking at it and for tests.
/// A tour lists the frames at which the scene shows each of its demos, so a screenshot at a chosen frame shows a chosen demo.
/// </summary>
public sealed record Showcase(string Name, string Summary, Action<World> Build)
{
    public IReadOnlyList<(int Frame, string Demo)> Tour { get; init; } = [];
}

/// <summary>The showcase scenes by name.</summary>
public static class ShowcaseCatalog
{
    private static readonly List<Showcase> All =
    [
        EngineShowcase.Definition,
        UiKitShowcase.Definition,
        UiShowcase.Definition,
        AvatarShowcase.Definition,
        StageArtShowcase.Definition,
        AdsShowcase.Definition,
        ClimbShowcase.Definition,
        FloorShowcase.Definition,
        TitleShowcase.Definition,
    ];

    public static IReadOnlyList<Showcase> List => All;

    public static Showcase? Find(string name) => All.Find(s => string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase));

    /// <summary>The text that "--scene list" prints.</summary>
    public static string Describe()
    {
        var lines = new List<string>();
        foreach (var s in All)
        {
            lines.Add($"{s.Name,-10} {s.Summary}");
            foreach (var (frame, demo) in s.Tour)
            {
                lines.Add($"{"",-10}   frame {frame,5}: {demo}");
            }
        }

        return string.Join(Environment.NewLine, lines);
    }
}
