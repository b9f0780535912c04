using System.Collections.Generic;
using System.Globalization;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;
using Hopspire.Services;

namespace Hopspire.Flow;

/// <summary>
/// The persistent start-up component of the boot scene: fits the 3D camera to the 9:16 design, initialises the
/// application through <see cref="GameMain"/>, asks for the start scene and pumps <see cref="GameMain.Update"/>
/// every frame for the life of the application.
/// </summary>
public sealed class Boot : Component
{
    public const string Camera3D = "3D_Camera";

    /// <summary>The log window's panel and the text on it; <see cref="LogText"/> is the text's path under <see cref="Log"/>.</summary>
    public const string LogPanel = "Panel";
    public const string LogTextName = "Text";
    public const string LogText = LogPanel + "/" + LogTextName;

    public GameMain.SceneId BootScene { get; set; } = GameMain.SceneId.Main;

    /// <summary>The on-screen log window of development builds (its <see cref="LogText"/> shows the message).</summary>
    public GameObject? Log { get; set; }

    public SystemLanguage EditorLanguage { get; set; } = SystemLanguage.Japanese;

    public GameMain? GameFlow { get; set; }

    public float BaseWidth { get; set; } = 9.0f;

    public float BaseHeight { get; set; } = 16.0f;

    private bool _subscribed;

    protected override void OnCreate()
    {
        GameMaster.Of(World).EditorLanguage = EditorLanguage;
        var camera = World.Require(Camera3D).RequireComponent<Camera>();
        camera.FieldOfView = FitFieldOfView(camera.FieldOfView, World.Screen.Width, World.Screen.Height, BaseWidth, BaseHeight);

        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        if (Debug.IsDebugBuild && !_subscribed)
        {
            World.ExceptionReported += OnException;
            _subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (_subscribed)
        {
            World.ExceptionReported -= OnException;
            _subscribed = false;
        }
    }

    protected override void OnStart()
    {
        GameFlow = World.Get<GameMain>();
        GameFlow.Init();
        Log?.SetActive(false);
        StartRoutine("_waitCachingReady", WaitCachingReady());
    }

    protected override void OnUpdate() => GameFlow?.Update();

    private IEnumerator<Wait> WaitCachingReady()
    {
        GameFlow!.ChangeScene(BootScene);
        yield break;
    }

    /// <summary>
    /// The vertical field of view that keeps the 9:16 design width in view: a screen narrower than the design widens
    /// it, a wider one keeps <paramref name="fieldOfView"/>.
    /// </summary>
    public static float FitFieldOfView(float fieldOfView, int screenWidth, int screenHeight, float baseWidth, float baseHeight)
    {
        var ratio = MathF.Max(1f, screenHeight / baseHeight * (baseWidth / Math.Max(1, screenWidth)));
        var half = fieldOfView * 0.5f * MathF.PI / 180f;
        return 2f * MathF.Atan(ratio * MathF.Tan(half)) * 180f / MathF.PI;
    }

    /// <summary>
    /// Development builds: an error or exception shows the log window (when there is one) and freezes game time, so
    /// the state that led to it stays on screen.
    /// </summary>
    public void ShowLog(string type, string message, string stackTrace)
    {
        if (Log is not null)
        {
            Log.SetActive(true);
            Log.Transform.Require<Text>(LogText).Content = string.Format(CultureInfo.InvariantCulture, "=== {0} ==========\n\n{1}\n\n{2}", type, message, stackTrace);
        }

        World.Time.TimeScale = 0f;
    }

    private void OnException(Exception ex) => ShowLog("Exception", ex.Message, ex.StackTrace ?? string.Empty);
}
