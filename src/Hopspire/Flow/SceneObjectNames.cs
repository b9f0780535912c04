namespace Hopspire.Flow;

/// <summary>The names of the objects that carry the scene controllers; other parts find them by these names.</summary>
public static class SceneObjectNames
{
    public const string Boot = "Boot";
    public const string Splash = "Splash";
    public const string Main = "Main";
    public const string TemplateScene = "TemplateScene";
}
