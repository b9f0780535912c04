/*
 * Moves one phase per update from SETUP to PLAY, then idles there until ePhase is set to FADE_OUT,
 * which requests eNextScene through GameMain.
 */
namespace Hopspire;

/// <summary>A skeleton scene controller: it fades in, plays, and leaves for <see cref="eNextScene"/> once set to FADE_OUT.</summary>
public sealed class TemplateScene : SceneBase
{
    public enum E_PHASE
    {
        SETUP = 0,
        FADE_IN = 1,
        PLAY = 2,
        FADE_OUT = 3,
        MAX = 4,
    }

    public E_PHASE ePhase = E_PHASE.SETUP;
    public GameMain.E_SCENE eNextScene = GameMain.E_SCENE.MAIN;

    /// <summary>
    /// The phase stays FADE_OUT while the scene change runs, possibly over several frames; this
    /// flag keeps it to one request.
    /// </summary>
    private bool left;

    protected override void OnCreate()
    {
        ePhase = E_PHASE.SETUP;
        // Overwrites any earlier value, so choose another target after creation.
        eNextScene = GameMain.E_SCENE.MAIN;
        setup(SceneObjectNames.TemplateScene);
    }

    protected override void OnUpdate()
    {
        switch (ePhase)
        {
            case E_PHASE.SETUP:
                ePhase = E_PHASE.FADE_IN;
                break;
            case E_PHASE.FADE_IN:
                ePhase = E_PHASE.PLAY;
                break;
            case E_PHASE.FADE_OUT when !left:
                left = true;
                GameMain.getInstance.changeScene(eNextScene);
                break;
        }
    }
}
