using Hopspire.Engine;

namespace Hopspire;

/// <summary>The small label over the avatar that shows the coin value for two seconds after a coin is taken.</summary>
public sealed class PT_PlayerCanvas : Component, IPausable
{
    public const string RESOURCE_KEY = "PlayerCanvas";
    public const string LABEL_PATH = "Coin";

    private const float SHOW_SECONDS = 2f;
    private const float RESUME_SECONDS = 1f;
    private const string HIDE_ROUTINE = "_hideCoinTxt";

    private DelayedAction? hide;

    /// <summary>The transform followed.</summary>
    public Transform? player { get; private set; }

    public bool isActiveCoinImg { get; private set; }

    private GameObject? Label => Transform.Find(LABEL_PATH)?.GameObject;

    protected override void OnCreate() => hide = new DelayedAction(Hide);

    protected override void OnUpdate()
    {
        if (player is not null)
        {
            Transform.Position = player.Position;
        }
    }

    /// <summary>
    /// Follows <paramref name="player"/>. The label's value (10) is painted on its "Coin/Img_Coin" image until the
    /// sprite-digit display takes that place.
    /// </summary>
    public void init(Transform player) => this.player = player;

    public void displayCoinTxt()
    {
        Label?.SetActive(true);
        isActiveCoinImg = true;
        StartHide(SHOW_SECONDS);
    }

    private void StartHide(float seconds)
    {
        StopRoutine(HIDE_ROUTINE);
        StartRoutine(HIDE_ROUTINE, hide!.Restart(seconds));
    }

    private void Hide()
    {
        isActiveCoinImg = false;
        Label?.SetActive(false);
    }

    public void toPause()
    {
        if (isActiveCoinImg)
        {
            StopRoutine(HIDE_ROUTINE);
        }
    }

    public void toResume()
    {
        if (isActiveCoinImg)
        {
            StartHide(RESUME_SECONDS);
        }
    }
}
