/*
 * Steps from Setup through FadeIn to Play, one phase per update, then stays in Play until other
 * code sets CurrentPhase to FadeOut. That phase requests the change to NextScene through GameMain.
 */
namespace Hopspire.Flow;

/// <summary>A skeleton scene controller: it fades in, plays, and leaves for <see cref="NextScene"/> once set to <see cref="Phase.FadeOut"/>.</summary>
public sealed class TemplateScene : SceneBase
{
    public enum Phase
    {
        Setup = 0,
        FadeIn = 1,
        Play = 2,
        FadeOut = 3,
        Max = 4,
    }

    public Phase CurrentPhase { get; set; } = Phase.Setup;
    public GameMain.SceneId NextScene { get; set; } = GameMain.SceneId.Main;

    /// <summary>
    /// Set before the scene change is requested; the phase stays FadeOut, so without it each
    /// further update would request the change again.
    /// </summary>
    private bool _left;

    protected override void OnCreate()
    {
        CurrentPhase = Phase.Setup;
        NextScene = GameMain.SceneId.Main;
        Setup(SceneObjectNames.TemplateScene);
    }

    protected override void OnUpdate()
    {
        switch (CurrentPhase)
        {
            case Phase.Setup:
                CurrentPhase = Phase.FadeIn;
                break;
            case Phase.FadeIn:
                CurrentPhase = Phase.Play;
                break;
            case Phase.FadeOut when !_left:
                _left = true;
                World.Get<GameMain>().ChangeScene(NextScene);
                break;
        }
    }
}
