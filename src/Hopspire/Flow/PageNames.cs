using Hopspire.Assets;

namespace Hopspire.Flow;

/// <summary>
/// The page names: a page's key, which its object takes while it is shown, and the names of its templates under
/// <see cref="ResourcePaths.Pages"/>.
/// </summary>
public static class PageNames
{
    public const string Title = "Title";
    public const string TitleEnglish = "Title_en";
    public const string Game = "Game";
    public const string GameEnglish = "Game_en";
    public const string Result = "Result";
}
