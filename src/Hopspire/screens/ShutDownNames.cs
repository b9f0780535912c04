namespace Hopspire;

/// <summary>The quit confirmation the pages open on the back key: its window names and where the templates are.</summary>
public static class ShutDownNames
{
    public const string PATH = "Graphics/Window/";
    public const string JP = "Win_ShutDown_jp";
    public const string EN = "Win_ShutDown_en";
}
