namespace Hopspire.Gameplay;

/// <summary>The names of the stage's objects in the main scene; the templates make them and the game finds them by these names.</summary>
public static class StageObjectNames
{
    /// <summary>The tower's root, child of the main scene's controller.</summary>
    public const string Stage = "Stage";

    /// <summary>The wave rising under the tower, child of <see cref="Stage"/>.</summary>
    public const string Wave = "Wave";

    /// <summary>The chase rig holding the lens, the light and the <see cref="Background"/>.</summary>
    public const string Camera = "Camera";

    /// <summary>The turning backdrop pillar.</summary>
    public const string Background = "Background";
}
