/*
 * Compile-time string constants without any logic, which callers pass to the resource loader as
 * they stand or after appending a name or number. Being const, each value is copied into the
 * assemblies that use it, so those must be rebuilt after a change.
 */
namespace Hopspire.Assets;

/// <summary>
/// Every resource path the game loads and the content registers, in one place. Folders end with "/"; a prefix is
/// followed by a number or a name.
/// </summary>
public static class ResourcePaths
{
    // Scenes and overlays
    public const string MainScene = "Scene/Main";
    public const string CommonCanvas = "Graphics/Common/Common_Canvas";
    public const string FadeCanvas = "Graphics/Common/Fade_Canvas";
    public const string TapStar = "Graphics/Common/TapStar";
    public const string MakerLogo = "Graphics/Splash/Logo_Sorabelle";
    public const string SplashSky = "Graphics/Splash/Sky";

    // Sprite sheets and atlases
    public const string Atlases = "Graphics/Atlas/";
    /// <summary>
    /// TitleLogo and Pages spell this folder out again instead of building on it, so moving the
    /// folder means editing them too.
    /// </summary>
    public const string MainGraphics = "Graphics/Main/";
    public const string TitleLogo = "Graphics/Main/Logo/Title_Logo";
    public const string TitleLogoEnglish = "Graphics/Main/Logo/Title_Logo_en";

    // Pages and windows
    public const string Pages = "Graphics/Main/Page/";
    public const string Windows = "Graphics/Window/";
    public const string CommonWindows = "Graphics/Common/Window/";
    public const string CommonNoTitleWindows = "Graphics/Common/Prefab/";

    // Stage
    public const string StageScene = "Graphics/Stage/Scene/Stage";
    public const string StageCamera = "Graphics/Stage/Scene/Camera";
    /// <summary>
    /// Joined directly to its suffix: appending 3 gives "Graphics/Stage/Floor/Floor_3".
    /// </summary>
    public const string FloorPrefix = "Graphics/Stage/Floor/Floor_";
    public const string StartFloor = "Graphics/Stage/Start";
    public const string FloorTexturePrefix = "Graphics/Stage/Floor/Textures/FLOOR_";
    public const string BackdropTexturePrefix = "Graphics/Stage/Background/Textures/BG_";
    public const string Coin = "Graphics/Stage/Other/Coin";
    public const string PlayerCanvas = "Graphics/Stage/Other/PlayerCanvas";
    public const string HighScoreMarker = "Graphics/Stage/HighScore/HighScoreCanvas";
    public const string HighScoreMarkerEnglish = "Graphics/Stage/HighScore/HighScoreCanvas_en";
    public const string Avatars = "Graphics/Stage/Player/";
    public const string PresentBox = "Graphics/Stage/PresentBox";
    public const string StagePhotos = "Graphics/Stage/Photo/";
    public const string Portraits = "Graphics/SS_Frame/";

    // Sound
    public const string Music = "Sound/BGM/";
    /// <summary>
    /// AudioManager.LoadAudioClip adds no separator between path and name, so the final slash
    /// matters: with "Jump" it yields "Sound/SE/Jump".
    /// </summary>
    public const string SoundEffects = "Sound/SE/";
    /// <summary>
    /// AudioManager.Init looks up the groups "BGM" and "SE" in this asset; if either is missing, it
    /// logs an error and carries on.
    /// </summary>
    public const string Mixer = "Sound/KX_AudioMixer";
}
