using System.Collections.Generic;
using System.Globalization;
using Hopspire.Engine;
using Hopspire.Engine.Platform;
using Hopspire.Engine.UI;

namespace Hopspire;

/// <summary>
/// The persistent start-up component of the boot scene: fits the 3D camera to the 9:16 design, initialises the
/// application through <see cref="GameMain"/>, asks for the start scene and pumps <see cref="GameMain.update"/>
/// every frame for the life of the application.
/// </summary>
public sealed class Boot : Component
{
    public const string CAMERA_3D = "3D_Camera";

    public GameMain.E_SCENE eBootScene = GameMain.E_SCENE.MAIN;

    /// <summary>The on-screen log window of development builds (a child "Text" shows the message).</summary>
    public GameObject? goLog;

    public SystemLanguage editerLanguage = SystemLanguage.Japanese;

    public GameMain? gameMain;

    public float baseWidth = 9.0f;

    public float baseHeight = 16.0f;

    private bool subscribed;

    protected override void OnCreate()
    {
        GameMaster.editerLanguage = editerLanguage;
        if (World.Find(CAMERA_3D)?.GetComponent<Camera>() is { } camera)
        {
            camera.FieldOfView = FitFieldOfView(camera.FieldOfView, World.Screen.Width, World.Screen.Height, baseWidth, baseHeight);
        }

        World.DontDestroyOnLoad(GameObject);
    }

    protected override void OnEnable()
    {
        if (Debug.isDebugBuild && !subscribed)
        {
            World.ExceptionReported += OnException;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        if (subscribed)
        {
            World.ExceptionReported -= OnException;
            subscribed = false;
        }
    }

    protected override void OnStart()
    {
        gameMain = GameMain.getInstance;
        gameMain.init();
        goLog?.SetActive(false);
        StartRoutine("_waitCachingReady", _waitCachingReady());
    }

    protected override void OnUpdate() => gameMain?.update();

    private IEnumerator<Wait> _waitCachingReady()
    {
        gameMain!.changeScene(eBootScene);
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
    public void showLog(string sType, string sMessage, string sStackTrace)
    {
        if (goLog is not null)
        {
            goLog.SetActive(true);
            if (goLog.Transform.Find("Text")?.GetComponent<Text>() is { } text)
            {
                text.Content = string.Format(CultureInfo.InvariantCulture, "=== {0} ==========\n\n{1}\n\n{2}", sType, sMessage, sStackTrace);
            }
        }

        World.Time.TimeScale = 0f;
    }

    private void OnException(Exception ex) => showLog("Exception", ex.Message, ex.StackTrace ?? string.Empty);
}
